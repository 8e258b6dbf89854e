using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;

namespace Brrrista.Game.Tests.Flavour;

/// <summary>The flavour scene's cup as the window shows it, drawn through the headless host's software rasteriser.</summary>
internal static class CupLook
{
    /// <summary>The window pixels of the cup's rectangle, or of a part of the cup (rows from the bottom, premultiplied).</summary>
    public static Texture Of(HeadlessHost host, string path = FlavourScene.Cup)
    {
        var camera = Camera.Main!;
        var (width, height) = (host.Window.Width, host.Window.Height);
        var pool = host.Engine.GetModule<RenderTexturePool>()!;
        var target = pool.Rent(width, height, "cup look");
        var cup = host.Object(path).Transform;
        var rect = cup.Rect;
        // The window counts rows from the top; the target from the bottom.
        var low = host.ScreenPointOfWorld(cup.TransformPoint(new Vector2(rect.XMin, rect.YMin)));
        var high = host.ScreenPointOfWorld(cup.TransformPoint(new Vector2(rect.XMax, rect.YMax)));
        var from = new RectInt((int)MathF.Floor(low.X), height - (int)MathF.Ceiling(low.Y), (int)MathF.Ceiling(high.X - low.X), (int)MathF.Ceiling(low.Y - high.Y));
        var picture = new Texture(from.Width, from.Height, "cup look");
        camera.TargetTexture = target;
        try
        {
            Assert.True(camera.Render(), "the main camera draws");
            host.Engine.Renderer!.ReadPixels(target, from, picture, 0, 0);
        }
        finally
        {
            camera.TargetTexture = null;
            pool.Return(target);
        }
        return picture;
    }
}
