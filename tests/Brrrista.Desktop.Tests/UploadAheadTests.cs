using Brrrista.Platform.Graphics;
using static Brrrista.Desktop.Tests.RendererProbe;

namespace Brrrista.Desktop.Tests;

/// <summary>A picture uploaded ahead goes up in parts over frames and shows whole, however far it got before it is drawn.</summary>
public class UploadAheadTests
{
    // 1024 pixels wide: 512 rows a part, so three parts, each its own colour.
    static Texture ThreeParts()
    {
        var t = new Texture(1024, 1100, "three parts");
        t.FillRect(new RectInt(0, 0, 1024, 512), Color.Red);
        t.FillRect(new RectInt(0, 512, 1024, 512), Color.Green);
        t.FillRect(new RectInt(0, 1024, 1024, 76), Color.Blue);
        t.Apply();
        return t;
    }

    [WindowFact]
    public void A_picture_uploaded_ahead_in_parts_shows_every_part_whether_the_upload_ended_or_not()
    {
        var whole = ThreeParts();
        var begun = ThreeParts();
        var calls = 0;
        var firstDone = false;

        var shot = Draw(r =>
        {
            r.NextFrame();
            firstDone = r.UploadAhead(begun); // one part, then drawn: the rest goes with the draw
            while (!r.UploadAhead(whole)) calls++;
            r.NextFrame();
            r.Begin(null, Color.Black);
            r.DrawQuad(whole, whole.Bounds, Rect(0, 0, 100, 220), Color.White);
            r.DrawQuad(begun, begun.Bounds, Rect(120, 0, 100, 220), Color.White);
            r.End();
        });

        Assert.Multiple(
            () => Assert.False(firstDone, "a picture of three parts went up at once"),
            () => Assert.Equal(2, calls),
            () => Assert.NotNull(whole.GpuCopy));
        foreach (var x in new[] { 50, 170 })
        {
            AssertNear(Color.Blue, At(shot, x, 5), "the last part, at the top");
            AssertNear(Color.Green, At(shot, x, 110), "the middle part");
            AssertNear(Color.Red, At(shot, x, 200), "the first part, at the bottom");
        }
    }
}
