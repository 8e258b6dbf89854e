/*
 * Compares the cup's pixels with an independent calculation of the fill rule. Holding a lever
 * advances the fill step, and each step stamps a mask-shaped block a little higher, overwriting
 * most of the block before it. Expected therefore works out which block was last to touch a row,
 * and AssertCupHolds checks the texture against it with a tint chosen per step. One test pours two
 * flavours to the brim, the other looks at the open surface of a part-filled cup.
 */
using Brrrista.Game.Scenes.Flavour;
using Brrrista.Game.Shell;
using Brrrista.Platform.Graphics;
using static Brrrista.Game.Tests.Flavour.FlavourScene;

namespace Brrrista.Game.Tests.Flavour;

public class FillCupTests
{
    /// <summary>
    /// The cup as the fill rule leaves it: every row holds the last block written over it, that block's
    /// greyscale pixel plus its tint times the mask's alpha, with the mask's alpha.
    /// </summary>
    static Color32 Expected(FillCup fill, Color32[] grey, int x, int row, Func<int, Color> tintOfStep)
    {
        // Block q starts at row q * fillStep, so the last block to reach a row is the highest one
        // starting at or below it. With a step of 2, row 101 belongs to block 50 at mask row 1.
        // Past the final block the cap holds q at the maximum and the mask row keeps growing,
        // which shows the upper part of that block. Blocks count from 1, so rows 0 and 1 stay
        // clear.
        var q = Math.Min(row / fill.fillStep, fill.maxFillQuantity);
        var maskRow = row - q * fill.fillStep;
        if (q < 1 || maskRow >= fill.AddSlushiAlpha!.Height) return default;
        var a = fill.pixelsAdd[maskRow * fill.AddSlushiAlpha.Width + x];
        var g = grey[row * fill.SlushiFillBW!.Width + x].ToColor();
        var t = tintOfStep(q);
        return new Color(g.R + t.R * a, g.G + t.G * a, g.B + t.B * a, a).ToColor32().Premultiplied();
    }

    /// <summary>
    /// Goes through all rows but only each seventh column to keep the check quick, and allows a
    /// difference of 1 per channel for rounding.
    /// </summary>
    static void AssertCupHolds(FillCup fill, Func<int, Color> tintOfStep)
    {
        var grey = fill.SlushiFillBW!.GetPixels32();
        var texture = fill.SlushyImage!.Texture!;
        var width = fill.AddSlushiAlpha!.Width;
        for (var row = 0; row < texture.Height; row++)
            for (var x = 0; x < width; x += 7)
            {
                var want = Expected(fill, grey, x, row, tintOfStep);
                var got = texture.Pixels[row * texture.Width + x];
                Assert.True(Math.Abs(want.R - got.R) <= 1 && Math.Abs(want.G - got.G) <= 1 && Math.Abs(want.B - got.B) <= 1 && Math.Abs(want.A - got.A) <= 1,
                    $"row {row}, x {x}: {got} where the fill rule gives {want}");
            }
    }

    [Fact]
    public void Two_flavours_poured_until_full_leave_two_bands_blended_over_the_mask_height()
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "99;99;0;0;0;0;0;0;0;0;");
        using var host = OpenForPlay(dataDir: runs.DataDir);
        var fill = Fill(host);
        Assert.Equal((2, 240), (fill.fillStep, fill.maxFillQuantity));

        HoldHandle(host, 2, 200);
        var switchedAt = fill.fillQuantity;
        Assert.InRange(switchedAt, 70, 90);
        DragRow(host, 150f, 12, holdStill: true);
        WaitForRest(host);
        Assert.Equal(1, Slider(host).selectedFlavor);
        host.Press(host.ScreenPointOf(Handle(1)));
        host.Until(() => fill.fillQuantity == fill.maxFillQuantity, 1200, "the cup to be full");
        host.Frames(30);
        host.Release();

        Color orange = fill.FlavorColors[1], strawberry = fill.FlavorColors[0];
        var h = fill.AddSlushiAlpha!.Height;
        // After the switch the tint moves from the old flavour to the new one over as many steps
        // as the mask has rows. With 32 rows, a step 16 past the switch is an even mix.
        AssertCupHolds(fill, q => q <= switchedAt ? orange : Color.Lerp(orange, strawberry, (q - switchedAt) / (float)h));
        // One level is used per seven steps, counted across both containers: 240 / 7 is 34,
        // leaving 164 of 198. Counting afresh after a switch at step 80 would use 11 + 22, only
        // 33.
        Assert.Equal(198 - 240 / 7, GameData.FlavorsContainersList[0] + GameData.FlavorsContainersList[1]);
        Assert.False(fill.bAddSlushy);
        Assert.False(Slider(host).bEnableMove);
        Assert.False(Slider(host).bHandleDown);
        Assert.Same(fill.SlushyImage!.Texture, GameData.SlushImage);
        Assert.Equal(240, GameData.SlushFillQuantity);
    }

    [Fact]
    public void A_mask_pixel_with_no_alpha_leaves_the_slush_clear_above_the_surface()
    {
        using var runs = new GameRuns();
        StoreLevels(runs.DataDir, "0;99;0;0;0;0;0;0;0;0;");
        using var host = OpenForPlay(dataDir: runs.DataDir);
        var fill = Fill(host);
        HoldHandle(host, 2, 60);
        var q = fill.fillQuantity;
        var mask = fill.AddSlushiAlpha!;
        var texture = fill.SlushyImage!.Texture!;
        var clear = 0;
        for (var i = 0; i < fill.pixelsAdd.Length; i++)
        {
            if (fill.pixelsAdd[i] != 0) continue;
            // Turns the flat mask index into a column and row, then lifts the row to where the
            // last block was stamped. At step 20, mask row 5 lies on texture row 45.
            int x = i % mask.Width, row = q * fill.fillStep + i / mask.Width;
            Assert.Equal(default, texture.Pixels[row * texture.Width + x]);
            clear++;
        }
        // Without this the loop would pass unnoticed on a mask that has no clear pixel at all.
        Assert.True(clear > 0, "the layer mask has a wavy, open top");
        Assert.Equal(default, texture.Pixels[(q * fill.fillStep + mask.Height) * texture.Width]);
    }
}
