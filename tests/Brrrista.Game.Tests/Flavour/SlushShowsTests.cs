using Brrrista.Game.Shell;
using Brrrista.Game.Tests.Decoration;
using Brrrista.Platform.Graphics;
using static Brrrista.Game.Tests.Flavour.FlavourScene;

namespace Brrrista.Game.Tests.Flavour;

/// <summary>Whatever the child printed on the cup, the slush poured into it shows.</summary>
public class SlushShowsTests
{
    const string Inside = Cup + "/SlushMask"; // where the slush can be seen

    // A change of 48 in a channel (a fifth of its range) is plain at a glance; a fifth of the cup's
    // inside is a part a child sees fill, such as the clear gaps between a rainbow's bands.
    const int ClearChange = 48;
    const double ClearShare = 0.2;

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void Filling_a_cup_with_any_pattern_stickers_and_paint_shows_clearly(int pattern)
    {
        var flavour = pattern + 1; // the navy stars get the blueberry slush, the closest colour of all
        using var runs = new GameRuns();
        var levels = new int[10];
        levels[flavour - 1] = 99;
        StoreLevels(runs.DataDir, string.Join(';', levels) + ";");
        using var s = CupScene.Open(runs.DataDir);
        s.ChoosePattern(pattern);
        s.PlaceSticker(pattern);
        s.PlaceSticker(15 - pattern);
        s.OpenPainting();
        s.DragAlong(s.OnCup(-250, -250), s.OnCup(0, 0), s.OnCup(250, -250));
        s.EndPainting("ButtonAccept");
        GameData.selectedFlavor = flavour; // the container in the middle when the flavours come
        s.Host.Tap("Canvas/Content/ButtonNext");
        var host = s.Host;
        GameHost.WaitForScene(host, Name, 400);
        WaitForPlay(host);
        WaitForRest(host);
        var empty = CupLook.Of(host, Inside);
        host.Press(host.ScreenPointOf(Handle(flavour)));
        // Nearly full: a full cup hops and throws stars over itself.
        host.Until(() => Fill(host).fillQuantity >= Fill(host).maxFillQuantity - 4, 1200, "the cup to be nearly full");
        host.Release();
        host.Frames(2); // the stream has gone
        var full = CupLook.Of(host, Inside);

        var changed = 0;
        for (var i = 0; i < empty.Pixels.Length; i++)
        {
            Color32 a = empty.Pixels[i], b = full.Pixels[i];
            if (Math.Max(Math.Abs(a.R - b.R), Math.Max(Math.Abs(a.G - b.G), Math.Abs(a.B - b.B))) >= ClearChange) changed++;
        }
        var share = changed / (double)empty.Pixels.Length;
        Assert.True(share >= ClearShare, $"pattern {pattern}: {share:P1} of the cup's inside changed clearly");
    }
}
