using System.Collections;
using System.Collections.Frozen;
using System.Numerics;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;

namespace Brrrista.Game.Shell;

/// <summary>
/// The hand pointer that shows the child what to do next: a tap on a spot, or a press and a slide from a
/// start point to an end point. A scene with hints holds one, with a start (and end) point per phase; it
/// asks for a hint by phase and stops it as soon as the child acts. A finished hint comes back by itself
/// after a pause until it is stopped.
/// </summary>
public sealed class Tutorial : Component
{
    const string MoveToPosition = "MoveToPosition";
    const string TapOnPosition = "TapOnPosition";
    const string MoveRepeating = "MoveRepeating";
    const float RepeatRate = 0.5f;
    const float FadeSeconds = 0.05f;

    // Per physics step the slide advances 1.3 × the step: about 0.77 s from start to end.
    const float SlideSpeed = 1.3f;

    public static Tutorial? Instance { get => _instance.Value; set => _instance.Value = value; }
    static readonly RunStatic<Tutorial?> _instance = new();

    /// <summary>The hand: states "default", "pointerDown" and "pointerTap".</summary>
    public Animator? animTutorial;

    /// <summary>The hand's holder: states "ShowTutorial" and "HideTutorial"; its group's alpha says whether the hand shows.</summary>
    public Animator? animTutorialHolder;

    /// <summary>Per phase: where the hand starts; its local scale is given to the hand.</summary>
    public List<Transform> tutStartPos = new();

    /// <summary>Per phase: where a slide ends.</summary>
    public List<Transform> tutEndPos = new();

    public int phase = -1;

    /// <summary>True while a hint sequence shows the hand.</summary>
    public bool bActive;

    /// <summary>Pause, in seconds, before a finished hint comes back.</summary>
    public float repeatTime = 3f;

    public float lefttTimeToRepeat;

    /// <summary>Kind of the last finished hint: "MoveToPosition", "TapOnPosition", "MoveRepeating" or "".</summary>
    public string lastTutorial = "";

    public Vector3 RepStartPosition;

    /// <summary>Lets tests stand in for a scene of the drink without loading one.</summary>
    internal Func<string>? SceneNameOverride;

    enum Hint { Tap, Slide }

    // The phase shown is always the phase asked for; only the kind and the delay differ.
    static readonly FrozenDictionary<(string Scene, int Phase), (Hint Kind, float Delay)> Hints = new Dictionary<(string Scene, int Phase), (Hint Kind, float Delay)>
    {
        [("CupDecoration", 0)] = (Hint.Tap, 1f),
        [("CutFruit", 0)] = (Hint.Slide, 0f),
        [("DrinkSlush", 0)] = (Hint.Tap, 0f),
        [("MakeIce", 0)] = (Hint.Tap, 1f),
        [("MakeIce", 1)] = (Hint.Slide, 1f),
        [("MakeIce", 2)] = (Hint.Slide, 1f),
        [("MixSlush", 0)] = (Hint.Slide, 0f),
        [("MixSlush", 1)] = (Hint.Slide, 0f),
        [("SlushDecoration", 0)] = (Hint.Tap, 0f),
        [("SlushDecoration", 1)] = (Hint.Tap, 0f),
        [("SlushDecoration", 2)] = (Hint.Slide, 0f),
    }.ToFrozenDictionary();

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    string SceneName => SceneNameOverride?.Invoke() ?? Engine.Scenes.ActiveScene.Name;

    /// <summary>Shows the hint the active scene has for that phase; a phase it does not list changes nothing.</summary>
    public void ShowTutorial(int _phase)
    {
        if (!Hints.TryGetValue((SceneName, _phase), out var hint)) return;
        if (hint.Kind == Hint.Tap) ShowPointerAndTapOnPosition(_phase, hint.Delay);
        else ShowPointerAndMoveToPosition(_phase, hint.Delay);
    }

    /// <summary>Back to idle from any state: no hint, no repeat.</summary>
    public void StopTutorial()
    {
        CancelInvoke(nameof(RepeatTutorial));
        lastTutorial = "";
        StopAllSequences();
        HidePointer();
        bActive = false;
    }

    public void ShowPointerAndMoveToPosition(int tutorialPhase, float delay = 0)
    {
        Begin(tutorialPhase);
        StartSequence(MoveToPositionHint(tutorialPhase, delay));
    }

    public void ShowPointerAndTapOnPosition(int tutorialPhase, float delay = 0)
    {
        Begin(tutorialPhase);
        StartSequence(TapOnPositionHint(tutorialPhase, delay));
    }

    /// <summary>Two slides there and back; without a start position the first starts from the phase's start point.</summary>
    public void ShowPointerAndMoveRepeating(int tutorialPhase, Vector3? StartPosition, float dly)
    {
        Begin(tutorialPhase);
        StartSequence(MoveRepeatingHint(tutorialPhase, StartPosition, dly));
    }

    public void ShowPointer() => animTutorialHolder?.CrossFade("ShowTutorial", FadeSeconds);

    public void HidePointer()
    {
        if (animTutorialHolder is null) return;
        // A hand that is (nearly) gone has nothing left to fade.
        if (animTutorialHolder.GetComponent<CanvasGroup>() is { Alpha: > 0.05f })
            animTutorialHolder.CrossFade("HideTutorial", FadeSeconds);
    }

    /// <summary>Called every 0.5 s once a hint has finished; brings it back when the pause is over.</summary>
    public void RepeatTutorial()
    {
        if (lefttTimeToRepeat < repeatTime)
        {
            lefttTimeToRepeat += RepeatRate;
            return;
        }
        lefttTimeToRepeat = 0;
        switch (lastTutorial)
        {
            case MoveToPosition: ShowPointerAndMoveToPosition(phase); break;
            case TapOnPosition: ShowPointerAndTapOnPosition(phase); break;
            case MoveRepeating: ShowPointerAndMoveRepeating(phase, RepStartPosition, 0); break;
        }
    }

    /// <summary>Shows the current phase's hint when none is showing; otherwise hides the showing one for good.</summary>
    public void SwitchState()
    {
        if (!bActive)
        {
            ShowTutorial(phase);
            return;
        }
        StopAllSequences();
        HidePointer();
        bActive = false;
    }

    void Begin(int tutorialPhase)
    {
        phase = tutorialPhase;
        StopAllSequences();
        CancelInvoke(nameof(RepeatTutorial));
        lastTutorial = "";
    }

    /// <summary>What every hint does first: clear the stage, wait, and put the hand on its start.</summary>
    IEnumerator Appear(int tutorialPhase, float delay, Vector3? startAt)
    {
        if (bActive)
        {
            HidePointer();
            yield return Wait.Seconds(0.1f);
        }
        yield return Wait.Seconds(0.1f);
        animTutorial?.Play("default");
        if (delay > 0) yield return Wait.Seconds(delay);
        if (animTutorial is not null)
        {
            var start = tutStartPos[tutorialPhase];
            var hand = animTutorial.Transform;
            hand.LocalScale = start.LocalScale;
            hand.Position = startAt ?? start.Position;
        }
        bActive = true;
        ShowPointer();
    }

    IEnumerator MoveToPositionHint(int tutorialPhase, float delay)
    {
        yield return Appear(tutorialPhase, delay, null);
        yield return Press();
        yield return Slide(tutorialPhase, null, forward: true);
        yield return Disappear();
        Finish(MoveToPosition);
    }

    IEnumerator TapOnPositionHint(int tutorialPhase, float delay)
    {
        yield return Appear(tutorialPhase, delay, null);
        yield return Wait.Seconds(0.8f);
        animTutorial?.CrossFade("pointerTap", FadeSeconds);
        yield return Wait.Seconds(1f);
        HidePointer();
        yield return Wait.Seconds(0.2f);
        Finish(TapOnPosition);
    }

    IEnumerator MoveRepeatingHint(int tutorialPhase, Vector3? startPosition, float dly)
    {
        var from = startPosition ?? tutStartPos[tutorialPhase].Position;
        yield return Appear(tutorialPhase, dly, from);
        yield return Press();
        for (var cycle = 0; cycle < 2; cycle++)
        {
            yield return Slide(tutorialPhase, cycle == 0 ? from : null, forward: true);
            yield return Slide(tutorialPhase, null, forward: false);
        }
        yield return Disappear();
        // Kept resolved, so the repeat starts where this one did even without a given start.
        RepStartPosition = from;
        Finish(MoveRepeating);
    }

    IEnumerator Press()
    {
        yield return Wait.Seconds(0.2f);
        animTutorial?.CrossFade("pointerDown", FadeSeconds);
        yield return Wait.Seconds(1f);
    }

    /// <summary>
    /// Moves the hand between the phase's start (or <paramref name="from"/>) and its end, one physics step at a
    /// time; a forward slide ends exactly on the end point even when its last step overshoots.
    /// </summary>
    IEnumerator Slide(int tutorialPhase, Vector3? from, bool forward)
    {
        if (animTutorial is null) yield break;
        var hand = animTutorial.Transform;
        var step = SlideSpeed * Engine.Time.FixedDeltaTime;
        var t = forward ? 0f : 1f;
        while (forward ? t < 1f : t > 0f)
        {
            yield return Wait.FixedStep;
            t += forward ? step : -step;
            var start = from ?? tutStartPos[tutorialPhase].Position;
            hand.Position = Vector3.Lerp(start, tutEndPos[tutorialPhase].Position, Math.Clamp(t, 0f, 1f));
        }
        if (forward) hand.Position = tutEndPos[tutorialPhase].Position;
    }

    IEnumerator Disappear()
    {
        yield return Wait.Seconds(0.3f);
        HidePointer();
        yield return Wait.Seconds(0.2f);
    }

    void Finish(string kind)
    {
        bActive = false;
        lastTutorial = kind;
        InvokeRepeating(nameof(RepeatTutorial), RepeatRate, RepeatRate);
    }
}
