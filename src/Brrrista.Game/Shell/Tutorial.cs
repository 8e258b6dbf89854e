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
    /// <summary>The pause before a finished hint comes back is counted in steps of this many seconds.</summary>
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
        [(SceneNames.CupDecoration, 0)] = (Hint.Tap, 1f),
        [(SceneNames.CutFruit, 0)] = (Hint.Slide, 0f),
        [(SceneNames.DrinkSlush, 0)] = (Hint.Tap, 0f),
        [(SceneNames.MakeIce, 0)] = (Hint.Tap, 1f),
        [(SceneNames.MakeIce, 1)] = (Hint.Slide, 1f),
        [(SceneNames.MakeIce, 2)] = (Hint.Slide, 1f),
        [(SceneNames.MixSlush, 0)] = (Hint.Slide, 0f),
        [(SceneNames.MixSlush, 1)] = (Hint.Slide, 0f),
        [(SceneNames.SlushDecoration, 0)] = (Hint.Tap, 0f),
        [(SceneNames.SlushDecoration, 1)] = (Hint.Tap, 0f),
        [(SceneNames.SlushDecoration, 2)] = (Hint.Slide, 0f),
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
        lastTutorial = "";
        StopAllSequences();
        HidePointer();
        bActive = false;
    }

    public void ShowPointerAndMoveToPosition(int tutorialPhase, float delay = 0) => Run(MoveToPosition, tutorialPhase, delay, null);

    public void ShowPointerAndTapOnPosition(int tutorialPhase, float delay = 0) => Run(TapOnPosition, tutorialPhase, delay, null);

    /// <summary>Two slides there and back; without a start position the first starts from the phase's start point.</summary>
    public void ShowPointerAndMoveRepeating(int tutorialPhase, Vector3? StartPosition, float dly) => Run(MoveRepeating, tutorialPhase, dly, StartPosition);

    public void ShowPointer() => animTutorialHolder?.CrossFade("ShowTutorial", FadeSeconds);

    public void HidePointer()
    {
        // A holder put away (behind a pop-up) shows nothing, and comes back hidden, in its first state.
        if (animTutorialHolder is not { IsPlaying: true }) return;
        // A hand that is (nearly) gone has nothing left to fade.
        if (animTutorialHolder.GetComponent<CanvasGroup>() is { Alpha: > 0.05f })
            animTutorialHolder.CrossFade("HideTutorial", FadeSeconds);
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

    void Run(string kind, int tutorialPhase, float delay, Vector3? from)
    {
        phase = tutorialPhase;
        StopAllSequences();
        lastTutorial = "";
        StartSequence(HintLoop(kind, tutorialPhase, delay, from));
    }

    /// <summary>
    /// One hint, and the same again after each pause until it is stopped, in one sequence of plain steps:
    /// a hint that keeps coming back allocates nothing.
    /// </summary>
    IEnumerator HintLoop(string kind, int tutorialPhase, float delay, Vector3? startPosition)
    {
        while (true)
        {
            var from = kind == MoveRepeating ? startPosition ?? tutStartPos[tutorialPhase].Position : (Vector3?)null;

            // Clear the stage, wait, and put the hand on its start.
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
                hand.Position = from ?? start.Position;
            }
            bActive = true;
            ShowPointer();

            if (kind == TapOnPosition)
            {
                yield return Wait.Seconds(0.8f);
                animTutorial?.CrossFade("pointerTap", FadeSeconds);
                yield return Wait.Seconds(1f);
                HidePointer();
                yield return Wait.Seconds(0.2f);
            }
            else
            {
                // Press, then slide: once to the end, or there and back twice, the first from the given start.
                yield return Wait.Seconds(0.2f);
                animTutorial?.CrossFade("pointerDown", FadeSeconds);
                yield return Wait.Seconds(1f);
                var slides = kind == MoveRepeating ? 4 : 1;
                for (var slide = 0; slide < slides && animTutorial is not null; slide++)
                {
                    var forward = slide % 2 == 0;
                    var hand = animTutorial.Transform;
                    var step = SlideSpeed * Engine.Time.FixedDeltaTime;
                    var t = forward ? 0f : 1f;
                    while (forward ? t < 1f : t > 0f)
                    {
                        yield return Wait.FixedStep;
                        t += forward ? step : -step;
                        var start = slide == 0 && from is { } f ? f : tutStartPos[tutorialPhase].Position;
                        hand.Position = Vector3.Lerp(start, tutEndPos[tutorialPhase].Position, Math.Clamp(t, 0f, 1f));
                    }
                    if (forward) hand.Position = tutEndPos[tutorialPhase].Position;
                }
                yield return Wait.Seconds(0.3f);
                HidePointer();
                yield return Wait.Seconds(0.2f);
                // Kept resolved, so the repeat starts where this one did even without a given start.
                if (from is { } resolved) RepStartPosition = resolved;
            }

            bActive = false;
            lastTutorial = kind;
            // The pause is counted in half seconds and carries over a stop, so a hint shown anew may come back sooner.
            while (true)
            {
                yield return Wait.Seconds(RepeatRate);
                if (lefttTimeToRepeat >= repeatTime) break;
                lefttTimeToRepeat += RepeatRate;
            }
            lefttTimeToRepeat = 0;
            lastTutorial = "";
            delay = 0;
            if (kind == MoveRepeating) startPosition = RepStartPosition;
        }
    }
}
