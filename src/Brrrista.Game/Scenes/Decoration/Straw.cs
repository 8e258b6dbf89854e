using System.Collections;
using System.Globalization;
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// The straw step of the slush decoration. The straws of the row never move: one drag object takes the
/// look of the straw the finger picks up and follows the finger. When its tip comes above the cup's
/// target point it glides in by itself and turns into the cup's straw with a splash; let go elsewhere, it
/// glides back to the row. A later straw replaces the one in the cup.
/// </summary>
public sealed class Straw : Component
{
    /// <summary>The straws of the row are named this, followed by their number from 1.</summary>
    public const string RowStrawPrefix = "Straw";

    /// <summary>Horizontal distance, in world units, at which the tip snaps to the target point.</summary>
    public const float SnapDistance = 0.3f;

    /// <summary>World height the limit marker may not pass while the straw is pulled up.</summary>
    public const float TopLimit = 3.7f;

    const float FollowSpeed = 10f;
    const float TestInterval = 0.1f;
    const float LockAfterSnap = 1.1f;

    /// <summary>The straw of the row being dragged, snapped or moved back; none otherwise.</summary>
    public Transform? strawOriginal;

    /// <summary>The straw picture in the cup.</summary>
    public Transform? strawCup;

    public Image? strawCupImg;
    public Image? image;
    public Transform? rectTransform;

    /// <summary>Follows the drag object; put on the dragged straw's tip.</summary>
    public Transform? testPoint;

    /// <summary>The point in the cup that the straw's tip must reach.</summary>
    public Transform? TargetPoint;

    public bool bEnabled;

    /// <summary>A snap is running or has just finished: no new straw may be taken.</summary>
    public bool bIskoriscen;

    public bool bStarwInCup;

    /// <summary>The Next button of the step; shown once a straw stands in the cup.</summary>
    public SceneObject? ButtonNext;

    /// <summary>On the cup: plays "splash".</summary>
    public Animator? animSplashCup;

    public bool bDrag;

    /// <summary>Drag object's position minus the finger's world point at drag start.</summary>
    public Vector3 diffPos;

    /// <summary>A marker on the drag object whose height is bounded while dragging (optional).</summary>
    public Transform? TopLimitMove;

    public bool bMovingBack;

    /// <summary>The cup: a straw let go with its tip over it drops in too, not only one brought above the target point.</summary>
    public Transform? DropArea;

    public bool appFoucs = true;

    readonly List<Collider2D> _hits = new();

    // Awake, not Start: the component stays switched off until the straw step.
    protected override void Awake()
    {
        strawCupImg = strawCup?.SceneObject.GetComponent<Image>();
        if (strawCupImg is not null) strawCupImg.Enabled = false;
        image = GetComponent<Image>();
        rectTransform = Transform;
        if (image is not null) image.Enabled = false;
    }

    protected override void Update()
    {
        if (!bEnabled || bMovingBack || bIskoriscen) return;
        if (MenuManager.activeMenu != "")
        {
            // A pop-up ends the drag as if the finger had lifted.
            if (bDrag) LetGo();
            return;
        }

        if (!bDrag && Input.PointerPressedThisFrame) TryPickUp(Input.PointerWorldPosition);
        if (!bDrag) return;

        if (Input.PointerReleasedThisFrame || !Input.PointerDown)
        {
            LetGo();
            return;
        }
        Follow(Input.PointerWorldPosition);
    }

    void TryPickUp(Vector2 finger)
    {
        if (RowStrawAt(finger) is not { } straw || rectTransform is null) return;
        bDrag = true;
        bStarwInCup = false;
        strawOriginal = straw;

        rectTransform.Position = straw.Position;
        rectTransform.LocalRotation = straw.LocalRotation;
        rectTransform.SetSize(straw.Rect.Size);
        var picture = straw.SceneObject.GetComponent<Image>();
        if (image is not null)
        {
            image.Sprite = picture?.Sprite;
            image.Enabled = true;
        }
        if (picture is not null) picture.Enabled = false;
        if (strawCupImg is not null) strawCupImg.Enabled = false;

        if (testPoint is not null && Tip(straw) is { } tip) testPoint.Position = tip.Position;
        diffPos = rectTransform.Position - new Vector3(finger, 0);

        TestTarget();
        InvokeRepeating(nameof(TestTarget), TestInterval, TestInterval);
        Tutorial.Instance?.StopTutorial();
    }

    Transform? RowStrawAt(Vector2 finger)
    {
        Physics2D.OverlapPointAll(finger, _hits);
        foreach (var hit in _hits)
            if (hit.SceneObject.Name.StartsWith(RowStrawPrefix, StringComparison.Ordinal)) return hit.Transform;
        return null;
    }

    void LetGo()
    {
        bDrag = false;
        if (strawOriginal is null) return;
        if (MenuManager.activeMenu == "" && TipOverCup()) StartSequence(nameof(SnapToTarget));
        else StartSequence(nameof(MoveBack));
    }

    // Anywhere across the cup's width, at any height, as the snap itself looks only across: a child lets
    // go there expecting the straw to go in.
    bool TipOverCup()
    {
        if (DropArea is null || testPoint is null) return false;
        Span<Vector2> corners = stackalloc Vector2[4];
        DropArea.GetWorldCorners(corners);
        var tip = testPoint.Position.X;
        return tip >= corners[0].X && tip <= corners[2].X;
    }

    void Follow(Vector2 finger)
    {
        if (rectTransform is null) return;
        var here = rectTransform.Position;
        var target = new Vector3(finger, here.Z) + new Vector3(diffPos.X, diffPos.Y, 0);
        if (TopLimitMove is not null)
        {
            var above = TopLimitMove.Position.Y - here.Y;
            if (target.Y + above > TopLimit) target.Y = TopLimit - above;
        }
        rectTransform.Position = Vector3.Lerp(here, target, Math.Min(1f, Engine.Time.DeltaTime * FollowSpeed));
    }

    /// <summary>Called every 0.1 s while a drag runs: the tip above the target point starts the snap.</summary>
    public void TestTarget()
    {
        if (testPoint is null || TargetPoint is null || bIskoriscen) return;
        if (MathF.Abs(testPoint.Position.X - TargetPoint.Position.X) < SnapDistance) StartSequence(nameof(SnapToTarget));
    }

    IEnumerator SnapToTarget()
    {
        bDrag = false;
        bIskoriscen = true;
        CancelInvoke(nameof(TestTarget));
        bMovingBack = false;
        var original = strawOriginal;
        if (original is null || rectTransform is null || TargetPoint is null)
        {
            bIskoriscen = false;
            yield break;
        }
        var start = rectTransform.Position;
        var tipOffset = Tip(original) is { } tip ? tip.Position - original.Position : Vector3.Zero;
        var goal = TargetPoint.Position - tipOffset;
        goal.Z = start.Z;

        var p = 0f;
        var inCup = false;
        while (p < 1f)
        {
            yield return Wait.FixedStep;
            p += Engine.Time.FixedDeltaTime;
            if (p < 0.5f)
            {
                rectTransform.Position = Vector3.Lerp(start, goal, 2f * p);
                continue;
            }
            if (!inCup)
            {
                inCup = true;
                PutInCup(original);
            }
            if (strawCup is not null) strawCup.Position = goal;
        }

        ButtonNext?.SetActive(true);
        bStarwInCup = true;
        GameData.strawImgIndex = StrawIndex(original.SceneObject.Name);
        if (original.SceneObject.GetComponent<Image>() is { } rowPicture) rowPicture.Enabled = true;
        strawOriginal = null;

        yield return Wait.Seconds(LockAfterSnap);
        bIskoriscen = false;
    }

    void PutInCup(Transform original)
    {
        if (image is not null) image.Enabled = false;
        if (strawCupImg is not null)
        {
            strawCupImg.Sprite = image?.Sprite;
            strawCupImg.Enabled = true;
        }
        if (strawCup is not null)
        {
            if (rectTransform is not null) strawCup.LocalRotation = rectTransform.LocalRotation;
            strawCup.SetSize(original.Rect.Size);
        }
        animSplashCup?.Play("splash");
        if (SoundManager.Instance is { } sound) sound.Play_Sound(sound.Straw);
    }

    /// <summary>"Straw3" is straw number 2 counted from 0; a name without a number counts as the first.</summary>
    static int StrawIndex(string name)
    {
        if (int.TryParse(name.AsSpan(RowStrawPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var number) && number >= 1)
            return number - 1;
        Log.Warning($"Straw: the straw \"{name}\" has no number after \"{RowStrawPrefix}\"; the drink gets the first straw");
        return 0;
    }

    IEnumerator MoveBack()
    {
        if (bMovingBack) yield break;
        CancelInvoke(nameof(TestTarget));
        if (strawOriginal is not { } original || rectTransform is null) yield break;
        bMovingBack = true;
        var end = original.Position;
        yield return Wait.EndOfFrame;

        var start = rectTransform.Position;
        var q = 0f;
        do
        {
            q += Engine.Time.FixedDeltaTime * 4f;
            yield return Wait.FixedStep;
            rectTransform.Position = Vector3.Lerp(start, end, Math.Min(q, 1f));
        }
        while (q < 1f);

        if (original.SceneObject.GetComponent<Image>() is { } rowPicture) rowPicture.Enabled = true;
        if (image is not null) image.Enabled = false;
        yield return Wait.FixedStep;
        strawOriginal = null;
        bMovingBack = false;
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus && !appFoucs && bDrag && !bIskoriscen)
        {
            bDrag = false;
            StartSequence(nameof(MoveBack));
        }
        appFoucs = hasFocus;
    }

    static Transform? Tip(Transform straw) => straw.SceneObject.Children.Count > 0 ? straw.SceneObject.Children[0].Transform : null;
}
