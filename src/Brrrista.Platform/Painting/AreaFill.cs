namespace Brrrista.Platform.Painting;

/// <summary>
/// The connected area around a pixel: every pixel reachable from it through its four neighbours
/// that is of the same kind (inside or outside the mask). A scanline fill with its own stack, so a
/// large area never runs deep in the call stack.
/// </summary>
internal static class AreaFill
{
    /// <summary>
    /// Marks in <paramref name="area"/> (width × height, cleared first) the pixels connected to (x, y)
    /// whose <paramref name="inside"/> value equals that of (x, y). Gives the number marked.
    /// </summary>
    public static int Fill(bool[] inside, int width, int height, int x, int y, bool[] area, Stack<(int X, int Y)> seeds)
    {
        Array.Clear(area);
        seeds.Clear();
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return 0;
        var kind = inside[y * width + x];
        var count = 0;
        seeds.Push((x, y));
        while (seeds.Count > 0)
        {
            var (sx, sy) = seeds.Pop();
            var row = sy * width;
            if (area[row + sx] || inside[row + sx] != kind) continue;
            var left = sx;
            while (left > 0 && !area[row + left - 1] && inside[row + left - 1] == kind) left--;
            var right = sx;
            while (right < width - 1 && !area[row + right + 1] && inside[row + right + 1] == kind) right++;
            for (var i = left; i <= right; i++) area[row + i] = true;
            count += right - left + 1;
            if (sy > 0) PushRuns(inside, area, width, sy - 1, left, right, kind, seeds);
            if (sy < height - 1) PushRuns(inside, area, width, sy + 1, left, right, kind, seeds);
        }
        return count;
    }

    // One seed per run of fillable pixels in the neighbouring row under [left, right].
    static void PushRuns(bool[] inside, bool[] area, int width, int y, int left, int right, bool kind, Stack<(int X, int Y)> seeds)
    {
        var row = y * width;
        var inRun = false;
        for (var i = left; i <= right; i++)
        {
            var fillable = !area[row + i] && inside[row + i] == kind;
            if (fillable && !inRun) seeds.Push((i, y));
            inRun = fillable;
        }
    }
}
