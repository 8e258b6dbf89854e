using System.Collections;
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// The frame around the selected sticker, with a corner handle that scales and turns it, a delete and
/// a confirm button. A press selects the sticker under the finger; a press on empty space hides the
/// frame but keeps the selection.
/// </summary>
public sealed class DecorationTransform : Component
{
    /// <summary>How near the finger a shape must be to count as pressed, in world units.</summary>
    public const float PressRadius = 0.1f;

    /// <summary>The frame's side is kept between these, in canvas units.</summary>
    public const float MinFrameSide = 180f, MaxFrameSide = 300f;

    public Image? BoxImage;
    public Vector2 startSizeDelta;
    public Vector2 offsetSizeDelta = new(20, 20);

    /// <summary>Frame side per world unit from the centre to the handle.</summary>
    public float WorldToCanvasPercent;

    public Transform? ButtonScale;
    public Transform? ButtonDelete;
    public Transform? ButtonCheck;
    public CanvasGroup? canvasGroup;

    /// <summary>The selected decoration, or none.</summary>
    public SceneObject? ActiveDecoration;

    /// <summary>The tool stands this far from the selected decoration (in front of it).</summary>
    public Vector3 posOffset = new(0, 0, -5);

    /// <summary>Selecting decorations is allowed; cleared for good when the cup is finished.</summary>
    public bool bMoveDecoratins;

    /// <summary>The last press landed on the tool itself.</summary>
    public bool bDecorationTransformButtonDown;

    readonly List<Collider2D> _hits = new();
    int _decorationLayer, _toolLayer;

    protected override void Awake()
    {
        canvasGroup = GetComponent<CanvasGroup>();
        if (canvasGroup is not null)
        {
            canvasGroup.Alpha = 0;
            canvasGroup.Interactable = false;
        }
        if (BoxImage is not null) startSizeDelta = BoxImage.Transform.SizeDelta;
    }

    protected override void Start()
    {
        bDecorationTransformButtonDown = false;
        _decorationLayer = Layers.Mask("Decoration");
        _toolLayer = Layers.Mask("DecorationTransform");
        if (BoxImage is not null && ButtonScale is not null)
        {
            var reach = ButtonScale.Position.X - BoxImage.Transform.Position.X;
            if (reach > 1e-4f) WorldToCanvasPercent = BoxImage.Transform.SizeDelta.X * 0.5f * 1.41f / reach;
            else Log.Warning("DecorationTransform: the scale handle does not sit right of the frame's centre; the handle cannot size stickers");
        }
        bMoveDecoratins = true;
    }

    protected override void Update()
    {
        if (!Input.PointerPressedThisFrame || !bMoveDecoratins) return;
        if (!string.IsNullOrEmpty(MenuManager.activeMenu))
        {
            HideDecorationTransformTool();
            return;
        }
        var p = Input.PointerWorldPosition;
        // A faded-out tool stays where it was; its buttons catch presses only while it can be seen.
        if (IsShowing && Physics2D.OverlapCircle(p, PressRadius, _toolLayer) is not null)
        {
            bDecorationTransformButtonDown = true;
            return;
        }
        bDecorationTransformButtonDown = false;
        Physics2D.OverlapCircleAll(p, PressRadius, _hits, _decorationLayer);
        if (_hits.Count == 0)
        {
            HideDecorationTransformTool();
            return;
        }
        if (!HitsActive()) Select(_hits[0].SceneObject);
        if (ActiveDecoration?.GetComponent<Decoration>() is { } decoration) decoration.decorationTransform = this;
        ShowDecorationTransformTool();
    }

    bool IsShowing => canvasGroup is null || canvasGroup.Alpha > 0;

    bool HitsActive()
    {
        foreach (var hit in _hits)
            if (ActiveDecoration is not null && hit.SceneObject == ActiveDecoration) return true;
        return false;
    }

    void Select(SceneObject next)
    {
        if (ActiveDecoration is { IsDestroyed: false } previous)
        {
            SetZ(previous.Transform, 0);
            if (previous.GetComponent<Decoration>() is { } old) old.decorationTransform = null;
        }
        ActiveDecoration = next;
        SetZ(next.Transform, -1);
        if (BoxImage is not null)
        {
            BoxImage.Transform.SizeDelta = next.Transform.SizeDelta + offsetSizeDelta;
            BoxImage.Transform.LocalRotation = next.Transform.LocalRotation;
        }
        KeepButtonsUpright();
        next.SetAsLastSibling();
    }

    static void SetZ(Transform t, float z)
    {
        var p = t.Position;
        t.Position = new Vector3(p.X, p.Y, z);
    }

    /// <summary>Places the tool on the selected decoration and fades it in.</summary>
    public void ShowDecorationTransformTool()
    {
        if (ActiveDecoration is { IsDestroyed: false } active) Transform.Position = active.Transform.Position + posOffset;
        StopAllSequences();
        StartSequence("_ShowDecorationTransformTool");
    }

    /// <summary>Fades the tool out; it stays where it is.</summary>
    public void HideDecorationTransformTool()
    {
        StopAllSequences();
        StartSequence("_HideDecorationTransformTool");
    }

    /// <summary>The frame back to its first size, unturned.</summary>
    public void ResetDecorationTransform()
    {
        if (BoxImage is null) return;
        BoxImage.Transform.LocalRotation = 0;
        BoxImage.Transform.SizeDelta = startSizeDelta;
        KeepButtonsUpright();
    }

    IEnumerator _ShowDecorationTransformTool()
    {
        yield return Wait.EndOfFrame;
        var group = canvasGroup;
        if (group is null) yield break;
        while (group.Alpha < 1)
        {
            group.Alpha += 4 * Engine.Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        group.Alpha = 1;
        group.Interactable = true;
    }

    IEnumerator _HideDecorationTransformTool()
    {
        var group = canvasGroup;
        if (group is null) yield break;
        group.Interactable = false;
        yield return Wait.EndOfFrame;
        while (group.Alpha > 0)
        {
            group.Alpha -= 3 * Engine.Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        group.Alpha = 0;
    }

    /// <summary>The confirm button: the frame goes, the selection stays. It clicks like every button.</summary>
    public void ButtonCheckClicked()
    {
        SoundManager.Instance?.Play_ButtonClick();
        HideDecorationTransformTool();
    }

    /// <summary>The delete button: the selected decoration goes.</summary>
    public void ButtonDeleteClicked()
    {
        Log.Info("X");
        SoundManager.Instance?.Play_ButtonClick();
        HideDecorationTransformTool();
        if (ActiveDecoration is { } active)
        {
            if (active.GetComponent<Decoration>() is { } decoration) decoration.decorationTransform = null;
            SceneObject.Destroy(active);
        }
        ActiveDecoration = null;
    }

    public void ButtonScale_PointerDown(PointerEventData eventData) => SoundManager.Instance?.Play_ButtonClick();

    /// <summary>Dragging the handle turns the frame towards the finger and sizes it by the finger's distance.</summary>
    public void ButtonScale_PointerDrag(PointerEventData eventData)
    {
        if (canvasGroup is not { Interactable: true } || eventData.Delta == Vector2.Zero) return;
        var p = eventData.WorldPosition;
        var c = new Vector2(Transform.Position.X, Transform.Position.Y);
        var rotation = MathF.Atan2(c.Y - p.Y, c.X - p.X) * 180f / MathF.PI - 135f;
        var side = Vector2.Distance(p, c) * WorldToCanvasPercent;
        if (side > MaxFrameSide) side = MaxFrameSide;
        if (side < MinFrameSide) side = MinFrameSide;
        if (BoxImage is not null)
        {
            BoxImage.Transform.LocalRotation = rotation;
            BoxImage.Transform.SizeDelta = new Vector2(side, side);
        }
        KeepButtonsUpright();
        if (ActiveDecoration is { IsDestroyed: false } active)
        {
            active.Transform.SizeDelta = new Vector2(side, side) - offsetSizeDelta;
            active.Transform.LocalRotation = rotation;
        }
    }

    // The delete and confirm marks stand upright on the screen however the frame turns, so they read as
    // the same two buttons every time.
    void KeepButtonsUpright()
    {
        KeepUpright(ButtonDelete);
        KeepUpright(ButtonCheck);
    }

    static void KeepUpright(Transform? button)
    {
        if (button is null) return;
        var parentTurn = button.Parent?.Rotation ?? 0;
        button.LocalRotation = -parentTurn;
    }
}
