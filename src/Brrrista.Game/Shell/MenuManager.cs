using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>
/// The scene's pop-up manager on "Canvas": opens and closes pop-ups with their animation, sound and
/// back-key entry, and fills the shared message pop-up. On the first home screen of a run it also
/// runs the rating check.
/// </summary>
public sealed class MenuManager : Component
{
    /// <summary>The go-home question of the drink's scenes.</summary>
    public const string HomeQuestion = "PopUpAreYouSure";
    const string MessagePopUp = "PopUps/PopUpMessage";
    const string MessageHeader = "PopUps/PopUpMessage/AnimationHolder/Body/HeaderHolder/TextHeader";
    const string MessageText = "PopUps/PopUpMessage/AnimationHolder/Body/ContentHolder/TextBG/TextMessage";

    public static MenuManager? Instance { get => _instance.Value; set => _instance.Value = value; }
    static readonly RunStatic<MenuManager?> _instance = new();

    /// <summary>Name of the pop-up opened last; "" when none is open.</summary>
    public static string activeMenu { get => _activeMenu.Value; set => _activeMenu.Value = value; }
    static readonly RunStatic<string> _activeMenu = new("");

    /// <summary>True while a pop-up opened here is up.</summary>
    public static bool bPopUpVisible { get => _bPopUpVisible.Value; set => _bPopUpVisible.Value = value; }
    static readonly RunStatic<bool> _bPopUpVisible = new();

    /// <summary>True until the first home screen of the run has finished its start.</summary>
    public static bool bFirstLoadMainScene { get => _bFirstLoadMainScene.Value; set => _bFirstLoadMainScene.Value = value; }
    static readonly RunStatic<bool> _bFirstLoadMainScene = new(true);

    /// <summary>The Menu of the pop-up opened last.</summary>
    public Menu? currentPopUpMenu;

    /// <summary>Objects deactivated when the scene starts.</summary>
    public List<SceneObject> disabledObjects = new();

    /// <summary>Home only: "PopUps/PopUpRate".</summary>
    public SceneObject? ratePopUp;

    /// <summary>Home only: "PopUps/PopUpInterstitial".</summary>
    public SceneObject? crossPromotionInterstitial;

    public CanvasGroup? BlockAll;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        activeMenu = "";
        foreach (var o in disabledObjects) o?.SetActive(false); // an empty slot in the scene data is skipped
        if (Engine.Scenes.ActiveScene.Name == SceneNames.Home)
        {
            ratePopUp = SceneObject.FindChild("PopUps/PopUpRate");
            crossPromotionInterstitial = SceneObject.FindChild("PopUps/PopUpInterstitial");
            if (bFirstLoadMainScene) StartSequence(DelayStartMainScene());
        }
    }

    IEnumerator DelayStartMainScene()
    {
        SetOverlay(true);
        yield return Wait.Seconds(0.5f);
        var settings = Engine.Settings;
        Rate.alreadyRated = settings.GetInt(SettingsKeys.AlreadyRated);
        Rate.appStartedNumber = settings.GetInt(SettingsKeys.AppStartedNumber);
        Log.Info("appStartedNumber " + Rate.appStartedNumber);
        if (Rate.alreadyRated == 0 && Rate.appStartedNumber > 5)
        {
            Rate.appStartedNumber = 0;
            settings.SetInt(SettingsKeys.AppStartedNumber, 0);
            settings.Save();
            if (ratePopUp is not null) ShowPopUpMenu(ratePopUp);
        }
        bFirstLoadMainScene = false;
        yield return Wait.Seconds(1.1f);
        SetOverlay(false);
    }

    CanvasGroup? Overlay()
    {
        if (BlockAll is { IsDestroyed: false }) return BlockAll;
        BlockAll = SceneObject.FindIncludingInactive("BlockAll")?.GetComponent<CanvasGroup>();
        return BlockAll;
    }

    void SetOverlay(bool block)
    {
        var overlay = Overlay();
        if (overlay is not null) overlay.BlocksRaycasts = block;
    }

    /// <summary>
    /// Opens a pop-up with its animation and sound, and gives the back key a way to close it. A finger
    /// that was down lets go of whatever it held, as if lifted: nothing behind the pop-up follows it.
    /// </summary>
    public void ShowPopUpMenu(SceneObject menu)
    {
        EventSystem.Current?.LiftPointer();
        menu.SetActive(true);
        currentPopUpMenu = menu.GetComponent<Menu>();
        currentPopUpMenu?.OpenMenu();
        activeMenu = menu.Name;
        bPopUpVisible = true;
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.PopUpShow);
        if (Engine.Scenes.ActiveScene.Name.Length > 0 || menu.Name == HomeQuestion)
            EscapeButtonManager.EscapeButonFunctionStack.Push(BackKeyEntry(menu));
    }

    /// <summary>True while the go-home question is up (opened last, not yet closing).</summary>
    public bool IsHomeQuestionOpen =>
        currentPopUpMenu is { IsDestroyed: false, IsOpen: true } m && m.SceneObject.ActiveInHierarchy && m.SceneObject.Name == HomeQuestion;

    /// <summary>
    /// Closes a pop-up with its animation and sound, and takes its own entry off the back key's stack.
    /// A pop-up that is closed already (two ways of closing in the same moment) is left alone, and an
    /// entry that is not the pop-up's own (the back key took it already) stays.
    /// </summary>
    public void ClosePopUpMenu(SceneObject menu)
    {
        var component = menu.GetComponent<Menu>();
        if (component is { IsOpen: false }) return;
        component?.CloseMenu();
        if (activeMenu == menu.Name) activeMenu = "";
        SoundManager.Instance?.Play_PopUpHide(0.4f);
        bPopUpVisible = false;
        var stack = EscapeButtonManager.EscapeButonFunctionStack;
        if (stack.Count > 0 && stack.Peek() == BackKeyEntry(menu)) stack.Pop();
    }

    // What the back key does while the pop-up shows: "go home" for the go-home question, else close it.
    static string BackKeyEntry(SceneObject menu) =>
        menu.Name == HomeQuestion ? "ButtonHomeYesClicked" : "ClosePopUpMenuEsc*" + menu.Name;

    /// <summary>Closes the open pop-up of that name (the back key's way), as its own close button does if it names one.</summary>
    public void ClosePopUpMenuEsc(string menuName)
    {
        var menu = SceneObject.Find(menuName);
        if (menu is null) return;
        if (menu.GetComponent<Menu>() is { onBackKey.Calls.Count: > 0 } own) own.onBackKey.Invoke();
        else ClosePopUpMenu(menu);
    }

    public void ShowPopUpMessage(string messageTitleText, string messageText)
    {
        SetLabel(MessageHeader, messageTitleText);
        SetLabel(MessageText, messageText);
        OpenMessage();
    }

    public void ShowPopUpMessageTitleText(string messageTitleText) => SetLabel(MessageHeader, messageTitleText);

    public void ShowPopUpMessageCustomMessageText(string messageText)
    {
        SetLabel(MessageText, messageText);
        OpenMessage();
    }

    public void ShowPopUpDialog(string messageTitleText, string messageText) => ShowPopUpMessage(messageTitleText, messageText);

    public void ShowPopUpDialogTitleText(string messageTitleText) => ShowPopUpMessageTitleText(messageTitleText);

    public void ShowPopUpDialogCustomMessageText(string messageText) => ShowPopUpMessageCustomMessageText(messageText);

    void SetLabel(string path, string text)
    {
        var label = SceneObject.FindChild(path)?.GetComponent<Text>();
        if (label is not null) label.Value = text;
        else Log.Warning($"MenuManager: no label at {path}");
    }

    void OpenMessage()
    {
        var popUp = SceneObject.FindChild(MessagePopUp);
        if (popUp is not null) ShowPopUpMenu(popUp);
    }

    public void EnableObject(SceneObject? obj)
    {
        if (obj is { ActiveSelf: false }) obj.SetActive(true);
    }

    public void DisableObject(SceneObject? obj)
    {
        if (obj is { ActiveSelf: true }) obj.SetActive(false);
    }

    public void LoadScene(string levelName)
    {
        if (string.IsNullOrEmpty(levelName)) Log.Info("Can't load scene: Level name to set");
        else Engine.Scenes.LoadScene(levelName);
    }

    public void LoadSceneAsync(string levelName)
    {
        if (string.IsNullOrEmpty(levelName)) Log.Info("Can't load scene: Level name to set");
        else Engine.Scenes.LoadSceneAsync(levelName);
    }

    /// <summary>Plays only the close animation of a pop-up, a frame from now.</summary>
    public void HidePopUp(SceneObject menu) => StartSequence(HideNextFrame(menu));

    IEnumerator HideNextFrame(SceneObject menu)
    {
        yield return null;
        var animator = menu.GetComponent<Menu>()?._animtor;
        animator?.SetTrigger("tClose");
    }

    public void ShowMessage(string message) => Log.Info(message);

    public void btnClicked_PlaySound() => SoundManager.Instance?.Play_ButtonClick();
}
