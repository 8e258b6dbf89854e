using System.Collections;
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// A dish of fruit pieces or ice cubes beside the blender. The child drags it over the jar; close enough,
/// it snaps into place and tips, and its pieces slide out under physics into the jar; then it flies back
/// and is used up. Dropped anywhere else it flies back to its place, its shadow fading in again.
/// </summary>
public sealed class DishScript : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    const float MaxHeight = 2.4f;
    const float FollowSpeed = 10f;
    const float PourSeconds = 4f;

    // Pieces below this height have fallen into the jar.
    const float JarTop = 0.5f;

    /// <summary>A dish is snapping or pouring: no dish may be dragged. The blending scene clears it at every visit.</summary>
    public static bool bAnimationActive { get => _bAnimationActive.Value; set => _bAnimationActive.Value = value; }
    static readonly RunStatic<bool> _bAnimationActive = new();

    public Collider2D? colliderDish;
    public Collider2D[] collidersDishContent = [];
    public Transform? BlenderParent;
    public Animator? animDish;
    public Transform? SnapPosition;
    public Transform? TestPoint;

    /// <summary>The jar: a dish let go over its mouth or its body pours from <see cref="SnapPosition"/>.</summary>
    public Transform? Jar;
    public Vector3 StartPosition;
    public bool bDrag;
    public bool bEnableDrag = true;
    public Vector3 diffPos;
    public bool bIskoriscen;
    public float testDistance = 1f;
    public Image? Shadow;
    public Transform? DishStartParent;
    public Transform? ActiveItemHolder;
    public bool bFruit;
    public bool bTestChangeParent;

    /// <summary>Piece picture per flavour, index = flavour − 1.</summary>
    public Sprite[] fruitsSprites = [];

    /// <summary>Ice picture per mould, index = mould number.</summary>
    public Sprite[] iceSprites = [];

    public bool bMovingBack;
    public bool appFoucs = true;

    protected override void Awake()
    {
        var sprite = bFruit ? Pick(fruitsSprites, GameData.selectedFlavor - 1, "flavour") : Pick(iceSprites, GameData.selectedMold, "mould");
        if (sprite is null) return;
        foreach (var piece in collidersDishContent)
            if (piece?.GetComponent<Image>() is { } image) image.Sprite = sprite;
    }

    Sprite? Pick(Sprite[] sprites, int index, string what)
    {
        if (sprites.Length == 0) return null;
        if (index >= 0 && index < sprites.Length) return sprites[index];
        Log.Warning($"{SceneObject.Name}: no picture for {what} {index}; the first one is used");
        return sprites[0];
    }

    protected override void Start()
    {
        DishStartParent = Transform.Parent;
        StartPosition = Transform.Position;
        animDish = SceneObject.FindChild("AnimationHolder")?.GetComponent<Animator>();
        StartSequence(SettleAsPictures());
    }

    IEnumerator SettleAsPictures()
    {
        yield return Wait.Seconds(0.3f);
        DisableColliders();
    }

    bool Refused => !bEnableDrag || bAnimationActive || bIskoriscen;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Refused)
        {
            bDrag = false;
            return;
        }
        bDrag = true;
        diffPos = Transform.Position - new Vector3(Input.PointerWorldPosition, 0);
        StartSequence(nameof(HideShadow));
        SceneObject.SetParent(ActiveItemHolder?.SceneObject, worldPositionStays: true);
        Tutorial.Instance?.StopTutorial();
    }

    protected override void Update()
    {
        if (bTestChangeParent) ChangeParent();
        if (!bDrag) return;
        var target = new Vector3(Input.PointerWorldPosition, 0) + diffPos;
        if (target.Y > MaxHeight) target.Y = MaxHeight;
        Transform.Position = Vector3.Lerp(Transform.Position, target, Math.Clamp(Engine.Time.DeltaTime * FollowSpeed, 0f, 1f));
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Refused)
        {
            bDrag = false;
            return;
        }
        if (!bDrag || TestPoint is null || SnapPosition is null) return;
        var a = TestPoint.Position;
        var b = SnapPosition.Position;
        if (Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y)) < testDistance) StartSequence(nameof(SnapToTarget));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        // A drag ended by a pop-up is no drop: the dish goes home.
        if (bDrag && !bAnimationActive) StartSequence(!eventData.LetGo && IsOverJar() ? nameof(SnapToTarget) : nameof(MoveBack));
        bDrag = false;
    }

    // Over the jar's mouth or its body: within its sides and above its bottom (the dish goes no higher than its limit).
    bool IsOverJar()
    {
        if (Jar is null || TestPoint is null || SnapPosition is null) return false;
        var rect = Jar.Rect;
        var at = Jar.InverseTransformPoint(new Vector2(TestPoint.Position.X, TestPoint.Position.Y));
        return at.X >= rect.XMin && at.X <= rect.XMax && at.Y >= rect.YMin;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // A drag cut short by leaving the game sends the dish home when the child comes back.
        if (hasFocus && !appFoucs && bDrag && !bIskoriscen)
        {
            bDrag = false;
            StartSequence(nameof(MoveBack));
        }
        appFoucs = hasFocus;
    }

    IEnumerator HideShadow()
    {
        if (Shadow is null)
        {
            yield return null;
            yield break;
        }
        var f = 1f;
        while (f > 0f)
        {
            f -= Engine.Time.DeltaTime * 10f;
            yield return Wait.EndOfFrame;
            Shadow.Color = new Color(1f, 1f, 1f, Math.Max(f, 0f));
        }
    }

    IEnumerator SnapToTarget()
    {
        if (bIskoriscen && (!bEnableDrag || bAnimationActive))
        {
            yield return Wait.FixedStep;
            yield break;
        }
        bDrag = false;
        bIskoriscen = true;
        bAnimationActive = true;

        var from = Transform.Position;
        var p = 0f;
        while (p < 1f)
        {
            yield return Wait.FixedStep;
            p += 2f * Engine.Time.FixedDeltaTime;
            Transform.Position = Vector3.Lerp(from, SnapPosition!.Position, Math.Min(p, 1f));
        }

        animDish?.Play(bFruit ? "DishFruit" : "DishIce");
        var sound = SoundManager.Instance;
        sound?.Play_Sound(bFruit ? sound.InsertFruit : sound.InsertIce);
        EnableColliders();
        bTestChangeParent = true;
        Tutorial.Instance?.StopTutorial();

        yield return Wait.Seconds(PourSeconds);
        bTestChangeParent = false;
        StartSequence(nameof(MoveBack));
        yield return Wait.Seconds(1f);
        DisableRigidbodys();
        // The fruit dish reports 0 and the ice dish 1; the scene reads them the other way round.
        Camera.Main?.SceneObject.SendMessage("DishUsed", bFruit ? 0 : 1);
        yield return Wait.FixedStep;
    }

    IEnumerator MoveBack()
    {
        if (bMovingBack) yield break;
        bMovingBack = true;
        var from = Transform.Position;
        var p = 0f;
        while (p < 1f)
        {
            yield return Wait.FixedStep;
            p += 2f * Engine.Time.FixedDeltaTime;
            Transform.Position = Vector3.Lerp(from, StartPosition, Math.Min(p, 1f));
            if (p > 0.8f)
            {
                yield return Wait.EndOfFrame;
                if (Shadow is not null) Shadow.Color = new Color(1f, 1f, 1f, Math.Min((p - 0.8f) * 5f, 1f));
            }
        }
        Transform.Position = StartPosition;
        SceneObject.SetParent(DishStartParent?.SceneObject, worldPositionStays: true);
        bMovingBack = false;
        bAnimationActive = false;
    }

    /// <summary>Hands the pieces that have fallen into the jar to it, so they stay when the dish leaves.</summary>
    public void ChangeParent()
    {
        if (BlenderParent is null) return;
        foreach (var piece in collidersDishContent)
        {
            if (piece is null || piece.Transform.Parent == BlenderParent || piece.Transform.Position.Y >= JarTop) continue;
            piece.SceneObject.SetParent(BlenderParent.SceneObject, worldPositionStays: true);
        }
    }

    /// <summary>The pieces ride along as plain pictures.</summary>
    public void DisableColliders()
    {
        if (colliderDish is not null) colliderDish.Enabled = false;
        foreach (var piece in collidersDishContent)
        {
            if (piece is null) continue;
            piece.Enabled = false;
            if (piece.GetComponent<Rigidbody2D>() is { } body) body.IsKinematic = true;
        }
    }

    /// <summary>The pieces freeze where they lie, in the jar or in the dish.</summary>
    public void DisableRigidbodys()
    {
        if (colliderDish is not null) colliderDish.Enabled = false;
        foreach (var piece in collidersDishContent)
        {
            if (piece is null) continue;
            piece.Enabled = true;
            if (piece.GetComponent<Rigidbody2D>() is not { } body) continue;
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.IsKinematic = true;
        }
    }

    /// <summary>The pieces become solid and fall under gravity.</summary>
    public void EnableColliders()
    {
        if (colliderDish is not null) colliderDish.Enabled = true;
        foreach (var piece in collidersDishContent)
        {
            if (piece is null) continue;
            piece.Enabled = true;
            if (piece.GetComponent<Rigidbody2D>() is { } body) body.IsKinematic = false;
        }
    }
}
