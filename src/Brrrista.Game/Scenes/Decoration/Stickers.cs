using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Scenes.Decoration;

/// <summary>Puts new stickers on the cup, each framed by the transform tool, and takes them all off again.</summary>
public sealed class Stickers : Component
{
    /// <summary>A new sticker lands this close to the middle of the holder, in canvas units.</summary>
    public const float PlacementRadius = 100f;

    /// <summary>One template per sticker; index = sticker number.</summary>
    public List<SceneObject> StickerTemplates = new();

    /// <summary>The parent of the stickers on the cup.</summary>
    public Transform? StickersHolder;

    public DecorationTransform? decorationTransform;

    /// <summary>Places a copy of sticker number <paramref name="stickerIndex"/> near the middle of the cup and selects it.</summary>
    public void CreateSticker(int stickerIndex)
    {
        if ((uint)stickerIndex >= (uint)StickerTemplates.Count || StickerTemplates[stickerIndex] is not { IsDestroyed: false } template)
        {
            Log.Warning($"Stickers: there is no sticker number {stickerIndex} (the cup has {StickerTemplates.Count}); nothing is placed");
            return;
        }
        if (StickersHolder is null || decorationTransform is null)
        {
            Log.Warning("Stickers: the sticker holder or the transform tool is not set; nothing is placed");
            return;
        }
        var tool = decorationTransform;
        if (tool.ActiveDecoration?.GetComponent<Decoration>() is { } previous) previous.DeactivateDecoration();

        var sticker = SceneObject.Instantiate(template, StickersHolder.SceneObject);
        sticker.SetActive(true);
        sticker.Transform.LocalScale = Vector3.One;
        var at = InsideUnitCircle(Engine.Device.Random) * PlacementRadius;
        sticker.Transform.LocalPosition = new Vector3(at.X, at.Y, 0);

        tool.ResetDecorationTransform();
        if (sticker.GetComponent<Decoration>() is { } decoration) decoration.decorationTransform = tool;
        tool.ActiveDecoration = sticker;
        tool.ShowDecorationTransformTool();
    }

    /// <summary>Takes every sticker off the cup, the last first, and hides the tool.</summary>
    public void DeleteAllStickers()
    {
        if (StickersHolder is not null)
        {
            var children = StickersHolder.SceneObject.Children;
            for (var i = children.Count - 1; i >= 0; i--) SceneObject.Destroy(children[i]);
        }
        if (decorationTransform is null) return;
        decorationTransform.ActiveDecoration = null;
        decorationTransform.HideDecorationTransformTool();
    }

    static Vector2 InsideUnitCircle(Random random)
    {
        var angle = random.NextDouble() * Math.PI * 2;
        var radius = Math.Sqrt(random.NextDouble());
        return new Vector2((float)(Math.Cos(angle) * radius), (float)(Math.Sin(angle) * radius));
    }
}
