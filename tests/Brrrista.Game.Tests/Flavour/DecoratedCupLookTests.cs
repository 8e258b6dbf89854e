using Brrrista.Game.Tests.Decoration;
using Brrrista.Platform.Graphics;

namespace Brrrista.Game.Tests.Flavour;

/// <summary>
/// The decorated cup in the flavour scene looks as it did when the scene guessed from the picture which
/// pixels were plastic. CupLooks/ holds what the window showed then, for the same child's decorations.
/// </summary>
public class DecoratedCupLookTests
{
    static string LooksFolder => Path.Combine(AppContext.BaseDirectory, "Flavour", "CupLooks");

    /// <summary>Decorates the cup by input, as a child would, and goes on with Next to the flavour scene.</summary>
    static CupScene DecorateAndGoOn(string decoration)
    {
        var s = CupScene.Open();
        switch (decoration)
        {
            case "plain": break;
            case "pattern": s.ChoosePattern(0); break;
            case "stickers":
                // Dragged to places of their own: where a new sticker lands is left to chance.
                s.DragAlong(s.ScreenOf(s.PlaceSticker(0)), s.OnCup(-120, 60));
                s.DragAlong(s.ScreenOf(s.PlaceSticker(6)), s.OnCup(110, -90));
                break;
            case "paint":
                s.OpenPainting();
                s.DragAlong(s.OnCup(-250, -200), s.OnCup(0, 100), s.OnCup(250, -150));
                s.Host.Tap(CupScene.PaintPanel + "ContentHolder/ButtonColor8");
                s.DragAlong(s.OnCup(-200, 250), s.OnCup(200, 250));
                s.EndPainting("ButtonAccept");
                break;
            default: throw new ArgumentException(decoration);
        }
        s.WaitForPopUpsToGo();
        s.Host.Tap("Canvas/Content/ButtonNext");
        GameHost.WaitForScene(s.Host, FlavourScene.Name, 400);
        FlavourScene.WaitForPlay(s.Host);
        return s;
    }

    // Compared in blocks of 3 × 3 pixels: the earlier picture went through one more resampling (taken at
    // the decoration's size, drawn at the flavour cup's) and carried the decoration's own outline, so
    // edges sit a pixel apart. The earlier guess also kept the decoration's shadow under the cup and faded
    // some pale stickers and ink, which now show as the child made them: that stays within a few percent
    // of the blocks, off by less than 96. A sticker or a stroke gone, or in another colour, is 150 to 210
    // off; a pale pattern ground drawn solid is off by more than 48 in a tenth of the blocks.
    const int Block = 3, FarOff = 48, MostOff = 96;
    const double MostFarShare = 0.03, MostMean = 8;

    [Theory]
    [InlineData("plain")]
    [InlineData("pattern")]
    [InlineData("stickers")]
    [InlineData("paint")]
    public void The_decorated_cup_looks_in_the_flavour_scene_as_it_did(string decoration)
    {
        using var s = DecorateAndGoOn(decoration);
        var look = CupLook.Of(s.Host);
        var before = Texture.FromPng(File.ReadAllBytes(Path.Combine(LooksFolder, decoration + ".png")));
        Assert.Equal((before.Width, before.Height), (look.Width, look.Height));

        var (mean, farShare, most) = BlockDifference(before, look);
        Assert.True(mean <= MostMean && farShare <= MostFarShare && most <= MostOff,
            $"{decoration}: blocks differ by {mean:0.0} on average, {farShare:P1} by more than {FarOff}, at most by {most:0}");
    }

    // Per block of Block × Block pixels, the largest difference of a channel's average.
    static (double mean, double farShare, double most) BlockDifference(Texture a, Texture b)
    {
        double sum = 0, most = 0;
        int far = 0, blocks = 0;
        Span<int> da = stackalloc int[4], db = stackalloc int[4];
        for (var by = 0; by + Block <= a.Height; by += Block)
            for (var bx = 0; bx + Block <= a.Width; bx += Block)
            {
                da.Clear();
                db.Clear();
                for (var y = by; y < by + Block; y++)
                    for (var x = bx; x < bx + Block; x++)
                    {
                        Color32 pa = a.Pixels[y * a.Width + x], pb = b.Pixels[y * b.Width + x];
                        (da[0], da[1], da[2], da[3]) = (da[0] + pa.R, da[1] + pa.G, da[2] + pa.B, da[3] + pa.A);
                        (db[0], db[1], db[2], db[3]) = (db[0] + pb.R, db[1] + pb.G, db[2] + pb.B, db[3] + pb.A);
                    }
                double d = 0;
                for (var c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(da[c] - db[c]) / (double)(Block * Block));
                sum += d;
                most = Math.Max(most, d);
                if (d > FarOff) far++;
                blocks++;
            }
        return (sum / blocks, far / (double)blocks, most);
    }
}
