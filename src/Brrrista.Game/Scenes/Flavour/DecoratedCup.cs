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
    /// Shows the decorated cup's picture, when there is one, as ink on clear plastic: its pale ground lets
    /// the slush show through, its stickers, patterns and paint keep their colours, white ones too. Returns the picture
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

    /// <summary>A pale patch is the cup's ground when it reaches across at least this share of the picture's width.</summary>
    const float GroundSpan = 0.5f;

    static Texture ClearPlastic(Sprite cup)
    {
        var rect = cup.Rect;
        int w = rect.Width, h = rect.Height;
        var keep = new int[w * h];
        var from = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            cup.Texture.ReadRow(rect.Y + y).Slice(rect.X, w).CopyTo(from.AsSpan(y * w, w));
            for (var x = 0; x < w; x++)
            {
                var c = from[y * w + x];
                if (c.A == 0) continue;
                var darkest = Math.Min(c.R, Math.Min(c.G, c.B)) * 255 / c.A;
                keep[y * w + x] = Math.Clamp((ClearFrom - darkest) * 256 / (ClearFrom - InkBelow), 0, 256);
            }
        }
        KeepPaleInk(from, keep, w, h);

        var clear = new Texture(w, h, "decorated cup on clear plastic");
        for (var y = 0; y < h; y++)
        {
            var to = clear.WriteRow(y);
            for (var x = 0; x < w; x++)
            {
                var c = from[y * w + x];
                var k = keep[y * w + x];
                // Premultiplied: scaling every channel keeps the colour and thins it out.
                to[x] = new Color32((byte)(c.R * k >> 8), (byte)(c.G * k >> 8), (byte)(c.B * k >> 8), (byte)(c.A * k >> 8));
            }
        }
        clear.Apply();
        return clear;
    }

    // Light alone does not tell the ground from a white sticker or white paint: the ground runs across
    // the cup (the plain plastic, a pattern's stripes or waves), while white ink is a patch inside its
    // outline. Pale patches (touching pixels, corners too) that stay narrow are ink and keep their colour.
    static void KeepPaleInk(Color32[] from, int[] keep, int w, int h)
    {
        var seen = new bool[w * h];
        var patch = new List<int>();
        var todo = new Stack<int>();
        for (var start = 0; start < w * h; start++)
        {
            if (seen[start] || !IsPale(from, keep, start)) continue;
            patch.Clear();
            seen[start] = true;
            todo.Push(start);
            int left = w, right = -1;
            while (todo.TryPop(out var i))
            {
                patch.Add(i);
                int x = i % w, y = i / w;
                left = Math.Min(left, x);
                right = Math.Max(right, x);
                for (var dy = -1; dy <= 1; dy++)
                    for (var dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h) continue;
                        var n = ny * w + nx;
                        if (seen[n] || !IsPale(from, keep, n)) continue;
                        seen[n] = true;
                        todo.Push(n);
                    }
            }
            if (right - left + 1 >= GroundSpan * w) continue;
            foreach (var i in patch) keep[i] = 256;
        }
    }

    static bool IsPale(Color32[] from, int[] keep, int i) => from[i].A > 0 && keep[i] < 256;
}
