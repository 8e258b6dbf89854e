using System.Collections;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;

namespace Brrrista.Game.Shell;

/// <summary>
/// Every change of scene after the splash passes through here: the screen is covered, the sounds of
/// the scene being left stop, "TransitionScene" is loaded and from there the target, which uncovers
/// itself with <see cref="ShowScene"/>. One instance survives scene loads.
/// </summary>
public sealed class LevelTransition : Component
{
    const string TransitionImageName = "TransitionImageC";

    public static LevelTransition? Instance { get => _instance.Value; set => _instance.Value = value; }
    static readonly RunStatic<LevelTransition?> _instance = new();

    /// <summary>The scene to load once "TransitionScene" is reached.</summary>
    public static string nextLevelName { get => _nextLevelName.Value; set => _nextLevelName.Value = value; }
    static readonly RunStatic<string> _nextLevelName = new("");

    /// <summary>Controller of the transition image "TransitionImageC".</summary>
    public Animator? anim;

    /// <summary>True from an accepted load request until "TransitionScene" is loaded.</summary>
    public bool bLoadScene;

    bool _forwardOnly;
    bool _subscribed;

    protected override void Awake()
    {
        if (nextLevelName.Length > 0 && Engine.Scenes.ActiveScene.Name == SceneNames.Transition)
        {
            // The copy in the intermediate scene only forwards the load; the scene goes with it.
            _forwardOnly = true;
            Engine.Scenes.LoadScene(nextLevelName);
            return;
        }
        if (Instance is not null && Instance != this && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
    }

    protected override void Start()
    {
        if (_forwardOnly || Instance != this) return;
        SceneObject.DontDestroyOnLoad(SceneObject);
        var image = SceneObject.FindIncludingInactive(TransitionImageName);
        if (image is not null)
        {
            anim = image.GetComponent<Animator>();
            image.SetActive(false);
        }
    }

    protected override void OnEnable()
    {
        if (_forwardOnly || _subscribed) return;
        Engine.Scenes.SceneLoaded += OnSceneLoaded;
        _subscribed = true;
    }

    protected override void OnDisable()
    {
        if (!_subscribed) return;
        Engine.Scenes.SceneLoaded -= OnSceneLoaded;
        _subscribed = false;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Covers the screen and loads the scene through "TransitionScene"; ignored while a load is pending.
    /// A step on in the drink waits while the go-home question is open: the child answers it first, and
    /// a "yes" going home replaces the waiting step.
    /// </summary>
    public void HideSceneAndLoadNext(string levelName)
    {
        if (bLoadScene) return;
        if (levelName != SceneNames.Home && MenuManager.Instance is { IsHomeQuestionOpen: true })
        {
            StopAllSequences();
            StartSequence(LoadWhenPopUpsClosed(levelName));
            return;
        }
        bLoadScene = true;
        nextLevelName = levelName;
        // Nothing but the cover may show while it covers: a grown-ups' check asked for just before goes.
        ParentalGate.Current?.CloseForSceneChange();
        Engine.Scenes.PrepareArt(levelName); // drawn in the background while the cover closes
        StopAllSequences();
        BlockClicks.Instance?.SetBlockAll(true);
        if (anim is { IsDestroyed: false }) anim.SceneObject.SetActive(true);
        StartSequence(LoadScene());
        if (anim is { IsDestroyed: false }) anim.SetBool("bClose", true);
    }

    // Frames and real time: a scene may hold its time still behind the pop-up.
    IEnumerator LoadWhenPopUpsClosed(string levelName)
    {
        yield return null;
        // The scene blocked touches as it asked to go on; the question in front must still take its answer.
        BlockClicks.Instance?.SetBlockAll(false);
        while (MenuManager.Instance is { IsHomeQuestionOpen: true }) yield return null;
        // The answer blocks touches for a moment and lets them through again later: that must not fall
        // under the cover, so the cover waits for it (a little while at most).
        for (var waited = 0f; BlockClicks.Instance is { IsBlocking: true } && waited < 1f; waited += Engine.Time.UnscaledDeltaTime)
            yield return null;
        HideSceneAndLoadNext(levelName);
    }

    IEnumerator LoadScene()
    {
        SoundManager.Instance?.StopActiveSoundsOnExitAndClearList();
        yield return Wait.Seconds(1.2f);
        bLoadScene = false;
        Engine.Scenes.LoadScene(SceneNames.Transition);
    }

    /// <summary>Uncovers the screen; every scene controller calls it when its start sequence begins.</summary>
    public void ShowScene()
    {
        if (anim is null || anim.IsDestroyed) anim = SceneObject.Find(TransitionImageName)?.GetComponent<Animator>();
        anim?.SetBool("bClose", false);
    }

    /// <summary>Covers the screen and uncovers it again after 2 s without changing scene.</summary>
    public void HideAndShowSceneWithoutLoading()
    {
        // Stopping the sequences drops a pending change, so it no longer holds back the next request.
        StopAllSequences();
        bLoadScene = false;
        BlockClicks.Instance?.SetBlockAll(true);
        if (anim is { IsDestroyed: false })
        {
            anim.SceneObject.SetActive(true);
            anim.SetBool("bClose", true);
        }
        StartSequence(WaitHideAndShowScene());
    }

    IEnumerator WaitHideAndShowScene()
    {
        yield return Wait.Seconds(2f);
        anim?.SetBool("bClose", false);
        BlockClicks.Instance?.SetBlockAll(true);
        BlockClicks.Instance?.SetBlockAllDelay(1f, false);
    }

    /// <summary>Animation event at the start of the cover animation; nothing to do.</summary>
    public void AnimEventHideSceneAnimStarted() { }

    /// <summary>Animation event at the end of the uncover animation: the image rests out of sight.</summary>
    public void AnimEventShowSceneAnimFinished()
    {
        if (anim is { IsDestroyed: false }) anim.SceneObject.SetActive(false);
    }

    void OnSceneLoaded(Scene scene)
    {
        var image = SceneObject.Find(TransitionImageName);
        if (image is null) return;
        anim = image.GetComponent<Animator>();
        if (anim is null) return;
        if (scene.Name != SceneNames.Home || !MenuManager.bFirstLoadMainScene)
        {
            anim.SetBool("bClose", true);
            anim.Play("DefaultClosed");
        }
    }
}
