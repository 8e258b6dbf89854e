using System.Collections;
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>
/// The ten flavour containers in a horizontal scroll view that always comes to rest with one container
/// centred. Only the centred container's handle reacts: held on a container with slush it pours into
/// the cup, pressed on an empty one it chooses that flavour to be made. Also keeps the containers' looks
/// in step with their levels. A tap on another container's lever only makes that container wobble, so
/// the child sees the tap was heard. Sits on the scroll view's object, so it hears the scroll view's
/// drags and the taps that no lever takes.
/// </summary>
public sealed class SlushyFlavorsSlider : Component, IBeginDragHandler, IEndDragHandler, IPointerClickHandler
{
    public const float inchToCm = 2.54f;

    /// <summary>Rows the slush of a container moves per unit of slush (an empty one sits this × 100 down).</summary>
    const float SlushRowsPerLevel = 3f;

    /// <summary>Fill steps poured per unit of slush in a container.</summary>
    const int StepsPerLevel = 7;

    /// <summary>The slider reacts to drags, frames and handle presses.</summary>
    public bool bEnableMove = true;

    public float dragThresholdCM = 0.5f;
    public ScrollRect? scrollRect;

    /// <summary>The scroll view's content; its children are the containers "Item01" … "Item10".</summary>
    public Transform? scrollContetnt;

    /// <summary>Number of the centred container, 1-based.</summary>
    public int selectedFlavor = -1;

    /// <summary>Number of the container the slider snaps to, 1-based.</summary>
    public int itemNo = 2;

    public float horizontalStep;
    public bool bDrag;
    public bool bInertia;
    public bool bSnapToPlace;
    public int childCount;

    /// <summary>The handle of the centred container, once the slider has come to rest on it.</summary>
    public Image? activeHandle;

    /// <summary>Top and bottom of an empty container.</summary>
    public Sprite[] EmptyContainerGraphis = [];

    /// <summary>Top and bottom of a container that holds slush.</summary>
    public Sprite[] FilledContainerGraphis = [];

    public bool bHandleDown;

    /// <summary>A lever pulled, and a container settling in the middle: the answers to the child's hands.</summary>
    public AudioSource? LeverSound;
    public AudioSource? SnapSound;

    /// <summary>The soft bump of a lever that is not in the middle.</summary>
    public AudioSource? NudgeSound;

    /// <summary>How far a container tilts each way when its lever is tapped off the middle, in degrees.</summary>
    const float WobbleDegrees = 5f;
    const float WobbleSeconds = 0.6f;

    readonly HashSet<SceneObject> _wobbling = [];

    /// <summary>Fill steps poured since the last unit of slush left a container (shared by all containers).</summary>
    public int step;

    static int[] Levels => GameData.FlavorsContainersList;

    protected override void Start() => StartSequence(StartSlider());

    IEnumerator StartSlider()
    {
        childCount = scrollContetnt?.SceneObject.Children.Count ?? 0;
        SetFlavorContainers();
        selectedFlavor = GameData.selectedFlavor;
        if (selectedFlavor == -1)
        {
            selectedFlavor = 2;
            itemNo = 2;
        }
        horizontalStep = childCount > 0 ? 1f / childCount : 1f;
        itemNo = selectedFlavor;
        if (scrollRect is not null) scrollRect.HorizontalNormalizedPosition = (itemNo - 0.5f) * horizontalStep;
        yield return Wait.Seconds(2f);
        bSnapToPlace = true;
    }

    public void EnableMove(bool _bEnableMove)
    {
        bEnableMove = _bEnableMove;
        if (scrollRect is not null) scrollRect.Enabled = _bEnableMove;
    }

    /// <summary>Sets every container's look from its level.</summary>
    public void SetFlavorContainers()
    {
        for (var f = 1; f <= ContainerLevels.Count; f++)
        {
            if (Level(f) > 0) ShowLook(f, FilledContainerGraphis);
            PlaceSlush(f);
        }
    }

    protected override void Update()
    {
        if (!bEnableMove || bDrag || scrollRect is null) return;
        if (!bSnapToPlace)
        {
            if (bInertia) CheckInertiaOver(scrollRect);
            return;
        }
        var target = horizontalStep * (itemNo - 0.5f);
        var position = scrollRect.HorizontalNormalizedPosition;
        position = position + (target - position) * Math.Clamp(2f * Engine.Time.DeltaTime, 0f, 1f);
        scrollRect.HorizontalNormalizedPosition = position;
        var distance = MathF.Abs(target - position);
        if (distance < 0.01f && activeHandle is null && HandleOf(selectedFlavor) is { } handle)
        {
            activeHandle = handle;
            handle.RaycastTarget = true;
            Answer(SnapSound);
        }
        if (distance < 0.001f) bSnapToPlace = false;
    }

    void CheckInertiaOver(ScrollRect scroll)
    {
        var velocity = scroll.Velocity.X;
        var position = scroll.HorizontalNormalizedPosition;
        if (!(velocity > -100f && velocity < 100f) && position > 0.02f && position < 0.98f) return;
        bInertia = false;
        bSnapToPlace = true;
        var n = (int)MathF.Floor(position / horizontalStep) + 1;
        n = velocity > 0 ? Math.Max(n, 1) : Math.Min(n, childCount);
        // A fling past an end can name a container beyond the row; the nearest end one is meant.
        n = Math.Clamp(n, 1, Math.Max(childCount, 1));
        itemNo = n;
        selectedFlavor = n;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!bEnableMove) return;
        Tutorial.Instance?.StopTutorial();
        if (activeHandle is not null)
        {
            // The finger left the handle for the slider: a pour it held stops with it. The handle stops
            // taking presses too, or once off the middle it would pour from whichever container is centred.
            if (bHandleDown) ReleaseHandle();
            activeHandle.RaycastTarget = false;
            activeHandle = null;
        }
        bDrag = true;
        bInertia = false;
        bSnapToPlace = false;
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!bEnableMove) return;
        bDrag = false;
        bInertia = true;
    }

    public void HandleDown()
    {
        if (!bEnableMove || activeHandle is null) return;
        Tutorial.Instance?.StopTutorial();
        Answer(LeverSound);
        var camera = Camera.Main?.SceneObject;
        if (Level(selectedFlavor) > 0)
        {
            camera?.SendMessage("StartFillingCup", selectedFlavor - 1);
            activeHandle.GetComponent<Animator>()?.CrossFade("HandleDown", 0.1f);
            bHandleDown = true;
            return;
        }
        var sound = SoundManager.Instance;
        if (sound is not null)
        {
            sound.Stop_Sound(sound.FillCup);
            sound.Play_Sound(sound.EmptyFlavor);
        }
        StartSequence(ContainerPulse());
        GameData.selectedFlavor = selectedFlavor;
        if (SlushOf(selectedFlavor) is { } slush) GameData.selectedFlavorColor = slush.Color;
        camera?.SendMessage("LoadCutFruitScene");
    }

    /// <summary>A tap that no lever took: on the lever of a container off the middle, that container wobbles.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        if (!bEnableMove) return;
        for (var f = 1; f <= childCount; f++)
        {
            if (HandleOf(f) is not { } handle || handle == activeHandle) continue;
            var t = handle.Transform;
            if (!t.Rect.Contains(t.InverseTransformPoint(eventData.WorldPosition))) continue;
            if (ContainerOf(f) is { } container && _wobbling.Add(container))
            {
                Answer(NudgeSound);
                StartSequence(Wobble(container));
            }
            return;
        }
    }

    // A few swings that die away, about the container's middle; it ends upright.
    IEnumerator Wobble(SceneObject container)
    {
        var t = container.Transform;
        yield return Tween.Run(WobbleSeconds, p => t.LocalRotation = WobbleDegrees * MathF.Sin(p * 3f * MathF.Tau) * (1f - p), Ease.Out);
        _wobbling.Remove(container);
    }

    static void Answer(AudioSource? sound)
    {
        if (sound is not null) SoundManager.Instance?.StopAndPlay_Sound(sound);
    }

    public void HandleUp()
    {
        if (!bEnableMove || activeHandle is null || !bHandleDown) return;
        ReleaseHandle();
    }

    void ReleaseHandle()
    {
        bHandleDown = false;
        activeHandle?.GetComponent<Animator>()?.CrossFade("HandleUp", 0.1f);
        Camera.Main?.SceneObject.SendMessage("StopFillingCup");
    }

    /// <summary>The chosen empty container hops up and grows a little, then settles back.</summary>
    IEnumerator ContainerPulse()
    {
        var container = activeHandle?.SceneObject.Parent?.Transform;
        if (container is null) yield break;
        var start = container.LocalPosition;
        var end = start + new Vector3(0, 30, 0);
        for (var t = 0f; t < 1f;)
        {
            t += 4f * Engine.Time.DeltaTime;
            container.LocalScale = Vector3.One * float.Lerp(1f, 1.1f, Math.Min(t, 1f));
            container.LocalPosition = Vector3.Lerp(start, end, Math.Min(t, 1f));
            yield return Wait.EndOfFrame;
        }
        for (var t = 0f; t < 1f;)
        {
            t += 4f * Engine.Time.DeltaTime;
            container.LocalScale = Vector3.One * float.Lerp(1.1f, 1f, Math.Min(t, 1f));
            container.LocalPosition = Vector3.Lerp(end, start, Math.Min(t, 1f));
            yield return Wait.EndOfFrame;
        }
        yield return Wait.Seconds(1f);
    }

    /// <summary>One fill step was poured: every seventh takes a unit of slush out of the centred container.</summary>
    public void DecreaseSlushyInContainer()
    {
        step++;
        if (step < StepsPerLevel) return;
        step = 0;
        if (!IsContainer(selectedFlavor)) return;
        var i = selectedFlavor - 1;
        if (Levels[i] > 0) Levels[i]--;
        if (Levels[i] == 0)
        {
            ShowLook(selectedFlavor, EmptyContainerGraphis);
            var sound = SoundManager.Instance;
            sound?.Stop_Sound(sound.FillCup);
            Camera.Main?.SceneObject.SendMessage("StopFillingCup");
            if (activeHandle is not null && bHandleDown)
            {
                bHandleDown = false;
                activeHandle.GetComponent<Animator>()?.CrossFade("HandleUp", 0.1f);
            }
        }
        PlaceSlush(selectedFlavor);
    }

    /// <summary>The container filled after blending is full now, and its level is stored.</summary>
    public void FillSlushFlavorFinished()
    {
        var flavor = GameData.selectedFlavor;
        if (IsContainer(flavor))
        {
            Levels[flavor - 1] = ContainerLevels.Full;
            GameData.SetFlavorsContainersList();
        }
        GameData.bFillFlavor = false;
        if (SlushOf(flavor) is { } slush) slush.Transform.AnchoredPosition = Vector2.Zero;
        ShowLook(flavor, FilledContainerGraphis);
    }

    /// <summary>Sets the input's drag threshold to <see cref="dragThresholdCM"/> on this screen.</summary>
    public void SetDragThreshold()
    {
        if (EventSystem.Current is { } events)
            events.DragThreshold = (int)(dragThresholdCM * Engine.Device.Dpi / inchToCm);
    }

    public void SetSelectedFlavor()
    {
        if (selectedFlavor != -1) return;
        selectedFlavor = 2;
        itemNo = 2;
    }

    public void SetSelectedItem() => itemNo = selectedFlavor;

    // ---- the containers ----

    static bool IsContainer(int flavor) => flavor >= 1 && flavor <= ContainerLevels.Count && flavor <= Levels.Length;

    static int Level(int flavor) => IsContainer(flavor) ? Levels[flavor - 1] : 0;

    /// <summary>The container of a flavour, "Item01" … "Item10".</summary>
    public SceneObject? ContainerOf(int flavor) => PartsOf(flavor)?.Container;

    /// <summary>The parts of a container, looked up once: pouring reaches them several times a second.</summary>
    sealed record ContainerParts(SceneObject Container, Image? Top, Image? Bottom, Image? Slushy, Image? Handle);

    ContainerParts?[] _parts = [];

    ContainerParts? PartsOf(int flavor)
    {
        if (flavor < 1 || scrollContetnt is null) return null;
        if (_parts.Length <= flavor) Array.Resize(ref _parts, Math.Max(flavor + 1, ContainerLevels.Count + 1));
        if (_parts[flavor] is { Container.IsDestroyed: false } known) return known;
        var container = scrollContetnt.SceneObject.FindChild("Item" + flavor.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        if (container is null) return null;
        return _parts[flavor] = new ContainerParts(container, ImageAt(container, "Top"), ImageAt(container, "Bottom"), ImageAt(container, "SlushyMask/Slushy"), ImageAt(container, "HandleBG"));
    }

    static Image? ImageAt(SceneObject container, string path) => container.FindChild(path)?.GetComponent<Image>();

    Image? HandleOf(int flavor) => PartsOf(flavor)?.Handle;

    /// <summary>The picture of the slush inside a flavour's container; its colour is the flavour's.</summary>
    public Image? SlushOf(int flavor) => PartsOf(flavor)?.Slushy;

    void PlaceSlush(int flavor)
    {
        if (SlushOf(flavor) is { } slush) slush.Transform.AnchoredPosition = new Vector2(0, SlushRowsPerLevel * Level(flavor) - 300f);
    }

    void ShowLook(int flavor, Sprite[] look)
    {
        if (PartsOf(flavor) is not { } parts || look.Length < 2) return;
        if (parts.Top is not null) parts.Top.Sprite = look[0];
        if (parts.Bottom is not null) parts.Bottom.Sprite = look[1];
    }
}
