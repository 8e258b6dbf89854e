using System.Collections;
using System.Globalization;
using System.Numerics;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// The child makes the ice: picks a mould from the shelf that rolls past, fills each of its cavities with
/// the pitcher, pushes the mould into the freezer and watches the water freeze. The mould chosen shapes
/// the ice in the blender; the fruit cutting follows. The home pop-up freezes time here.
/// </summary>
public sealed class MakeIceScene : Component
{
    public const string MouldObjectName = "Mold";

    const float inchToCm = 2.54f;

    // The shelf's position once the moulds left behind have slid out past its end.
    const float ShelfGone = 1.5f;

    static readonly Vector3 MouldArc = new(0, 500, 0);
    static readonly Vector3 FlightArc = new(0, 5, 0);
    static readonly Vector3 ShownScale = new(1.8f, 1.8f, 1f);

    /// <summary>How far a finger moves before a touch counts as a drag, centimetres.</summary>
    public float dragThresholdCM = 0.9f;

    /// <summary>The chosen mould's place on the table.</summary>
    public Transform? MoldEndPosition;

    /// <summary>The mould's place inside the freezer.</summary>
    public Transform? MoldEndPosition2;

    /// <summary>Where the frozen mould is shown at the end.</summary>
    public Transform? MoldEndPosition3;

    public Transform? SelectedMold;
    public DragItem? PitcherDragItem;
    public Transform? PitcherEndPosition;
    public Transform? FreezerEndPosition;

    /// <summary>The freezer; its first child carries the door's animation, off until the mould is in.</summary>
    public Transform? Freezer;

    /// <summary>The shelf of moulds.</summary>
    public ScrollRect? scrollRect;

    public ParticleEffect? psLevelCompleted;

    /// <summary>Shelf speed while a scroll button is held, normalised positions per second.</summary>
    public float speed = 0.5f;

    public bool bNext, bPrev;

    /// <summary>Shelf speed left after a scroll button is let go; it slows by 5 % a frame.</summary>
    public float inertia;

    public SceneObject? ButtonScrollPrev;
    public SceneObject? ButtonScrollNext;

    /// <summary>0 while the shelf rolls in, 1 while a mould may be chosen, 2 once one is.</summary>
    public int phase;

    public Transform? PopupAreYouSure;

    readonly HintBehindPopUp _hints = new();

    protected override void Start() => StartSequence(StartScene());

    IEnumerator StartScene()
    {
        DragItem.OneItemEnabledNo = 0;
        SetDragThreshold();
        EscapeButtonManager.AddEscapeButonFunction(nameof(ButtonHomeClicked));
        ShowScrollButtons(false);
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = 1f;
        LevelTransition.Instance?.ShowScene();
        // Both loop: they stop with their stream and motor, and in any case when the scene is left.
        if (SoundManager.Instance is { } sound)
        {
            if (sound.WaterSound is not null) sound.listStopSoundOnExit.Add(sound.WaterSound);
            if (sound.FreezerOnSound is not null) sound.listStopSoundOnExit.Add(sound.FreezerOnSound);
        }
        yield return Wait.Seconds(0.2f);
        NextPhase(1);
        yield return Wait.Seconds(0.8f);
        _hints.Show(0);
    }

    /// <summary>The input's drag threshold: <see cref="dragThresholdCM"/> on this screen, in whole pixels, for this scene only.</summary>
    public void SetDragThreshold()
    {
        if (EventSystem.Current is { } events)
            events.DragThresholdPixels = (int)(dragThresholdCM * Engine.Device.Dpi / inchToCm);
    }

    void ShowScrollButtons(bool on)
    {
        ButtonScrollPrev?.SetActive(on);
        ButtonScrollNext?.SetActive(on);
    }

    /// <summary>Phases 1 and 2 come from the scene itself, 4 (the mould is full) and 5 (it is in the freezer) from the dragged items.</summary>
    public void NextPhase(int _phase)
    {
        switch (_phase)
        {
            case 1: StartSequence(RollShelfPast()); break;
            case 2: StartSequence(MouldToTable()); break;
            case 4: StartSequence(PitcherOutFreezerIn()); break;
            case 5: StartSequence(Freeze()); break;
        }
    }

    IEnumerator RollShelfPast()
    {
        yield return Wait.Seconds(0.5f);
        if (scrollRect is not null)
        {
            scrollRect.HorizontalNormalizedPosition = 1f;
            var t = 0f;
            while (t < 1f)
            {
                t += Engine.Time.DeltaTime * 0.5f;
                yield return Wait.EndOfFrame;
                scrollRect.HorizontalNormalizedPosition = 1f - Math.Min(t, 1f);
            }
        }
        phase = 1;
        inertia = 0f;
        ShowScrollButtons(true);
    }

    protected override void Update()
    {
        if (phase != 1 || scrollRect is null) return;
        ArrowGlide.Frame(scrollRect, ref bPrev, ref bNext, ref inertia, speed, Input.PointerDown, Engine.Time.DeltaTime);
    }

    public void ButtonPrevDown()
    {
        SoundManager.Instance?.Play_ButtonClick();
        ArrowGlide.Press(towardsEnd: false, ref bPrev, ref bNext, ref inertia, scrollRect);
    }

    public void ButtonPrevUp() => ArrowGlide.Release(towardsEnd: false, ref bPrev, ref bNext, ref inertia, speed);

    public void ButtonNextDown()
    {
        SoundManager.Instance?.Play_ButtonClick();
        ArrowGlide.Press(towardsEnd: true, ref bPrev, ref bNext, ref inertia, scrollRect);
    }

    public void ButtonNextUp() => ArrowGlide.Release(towardsEnd: true, ref bPrev, ref bNext, ref inertia, speed);

    /// <summary>A finger lifted from the shelf: a tap on a mould chooses it.</summary>
    public void ScrollRectSelectMold_ButtonUp(PointerEventData baseEventData)
    {
        // A press that a pop-up took away was not lifted: the finger is still down.
        if (phase != 1 || baseEventData.Dragging || SelectedMold is not null || Engine.InputState.PointerDown) return;
        if (baseEventData.PressRaycastHit is not { Name: MouldObjectName } hit || MoldEndPosition is null) return;
        if (!TryMouldNumber(hit.Parent?.Name, out var number))
        {
            Log.Warning($"MakeIce: the mould under \"{hit.Parent?.Name}\" has no number after the first four letters of its name; it cannot be chosen");
            return;
        }
        GameData.selectedMold = number - 1;
        SelectedMold = hit.Transform;
        hit.SetParent(MoldEndPosition.SceneObject, worldPositionStays: true);
        NextPhase(2);
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.MoldSelected);
        ShowScrollButtons(false);
    }

    /// <summary>"Item3" holds mould 3: the number follows the first four letters of the name.</summary>
    public static bool TryMouldNumber(string? name, out int number)
    {
        number = 0;
        return name is { Length: > 4 } && int.TryParse(name.AsSpan(4), NumberStyles.None, CultureInfo.InvariantCulture, out number) && number >= 1;
    }

    IEnumerator MouldToTable()
    {
        phase = 2;
        Tutorial.Instance?.StopTutorial();
        var mould = SelectedMold!;
        var start = mould.LocalPosition;
        var t = 0f;
        var shelf = scrollRect;
        CanvasGroup? fade = null;
        var fadeFrom = 0f;
        if (shelf is not null)
        {
            // The moulds left behind slide out past the shelf's end: nothing may hold them back.
            shelf.Enabled = false;
            shelf.Movement = MovementType.Unrestricted;
            fade = shelf.GetComponent<CanvasGroup>();
            fadeFrom = shelf.HorizontalNormalizedPosition;
        }
        while (t < 1f || (shelf is not null && shelf.HorizontalNormalizedPosition < ShelfGone))
        {
            yield return Wait.EndOfFrame;
            var dt = Engine.Time.DeltaTime;
            var position = 1f;
            if (shelf is not null)
            {
                position = shelf.HorizontalNormalizedPosition;
                if (position < ShelfGone)
                {
                    position += dt;
                    shelf.HorizontalNormalizedPosition = position;
                }
                if (fade is not null)
                {
                    var gone = Math.Clamp((position - fadeFrom) / (ShelfGone - fadeFrom), 0f, 1f);
                    fade.Alpha = 1f - gone * gone * (3f - 2f * gone);
                }
            }
            if (t < 1f)
            {
                t = Math.Min(1f, t + dt * position);
                mould.LocalPosition = Vector3.Lerp(start, Vector3.Zero, t) + MouldArc * t * (1f - t);
                mould.LocalScale = new Vector3(1f + 0.5f * t);
            }
        }
        shelf?.SceneObject.SetActive(false);
        mould.LocalPosition = Vector3.Zero;
        if (PitcherDragItem is not null)
            PitcherDragItem.TargetPoint = [.. mould.SceneObject.Children.Select(c => (Transform?)c.Transform)];
        DragItem.OneItemEnabledNo = 1;
        _hints.Show(1);
    }

    IEnumerator PitcherOutFreezerIn()
    {
        if (PitcherDragItem is { } pitcher)
        {
            pitcher.Enabled = false;
            if (PitcherEndPosition is not null) yield return Fly(pitcher.Transform, PitcherEndPosition.Position);
            yield return null;
            SceneObject.Destroy(pitcher.SceneObject);
            PitcherDragItem = null;
        }
        yield return Wait.Seconds(1f);
        DragItem.OneItemEnabledNo = 2;
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.ShowFreezer);
        if (Freezer is not null && FreezerEndPosition is not null) yield return Fly(Freezer, FreezerEndPosition.Position);

        var mould = SelectedMold!;
        var drag = mould.SceneObject.AddComponent<DragItem>();
        drag.TestPoint = mould;
        drag.TargetPoint = [MoldEndPosition2];
        drag.bTestOnlyOnEndDrag = false;
        drag.ItemNo = 2;
        drag.testDistance = 1.9f;
        drag.animationType = DragItem.MoldType;
        _hints.Show(2);
    }

    IEnumerator Fly(Transform what, Vector3 to)
    {
        var from = what.Position;
        var t = 0f;
        while (t < 1f)
        {
            yield return Wait.EndOfFrame;
            t += Engine.Time.DeltaTime;
            var u = Math.Min(t, 1f);
            what.Position = Vector3.Lerp(from, to, u) + FlightArc * u * (1f - u);
        }
    }

    IEnumerator Freeze()
    {
        var mould = SelectedMold!;
        SceneObject.Destroy(mould.SceneObject.GetComponent<DragItem>());
        if (Freezer?.SceneObject.Children is [var door, ..] && door.GetComponent<Platform.Animation.Animator>() is { } doorAnimation) doorAnimation.Enabled = true;
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.FreezerDoorClose);
        yield return Wait.Seconds(0.3f);
        sound?.Play_Sound(sound.FreezerOnSound);
        yield return Wait.Seconds(2.7f);
        foreach (var cavity in mould.SceneObject.Children)
        {
            if (cavity.Children.Count < 2) continue;
            cavity.Children[1].SetActive(true);
            cavity.Children[0].SetActive(false);
        }
        yield return Wait.Seconds(2f);
        sound?.Stop_Sound(sound.FreezerOnSound);
        sound?.Play_Sound(sound.FreezerDoorOpen);
        yield return Wait.Seconds(1f);

        // Out in front of the freezer's frame and door.
        if (SceneObject.Find("ActiveItemHolder") is { } front) mould.SceneObject.SetParent(front, worldPositionStays: true);
        var from = MoldEndPosition2?.Position ?? mould.Position;
        var to = MoldEndPosition3?.Position ?? from;
        var scaleFrom = mould.LocalScale;
        var t = 0f;
        while (t < 1f)
        {
            yield return Wait.EndOfFrame;
            t += Engine.Time.DeltaTime;
            var u = Math.Min(t, 1f);
            mould.Position = Vector3.Lerp(from, to, u);
            mould.LocalScale = Vector3.Lerp(scaleFrom, ShownScale, u);
        }
        StartSequence(LevelCompleted());
    }

    IEnumerator LevelCompleted()
    {
        BlockClicks.Instance?.SetBlockAll(true);
        if (psLevelCompleted is not null)
        {
            psLevelCompleted.SceneObject.SetActive(true);
            psLevelCompleted.Play();
        }
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.ActionCompleted);
        yield return Wait.Seconds(3f);
        StopAllSequences();
        LevelTransition.Instance?.HideSceneAndLoadNext(SceneNames.CutFruit);
        BlockClicks.Instance?.SetBlockAll(true);
    }

    readonly PendingTimeScale _timeScale = new();

    /// <summary>Waits <paramref name="waitTime"/> s of real time, then sets the global time scale.</summary>
    public IEnumerator SetTimeScale(float timeScale, float waitTime)
    {
        yield return Wait.Realtime(waitTime);
        Engine.Time.TimeScale = timeScale;
    }

    public void ButtonHomeClicked()
    {
        HomeConfirmation.ButtonHomeClicked(PopupAreYouSure?.SceneObject);
        _hints.PopUpOpened();
        _timeScale.Change(this, SetTimeScale(0f, 0f));
    }

    public void ButtonHomeYesClicked()
    {
        _timeScale.Change(this, SetTimeScale(1f, 1f));
        HomeConfirmation.ButtonHomeYesClicked(AdsManager.AskForInterstitial);
    }

    public void ButtonHomeNoClicked()
    {
        _timeScale.Change(this, SetTimeScale(1f, 1f));
        HomeConfirmation.ButtonHomeNoClicked(PopupAreYouSure?.SceneObject);
        _hints.PopUpClosed();
    }

    // Time stands still and touches travel further only in this scene: whatever way it is left, the next one runs as usual.
    protected override void OnDestroy()
    {
        Engine.Time.TimeScale = 1f;
        if (EventSystem.Current is { } events) events.DragThresholdPixels = null;
    }
}
