using System.Collections;
using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Shell;

/// <summary>
/// The scene's pop-up manager on "Canvas". For now it runs the first home screen's start: the
/// rating check and the short input block.
/// </summary>
public sealed class MenuManager : Component
{
    public static MenuManager? Instance;

    /// <summary>True until the first home screen of the run has finished its start.</summary>
    public static bool bFirstLoadMainScene = true;

    /// <summary>Name of the open pop-up, "" when none is open.</summary>
    public static string activeMenu = "";

    /// <summary>The rating pop-up (home only), "PopUps/PopUpRate".</summary>
    public SceneObject? ratePopUp;

    /// <summary>Objects deactivated when the scene starts.</summary>
    public List<SceneObject> disabledObjects = new();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        activeMenu = "";
        foreach (var o in disabledObjects) o.SetActive(false);
        if (Engine.Scenes.ActiveScene.Name == LevelTransition.HomeSceneName)
        {
            ratePopUp ??= SceneObject.FindChild("PopUps/PopUpRate");
            if (bFirstLoadMainScene) StartSequence(DelayStartMainScene());
        }
    }

    IEnumerator DelayStartMainScene()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        yield return Wait.Seconds(0.5f);
        var settings = Engine.Settings;
        var alreadyRated = settings.GetInt(SettingsKeys.AlreadyRated);
        var appStartedNumber = settings.GetInt(SettingsKeys.AppStartedNumber);
        Log.Info("appStartedNumber " + appStartedNumber);
        if (alreadyRated == 0 && appStartedNumber > 5)
        {
            settings.SetInt(SettingsKeys.AppStartedNumber, 0);
            settings.Save();
            ratePopUp?.SetActive(true);
        }
        bFirstLoadMainScene = false;
        yield return Wait.Seconds(1.1f);
        BlockClicks.Instance?.SetBlockAll(false);
    }

    internal static void ResetForNewRun()
    {
        Instance = null;
        bFirstLoadMainScene = true;
        activeMenu = "";
    }
}
