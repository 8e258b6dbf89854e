using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Preparation;

/// <summary>
/// The knife on the cutting board: turns the finger's drag into the height the knife should follow.
/// A drag that was refused once (the knife was busy) stays dead until the finger is lifted.
/// </summary>
public sealed class Knife : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    // The finger moves less than the knife: a short stroke cuts the whole fruit.
    const float FingerHeightFactor = 1.4f;

    /// <summary>Whether the knife accepts drags at all; the cutting scene switches it.</summary>
    public static bool bEnableDrag { get => _bEnableDrag.Value; set => _bEnableDrag.Value = value; }
    static readonly RunStatic<bool> _bEnableDrag = new();

    public CutFruitScene? cfs;

    /// <summary>Knife position minus the finger's world position at drag start.</summary>
    public Vector3 diffPos;

    public bool bDrag;

    protected override void Start() => cfs = Camera.Main?.GetComponent<CutFruitScene>();

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (!bEnableDrag)
        {
            bDrag = false;
            return;
        }
        bDrag = true;
        diffPos = Transform.Position - new Vector3(PointerWorld(), 0);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!bEnableDrag)
        {
            bDrag = false;
            return;
        }
        if (bDrag) cfs?.MoveKnife(PointerWorld().Y * FingerHeightFactor + diffPos.Y);
    }

    public void OnEndDrag(PointerEventData eventData) => bDrag = false;

    static Vector2 PointerWorld() => Input.PointerWorldPosition;
}
