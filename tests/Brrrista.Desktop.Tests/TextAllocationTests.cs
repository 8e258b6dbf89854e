/*
 * Plays the same animation twice in one GPU job and compares the bytes allocated. The first pass
 * may fill the renderer's caches, and the second must find everything there. Both passes must
 * share one job, since each job gets a fresh renderer.
 */
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Desktop.Tests;

/// <summary>Text that grows and shrinks in an animation draws from a few font sizes and, once seen, allocates nothing.</summary>
public class TextAllocationTests
{
    [WindowFact]
    public void A_text_scaled_by_an_opening_animation_allocates_nothing_the_second_time()
    {
        // The -1 cannot pass for a measured zero.
        long firstTime = 0, secondTime = -1;
        GpuWindow.Run(r =>
        {
            firstTime = Opening(r);
            secondTime = Opening(r);
        });

        Assert.True(firstTime > 0, "the first opening lays out and rasterises the sizes it meets");
        Assert.Equal(0, secondTime);
    }

    // A pop-up's title and wrapped message growing from half size with an overshoot, frame by frame, outlined.
    static long Opening(MonoGameRenderer r)
    {
        // The counter covers only the calling thread, so it has to be read inside the job, on the
        // window's thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame <= 24; frame++)
        {
            var t = frame / 24f;
            // Runs from 0.5 at t = 0 to 1 at t = 1, peaking near 1.05 around frame 14. The title
            // thus grows from 24 to about 50 pixels and settles at 48.
            var scale = 0.5f + 0.5f * (1 + 2.7f * MathF.Pow(t - 1, 3) + 1.7f * MathF.Pow(t - 1, 2));
            r.NextFrame();
            r.Begin(null, Color.Black);
            r.DrawText(new TextDraw
            {
                Text = "Brrrista",
                Box = new RectF(10, 10, 300 * scale, 60 * scale),
                PixelSize = 48 * scale,
                Color = Color.White,
                OutlineColor = Color.Red,
                OutlineWidth = 4 * scale,
                Wrap = false,
            });
            r.DrawText(new TextDraw
            {
                Text = "A message that wraps over a few lines in its box",
                Box = new RectF(10, 80, 200 * scale, 150 * scale),
                PixelSize = 24 * scale,
                Alignment = TextAnchor.UpperLeft,
                Color = Color.White,
                Wrap = true,
            });
            r.End();
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
