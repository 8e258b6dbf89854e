using System.Collections;
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// Something the child carries to one of its targets: near enough when tested, it snaps onto the
/// nearest target and does its action (the pitcher pours water into a mould's cavity, the mould slides
/// into the freezer); anywhere else it flies back to where the drag began. Only one item at a time may
/// be taken (<see cref="OneItemEnabledNo"/>).
/// </summary>
public sealed class DragItem : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const string PourType = "PitcherFillMold";
    public const string MoldType = "Mold";

    const float TopLimit = 3.7f;
    const float FollowSpeed = 10f;
    const float TestRate = 0.1f;
    const float SetUpDelay = 0.1f;
    static readonly Vector3 ShrunkInFreezer = new(0.7f, 0.35f, 1f);

    /// <summary>−1: any item may be taken; otherwise only the item whose <see cref="ItemNo"/> it is (0: none).</summary>
    public static int OneItemEnabledNo { get => _oneItemEnabledNo.Value; set => _oneItemEnabledNo.Value = value; }
    static readonly RunStatic<int> _oneItemEnabledNo = new(-1);

    /// <summary>World position when the item was set up, then at every drag start: the move-back goes here.</summary>
    public Vector3 StartPosition;

    /// <summary>The item has done its last action and can no longer be taken.</summary>
    public bool bIskoriscen;

    public bool bDrag;
    public int ItemNo;
    public Vector3 diffPos;

    /// <summary>How near the test point must come to a target, world units.</summary>
    public float testDistance = 1.5f;

    /// <summary>The item's action animation (the pitcher's pouring); may be absent.</summary>
    public Animator? animator;

    /// <summary>"PitcherFillMold" or "Mold".</summary>
    public string animationType = "";

    public Transform? ParentOld;
    public Transform? DragItemParent;
    public Transform? TestPoint;

    /// <summary>The targets; an entry is cleared once it is served.</summary>
    public Transform?[] TargetPoint = [];

    public int targetPointIndex = -1;

    /// <summary>True: the targets are tested when the finger lifts; false: every 0.1 s while it carries the item.</summary>
    public bool bTestOnlyOnEndDrag = true;

    public Image? Shadow;
    public bool bShowShadow;
    public Transform? TopLimitMove;
    public bool bMovingBack;
    public bool appFoucs = true;

    bool _setUp;

    protected override void Start() => Invoke(nameof(SetUp), SetUpDelay);

    /// <summary>Finds the holders and markers; a drag that comes first does it at once.</summary>
    public void SetUp()
    {
        if (_setUp) return;
        _setUp = true;
        DragItemParent ??= SceneObject.Find("ActiveItemHolder")?.Transform;
        StartPosition = Transform.Position;
        ParentOld = Transform.Parent;
        bIskoriscen = false;
        TestPoint ??= SceneObject.FindChild("TestPoint")?.Transform;
        TopLimitMove = SceneObject.FindChild("TopLimitMove")?.Transform;
    }

    bool IsPitcher => animationType == PourType;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (bIskoriscen || bMovingBack) return;
        // Refused before anything stops: a touch while the item snaps or pours must not cut its action short.
        if (OneItemEnabledNo >= 0 && OneItemEnabledNo != ItemNo)
        {
            bDrag = false;
            return;
        }
        StopAllSequences();
        if (!bDrag)
        {
            SetUp();
            bDrag = true;
            StartPosition = Transform.Position;
            var pointer = eventData.WorldPosition;
            diffPos = Transform.Position - new Vector3(pointer, 0);
            diffPos.Z = 0;
            if (DragItemParent is { } holder && Transform.Parent is { } parent)
            {
                holder.Position = parent.Position;
                SceneObject.SetParent(holder.SceneObject, worldPositionStays: true);
            }
            if (!bTestOnlyOnEndDrag) InvokeRepeating(nameof(TestTarget), 0f, TestRate);
        }
        if (IsPitcher && animator is not null)
        {
            Tutorial.Instance?.StopTutorial();
            StartSequence(HideShadow());
        }
        else if (animationType == MoldType) Tutorial.Instance?.StopTutorial();
    }

    public void OnDrag(PointerEventData eventData) { }

    protected override void Update()
    {
        if (!bDrag) return;
        var target = new Vector3(Input.PointerWorldPosition, Transform.Position.Z) + diffPos;
        if (TopLimitMove is not null)
        {
            var off = TopLimitMove.Position.Y - Transform.Position.Y;
            if (target.Y + off > TopLimit) target.Y = TopLimit - off;
        }
        Transform.Position = Vector3.Lerp(Transform.Position, target, Math.Clamp(Engine.Time.DeltaTime * FollowSpeed, 0f, 1f));
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!bDrag) return;
        bDrag = false;
        // A drag that ends while the finger is still down was taken away (a pop-up opened): the item was
        // not dropped anywhere, so it goes back instead of doing its action behind the pop-up.
        var takenAway = Engine.InputState.PointerDown;
        if (bTestOnlyOnEndDrag && !bIskoriscen && !takenAway)
        {
            TestTarget();
            return;
        }
        CancelInvoke(nameof(TestTarget));
        StartSequence(MoveBack());
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        // A drag cut short by leaving the game sends the item home when the child comes back.
        if (hasFocus && !appFoucs && bDrag && !bIskoriscen)
        {
            bDrag = false;
            CancelInvoke(nameof(TestTarget));
            StartSequence(MoveBack());
        }
        appFoucs = hasFocus;
    }

    /// <summary>Snaps onto the nearest remaining target within reach (the earlier one on a tie), or sends the item back.</summary>
    public void TestTarget()
    {
        if (bIskoriscen) return;
        var at = (TestPoint ?? Transform).Position;
        var best = -1;
        var bestDistance = testDistance;
        for (var i = 0; i < TargetPoint.Length; i++)
        {
            if (TargetPoint[i] is not { SceneObject.IsDestroyed: false } target) continue;
            var d = Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(target.Position.X, target.Position.Y));
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        targetPointIndex = best;
        if (best < 0)
        {
            if (bTestOnlyOnEndDrag) StartSequence(MoveBack());
            return;
        }
        StartSequence(SnapToTarget(TargetPoint[best]!));
    }

    public void StartMoveBack()
    {
        CancelInvoke(nameof(TestTarget));
        StartSequence(MoveBack());
    }

    IEnumerator SnapToTarget(Transform target)
    {
        OneItemEnabledNo = 0;
        bDrag = false;
        CancelInvoke(nameof(TestTarget));
        yield return Wait.EndOfFrame;
        if (IsPitcher && animator is not null)
        {
            yield return Glide(target.Position, null);
            animator.Enabled = true;
            animator.Play(PourType);
            yield return Wait.Seconds(0.5f);
            var sound = SoundManager.Instance;
            sound?.Play_Sound(sound.WaterSound);
            yield return Wait.Seconds(0.9f);
        }
        else if (animationType == MoldType)
        {
            bIskoriscen = true;
            if (SceneObject.Find("MoldHolder2") is { } holder) SceneObject.SetParent(holder, worldPositionStays: true);
            yield return Glide(target.Position, ShrunkInFreezer);
            yield return Wait.Seconds(0.1f);
            Camera.Main?.SceneObject.SendMessage("NextPhase", 5, requireReceiver: false);
        }
    }

    // A third of a second of physics time onto the point, the scale going along when one is given.
    IEnumerator Glide(Vector3 to, Vector3? scaleTo)
    {
        var from = Transform.Position;
        var scaleFrom = Transform.LocalScale;
        var p = 0f;
        while (p < 1f)
        {
            yield return Wait.FixedStep;
            p += 3f * Engine.Time.FixedDeltaTime;
            var u = Math.Min(p, 1f);
            Transform.Position = Vector3.Lerp(from, to, u);
            if (scaleTo is { } s) Transform.LocalScale = Vector3.Lerp(scaleFrom, s, u);
        }
    }

    /// <summary>The pouring animation's water starts: the served cavity fills in a second.</summary>
    public void PitcherFillMold() => StartSequence(WPitcherFillMold());

    IEnumerator WPitcherFillMold()
    {
        if (ServedWater() is not { } water) yield break;
        water.SceneObject.SetActive(true);
        water.LocalScale = Vector3.Zero;
        var j = 0f;
        while (j < 1f)
        {
            j += Engine.Time.DeltaTime;
            water.LocalScale = new Vector3(Math.Min(j, 1f));
            yield return null;
        }
        water.LocalScale = Vector3.One;
    }

    Transform? ServedWater() =>
        targetPointIndex >= 0 && targetPointIndex < TargetPoint.Length && TargetPoint[targetPointIndex] is { SceneObject.IsDestroyed: false } cavity && cavity.SceneObject.Children.Count > 0
            ? cavity.SceneObject.Children[0].Transform
            : null;

    /// <summary>The action animation is over: the pitcher marks its cavity served and goes back, or reports the mould full.</summary>
    public void AnimationFinished()
    {
        if (!IsPitcher)
        {
            if (bMovingBack) return;
            StopAllSequences();
            StartMoveBack();
            return;
        }
        // However the frames fell, a poured cavity is full, and the stream's sound ends with the stream.
        if (ServedWater() is { } water && water.SceneObject.ActiveSelf) water.LocalScale = Vector3.One;
        if (SoundManager.Instance is { WaterSound: { } pouring } sound) sound.Stop_Sound(pouring);
        if (targetPointIndex >= 0 && targetPointIndex < TargetPoint.Length) TargetPoint[targetPointIndex] = null;
        targetPointIndex = -1;
        StopAllSequences();
        if (!Array.Exists(TargetPoint, t => t is { SceneObject.IsDestroyed: false }) && !bMovingBack)
        {
            Camera.Main?.SceneObject.SendMessage("NextPhase", 4, requireReceiver: false);
            bIskoriscen = true;
            return;
        }
        StartMoveBack();
        OneItemEnabledNo = 1;
    }

    IEnumerator MoveBack()
    {
        if (bMovingBack) yield break;
        bMovingBack = true;
        if (IsPitcher && Shadow is not null) bShowShadow = true;
        yield return Wait.EndOfFrame;
        var from = Transform.Position;
        var p = 0f;
        while (p < 1f)
        {
            yield return Wait.FixedStep;
            p += 2f * Engine.Time.FixedDeltaTime;
            Transform.Position = Vector3.Lerp(from, StartPosition, Math.Min(p, 1f));
            if (p > 0.8f && bShowShadow)
            {
                yield return Wait.EndOfFrame;
                if (Shadow is not null) Shadow.Color = new Color(1f, 1f, 1f, Math.Min((p - 0.8f) * 5f, 1f));
            }
        }
        if (ParentOld is { } parent) SceneObject.SetParent(parent.SceneObject, worldPositionStays: true);
        Transform.Position = StartPosition;
        bMovingBack = false;
    }

    IEnumerator HideShadow()
    {
        if (Shadow is null)
        {
            yield return null;
            yield break;
        }
        var f = 1f;
        while (true)
        {
            f -= Engine.Time.DeltaTime * 10f;
            yield return Wait.EndOfFrame;
            Shadow.Color = new Color(1f, 1f, 1f, Math.Max(f, 0f));
            if (f <= 0f) yield break;
        }
    }
}
