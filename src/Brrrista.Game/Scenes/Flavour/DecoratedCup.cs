using Brrrista.Game.Shell;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Scenes.Flavour;

/// <summary>The cup the child decorated, on the front of the cup that holds the slush.</summary>
internal static class DecoratedCup
{
    // Straight channel values: a pixel whose darkest channel is this light or lighter is the cup's clear
    // plastic; this much darker and it is ink, kept whole; in between it fades.
    const int ClearFrom = 235, InkBelow = 175;

    /// <summary>
    /// Shows the decorated cup's picture, when there is one, as ink on clear plastic: its light parts let
    /// the slush show through, its stickers, patterns and paint keep their colours. Returns the picture
    /// made for it, which the caller lets go of when the scene ends.
    /// </summary>
    public static Texture? Show(Image? front)
    {
        if (GameData.FinishedCupSprite is not { } cup || front is null) return null;
        try
        {
            var clear = ClearPlastic(cup);
            front.Sprite = Sprite.Create(clear, clear.Bounds, cup.Pivot, cup.PixelsPerUnit, cup.Name);
            return clear;
        }
        catch (InvalidOperationException e)
        {
            // Its pixels are on the GPU only: drawn multiplied, its light parts still let the slush through.
            Log.Warning($"The decorated cup's picture cannot be read ({e.Message}); it is drawn over the slush as it is");
            front.Sprite = cup;
            front.BlendMode = BlendMode.Multiply;
            return null;
        }
    }

    static Texture ClearPlastic(Sprite cup)
    {
        var rect = cup.Rect;
        var clear = new Texture(rect.Width, rect.Height, "decorated cup on clear plastic");
        for (var y = 0; y < rect.Height; y++)
        {
            var from = cup.Texture.ReadRow(rect.Y + y).Slice(rect.X, rect.Width);
            var to = clear.WriteRow(y);
            for (var x = 0; x < rect.Width; x++)
            {
                var c = from[x];
                if (c.A == 0) continue;
                var darkest = Math.Min(c.R, Math.Min(c.G, c.B)) * 255 / c.A;
                var keep = Math.Clamp((ClearFrom - darkest) * 256 / (ClearFrom - InkBelow), 0, 256);
                // Premultiplied: scaling every channel keeps the colour and thins it out.
                to[x] = new Color32((byte)(c.R * keep >> 8), (byte)(c.G * keep >> 8), (byte)(c.B * keep >> 8), (byte)(c.A * keep >> 8));
            }
        }
        clear.Apply();
        return clear;
    }
}
