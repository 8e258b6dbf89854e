namespace Brrrista.Platform.Graphics;

/// <summary>An axis-aligned rectangle: X, Y of its lower-left corner, Width and Height.</summary>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    public float XMin => X;
    public float YMin => Y;
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public System.Numerics.Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public System.Numerics.Vector2 Size => new(Width, Height);

    public bool Contains(System.Numerics.Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;

    public static RectF MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public RectF Intersect(RectF o)
    {
        var x0 = Math.Max(XMin, o.XMin);
        var y0 = Math.Max(YMin, o.YMin);
        var x1 = Math.Min(XMax, o.XMax);
        var y1 = Math.Min(YMax, o.YMax);
        return x1 <= x0 || y1 <= y0 ? new RectF(x0, y0, 0, 0) : MinMax(x0, y0, x1, y1);
    }
}

/// <summary>An integer rectangle in texture pixels (rows counted from the bottom).</summary>
public readonly record struct RectInt(int X, int Y, int Width, int Height)
{
    public bool IsEmpty => Width <= 0 || Height <= 0;

    public RectInt Union(RectInt o)
    {
        if (IsEmpty) return o;
        if (o.IsEmpty) return this;
        var x0 = Math.Min(X, o.X);
        var y0 = Math.Min(Y, o.Y);
        var x1 = Math.Max(X + Width, o.X + o.Width);
        var y1 = Math.Max(Y + Height, o.Y + o.Height);
        return new RectInt(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The part both rects cover; no width or height when they do not meet.</summary>
    public RectInt Intersect(RectInt o)
    {
        var x0 = Math.Max(X, o.X);
        var y0 = Math.Max(Y, o.Y);
        var x1 = Math.Min(X + Width, o.X + o.Width);
        var y1 = Math.Min(Y + Height, o.Y + o.Height);
        return new RectInt(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>
    /// The texel of this rect that nearest sampling takes at a point given from 0 to 1 across it (0, 0
    /// its lower-left corner); false for a point outside the rect.
    /// </summary>
    internal bool TryTexelAt(System.Numerics.Vector2 across, out int x, out int y)
    {
        x = y = 0;
        if (!(across.X >= 0 && across.X < 1 && across.Y >= 0 && across.Y < 1)) return false;
        x = Math.Clamp(X + (int)(across.X * Width), X, X + Width - 1);
        y = Math.Clamp(Y + (int)(across.Y * Height), Y, Y + Height - 1);
        return true;
    }
}
