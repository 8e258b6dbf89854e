using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// A sticker on the cup. At rest its body is kinematic and its shape a trigger; while the finger drags
/// the selected sticker, the body turns dynamic and solid and is pulled towards the finger, so the
/// walls around the cup stop it.
/// </summary>
public sealed class Decoration : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The fastest a sticker follows the finger, in world units a second.</summary>
    public const float MaxPullSpeed = 10f;

    /// <summary>Lets decorations be dragged at all; nothing in the game clears it.</summary>
    public static bool bEnableDrag { get => _bEnableDrag.Value; set => _bEnableDrag.Value = value; }
    static readonly RunStatic<bool> _bEnableDrag = new(true);

    /// <summary>The tool, while this is the selected decoration.</summary>
    public DecorationTransform? decorationTransform;

    /// <summary>Pointer minus position at the start of a drag.</summary>
    public Vector3 dragOffset;

    /// <summary>Where the drag pulls the decoration.</summary>
    public Vector3 destintaion;

    /// <summary>Pull strength.</summary>
    public float sens = 10f;

    public Rigidbody2D? rigdbody;
    public Collider2D? collider;

    /// <summary>True while a drag moves the decoration.</summary>
    public bool bMove;

    protected override void Start()
    {
        rigdbody = GetComponent<Rigidbody2D>();
        collider = GetComponent<Collider2D>();
        destintaion = Transform.Position;
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!bEnableDrag || decorationTransform is null) return;
        var p = eventData.WorldPosition;
        var pos = Transform.Position;
        dragOffset = new Vector3(p.X - pos.X, p.Y - pos.Y, 0);
        rigdbody?.WakeUp();
        if (collider is not null) collider.IsTrigger = false;
        if (rigdbody is not null) rigdbody.IsKinematic = false;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Delta == Vector2.Zero || decorationTransform is null || decorationTransform.bDecorationTransformButtonDown) return;
        bMove = true;
        var p = eventData.WorldPosition;
        destintaion = new Vector3(p.X - dragOffset.X, p.Y - dragOffset.Y, 0);
    }

    public void OnEndDrag(PointerEventData eventData) => DeactivateDecoration();

    protected override void Update()
    {
        if (!bMove) return;
        var pos = Transform.Position;
        var v = new Vector2(destintaion.X - pos.X, destintaion.Y - pos.Y) * sens;
        if (v.Length() > MaxPullSpeed) v = Vector2.Normalize(v) * MaxPullSpeed;
        if (rigdbody is not null) rigdbody.Velocity = v;
        if (decorationTransform is not null) decorationTransform.Transform.Position = Transform.Position;
    }

    /// <summary>Stops the decoration where it is and puts its body to rest.</summary>
    public void DeactivateDecoration()
    {
        rigdbody?.Sleep();
        bMove = false;
        if (collider is not null) collider.IsTrigger = true;
        if (rigdbody is not null)
        {
            rigdbody.Velocity = Vector2.Zero;
            rigdbody.IsKinematic = true;
        }
        destintaion = Transform.Position;
    }
}
