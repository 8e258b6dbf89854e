/*
 * Keeps a CPU surface of premultiplied pixels and stencil levels for each render texture drawn to,
 * and rasterizes transformed quads into it. Begin selects the surface and starts a fresh State,
 * saving the one in use so passes can nest; SetClip, SetBlendMode and the mask calls alter that
 * State until End restores the saved one. DrawQuad filters quads, records those that shape a mask,
 * and leaves the pixel work to Fill, which acts by the current mask pass. PopMask replays the
 * recorded shapes through Fill to undo their stencil levels, and ReadPixels copies surface rows
 * into a texture.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Hosting;

/// <summary>
/// Draws quads into CPU copies of render textures, so that a headless capture holds a real picture: the
/// GPU renderer's rules on the CPU (nearest texels, premultiplied blend modes, the scissor, masks as
/// stencil levels raised where a shape's texels pass the alpha test). Texts are left out. A loop per
/// pixel: right for captures, not for every frame.
/// </summary>
internal sealed class SoftwareRasterizer
{
    /// <summary>
    /// Weak keys: a surface lives as long as its render texture and does not keep that texture
    /// alive.
    /// </summary>
    readonly ConditionalWeakTable<RenderTexture, Surface> _surfaces = new();
    readonly Stack<State> _outer = new();
    /// <summary>
    /// Used as a stack shared by nested passes: ShapeBase and ShapeStart mark where a pass's and a
    /// mask's entries begin.
    /// </summary>
    readonly List<ShapeQuad> _shapes = new();
    State _s;

    sealed class Surface(int width, int height)
    {
        public readonly int Width = width, Height = height;
        public readonly Color32[] Pixels = new Color32[width * height]; // row 0 at the top, as target pixels count
        public readonly byte[] Stencil = new byte[width * height];
    }

    readonly record struct ShapeQuad(Texture Texture, RectInt Source, Matrix3x2 QuadToTarget);

    struct State
    {
        public Surface Surface;
        public BlendMode Blend;
        public RectInt? Clip;
        public MaskNesting Masks;
        public int ShapeBase;
        public bool StencilCleared;
        public int[] ShapeStart;
        public byte[] Reference;
    }

    /// <summary>True between a Begin and its End.</summary>
    public bool Drawing { get; private set; }

    public void Begin(RenderTexture target, Color? clear)
    {
        if (Drawing) _outer.Push(_s);
        Drawing = true;
        var surface = _surfaces.GetValue(target, t => new Surface(t.Width, t.Height));
        // The arrays must be new each time, since the State pushed above is a struct copy that
        // still points at its own; MaxDepth + 1 entries let Depth itself be the index.
        _s = new State { Surface = surface, ShapeBase = _shapes.Count, ShapeStart = new int[MaskNesting.MaxDepth + 1], Reference = new byte[MaskNesting.MaxDepth + 1] };
        if (clear is { } c)
        {
            Array.Fill(surface.Pixels, Premultiply(c));
            Array.Clear(surface.Stencil);
            _s.StencilCleared = true;
        }
    }

    public void End()
    {
        if (!Drawing) return;
        while (_s.Masks.AnyOpen) PopMask();
        _shapes.RemoveRange(_s.ShapeBase, _shapes.Count - _s.ShapeBase);
        if (_outer.TryPop(out var outer)) _s = outer;
        else Drawing = false;
    }

    public void SetClip(RectInt? clip) => _s.Clip = clip;

    public void SetBlendMode(BlendMode mode) => _s.Blend = mode;

    public void PushMask(float alphaThreshold)
    {
        if (!_s.Masks.Push()) return;
        // Without a clear in Begin the stencil may hold old levels, so the first mask wipes it;
        // later masks must not, as they build on the levels of the outer ones.
        if (!_s.StencilCleared)
        {
            Array.Clear(_s.Surface.Stencil);
            _s.StencilCleared = true;
        }
        _s.ShapeStart[_s.Masks.Depth] = _shapes.Count;
        _s.Reference[_s.Masks.Depth] = Color32.ToByte(alphaThreshold);
    }

    public void EndMaskShape() => _s.Masks.EndShape();

    public void PopMask()
    {
        if (!_s.Masks.Pop()) return;
        var start = _s.ShapeStart[_s.Masks.Depth];
        // Runs between Pop and Lowered because Fill takes its pass and depth from Masks; going
        // over the same texels takes back the level the shapes raised.
        for (var i = start; i < _shapes.Count; i++) Fill(_shapes[i].Texture, _shapes[i].Source, _shapes[i].QuadToTarget, Color.White);
        _shapes.RemoveRange(start, _shapes.Count - start);
        _s.Masks.Lowered();
    }

    public void DrawQuad(Texture texture, RectInt source, in Matrix3x2 quadToTarget, Color tint)
    {
        if (!Drawing || _s.Masks.Pass == MaskPass.Skip || source.IsEmpty) return;
        // The zero-alpha test below is for visible quads only: a shape with a fully transparent
        // tint still masks.
        if (_s.Masks.Pass == MaskPass.Raise)
        {
            _shapes.Add(new ShapeQuad(texture, source, quadToTarget));
            tint = Color.White; // a shape counts its texels' own alpha
        }
        else if (tint.A <= 0) return;
        if (ReferenceEquals(texture.RenderTarget is { } rt ? Find(rt) : null, _s.Surface)) return; // not into itself
        Fill(texture, source, quadToTarget, tint);
    }

    Surface? Find(RenderTexture target) => _surfaces.TryGetValue(target, out var s) ? s : null;

    void Fill(Texture texture, RectInt source, in Matrix3x2 quadToTarget, Color tint)
    {
        // A matrix with no inverse squashes the quad to a line or point, which has no area to
        // fill.
        if (!Matrix3x2.Invert(quadToTarget, out var toQuad)) return;
        var surface = _s.Surface;
        var shown = texture.RenderTarget is { } rt ? Find(rt) : null;
        if (texture.RenderTarget is not null && shown is null) return; // a target never drawn shows nothing

        // The pixels the quad may cover, inside the target and the clip.
        Span<Vector2> corners = [quadToTarget.Translation, Vector2.Transform(Vector2.UnitX, quadToTarget), Vector2.Transform(Vector2.UnitY, quadToTarget), Vector2.Transform(Vector2.One, quadToTarget)];
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (var c in corners)
        {
            minX = MathF.Min(minX, c.X);
            minY = MathF.Min(minY, c.Y);
            maxX = MathF.Max(maxX, c.X);
            maxY = MathF.Max(maxY, c.Y);
        }
        // Bounds are rounded outwards and the pixel centre test in the loop decides: a quad from x
        // 2.6 to 5.4 gives columns 2 to 5, but only centres 3.5 and 4.5 fall inside, so columns 3
        // and 4 are drawn.
        var x0 = Math.Max(0, (int)MathF.Floor(minX));
        var y0 = Math.Max(0, (int)MathF.Floor(minY));
        var x1 = Math.Min(surface.Width, (int)MathF.Ceiling(maxX));
        var y1 = Math.Min(surface.Height, (int)MathF.Ceiling(maxY));
        if (_s.Clip is { } clip)
        {
            x0 = Math.Max(x0, clip.X);
            y0 = Math.Max(y0, clip.Y);
            x1 = Math.Min(x1, clip.X + clip.Width);
            y1 = Math.Min(y1, clip.Y + clip.Height);
        }

        var tintPremul = new Vector4(tint.R * tint.A, tint.G * tint.A, tint.B * tint.A, tint.A);
        var pass = _s.Masks.Pass;
        var depth = _s.Masks.Depth;
        var reference = _s.Reference[Math.Max(depth, 0)];
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                if (!source.TryTexelAt(Vector2.Transform(new Vector2(x + 0.5f, y + 0.5f), toQuad), out var tx, out var ty)) continue;
                // Rows count from the bottom in a texture; a render target's surface keeps its top row first.
                var texel = shown is not null ? shown.Pixels[(shown.Height - 1 - ty) * shown.Width + tx] : texture.Pixels[ty * texture.Width + tx];
                var i = y * surface.Width + x;
                switch (pass)
                {
                    case MaskPass.Raise:
                        // Raising only from depth - 1 keeps a nested mask inside its parent and
                        // counts overlapping shapes once: at depth 2 a pixel at 1 becomes 2, a
                        // second shape leaves it at 2, and a pixel at 0 stays out.
                        if (texel.A > reference && surface.Stencil[i] == depth - 1) surface.Stencil[i]++;
                        continue;
                    case MaskPass.Lower:
                        if (texel.A > reference && surface.Stencil[i] == depth) surface.Stencil[i]--;
                        continue;
                    case MaskPass.Inside when surface.Stencil[i] != depth:
                        continue;
                }
                surface.Pixels[i] = Blend(surface.Pixels[i], new Vector4(texel.R, texel.G, texel.B, texel.A) / 255f * tintPremul, _s.Blend);
            }
        }
    }

    static Color32 Blend(Color32 under, Vector4 src, BlendMode mode)
    {
        // Both colours are premultiplied. Red at half alpha (0.5, 0, 0, 0.5) over opaque blue
        // gives (0.5, 0, 0.5) by default, (0.5, 0, 1) with Additive and (0, 0, 0.5) with Multiply;
        // alpha comes to 1 in each case.
        var dst = new Vector4(under.R, under.G, under.B, under.A) / 255f;
        var keep = 1 - src.W;
        var rgb = mode switch
        {
            BlendMode.Additive => new Vector3(src.X, src.Y, src.Z) + new Vector3(dst.X, dst.Y, dst.Z),
            BlendMode.Multiply => new Vector3(src.X * dst.X, src.Y * dst.Y, src.Z * dst.Z) + new Vector3(dst.X, dst.Y, dst.Z) * keep,
            _ => new Vector3(src.X, src.Y, src.Z) + new Vector3(dst.X, dst.Y, dst.Z) * keep,
        };
        return new Color32(Color32.ToByte(rgb.X), Color32.ToByte(rgb.Y), Color32.ToByte(rgb.Z), Color32.ToByte(src.W + dst.W * keep));
    }

    static Color32 Premultiply(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Color32(Color32.ToByte(c.R * a), Color32.ToByte(c.G * a), Color32.ToByte(c.B * a), Color32.ToByte(a));
    }

    /// <summary>Copies a rectangle of a target (rows from the bottom) into a texture at (toX, toY), as the GPU renderer does.</summary>
    public void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY)
    {
        var surface = Find(source);
        var area = source.ReadBackArea(from, into, toX, toY);
        if (area.IsEmpty) return;
        // Moves the destination by as much as the area's start was cut: with from.X -3, toX 10 and
        // an area starting at 0, dx is 13, so the remaining texels keep their places.
        var dx = toX + (area.X - from.X);
        var dy = toY + (area.Y - from.Y);
        for (var row = 0; row < area.Height; row++)
        {
            var to = into.Pixels.AsSpan((dy + row) * into.Width + dx, area.Width);
            // Surface rows run from the top, so row 0 of a target 64 high is surface row 63, and
            // each further row steps one up.
            if (surface is null) to.Clear(); // never drawn: transparent
            else surface.Pixels.AsSpan((source.Height - 1 - (area.Y + row)) * source.Width + area.X, area.Width).CopyTo(to);
        }
        into.Apply(new RectInt(dx, dy, area.Width, area.Height));
    }
}
