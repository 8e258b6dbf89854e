using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>
/// An item button of the slush decoration's menu that can be pulled up out of the row: a drag that starts
/// upwards carries the piece on the finger and drops it where the finger lets go on the slush (the piece
/// is picked, as a tap on the button picks it). A drag along the row scrolls the row as before.
/// </summary>
public sealed class MenuItemDrag : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The button's number in the row, from 1.</summary>
    public int btnNo;

    public SelectDecorationMenu? menu;

    /// <summary>The piece that follows the finger while it is carried.</summary>
    public Image? ghost;

    bool _carrying;

    ScrollRect? Row => menu?.scrollRect;

    public void OnInitializePotentialDrag(PointerEventData eventData) => Row?.OnInitializePotentialDrag(eventData);

    public void OnBeginDrag(PointerEventData eventData)
    {
        var away = World(eventData.Position) - World(eventData.PressPosition);
        _carrying = away.Y > MathF.Abs(away.X) && menu?.slushDecorationScene is { bEnableDecorationDrops: true };
        if (!_carrying)
        {
            Row?.OnBeginDrag(eventData);
            return;
        }
        menu!.MenuButtonClick(btnNo);
        if (ghost is null) return;
        ghost.Sprite = menu.slushDecorationScene!.sNewDecoration;
        ghost.SceneObject.SetActive(true);
        ghost.SceneObject.SetAsLastSibling();
        Follow(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (_carrying) Follow(eventData);
        else Row?.OnDrag(eventData);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (!_carrying)
        {
            Row?.OnEndDrag(eventData);
            return;
        }
        _carrying = false;
        ghost?.SceneObject.SetActive(false);
        // A finger let go by an opening pop-up places nothing behind it.
        if (!eventData.LetGo) menu?.slushDecorationScene?.DropDecoration(World(eventData.Position));
    }

    void Follow(PointerEventData eventData)
    {
        if (ghost is null) return;
        var at = World(eventData.Position);
        ghost.Transform.Position = new Vector3(at, ghost.Transform.Position.Z);
    }

    static Vector2 World(Vector2 pixel) => Camera.Main is { } cam ? cam.ScreenToWorldPoint(pixel) : pixel;
}
