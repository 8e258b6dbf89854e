using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework.Graphics;
using NVector2 = System.Numerics.Vector2;
using PColor = Brrrista.Platform.Graphics.Color;
using Matrix3x2 = System.Numerics.Matrix3x2;
using Texture = Brrrista.Platform.Graphics.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Brrrista.Desktop;

/// <summary>
/// Draws the engine's quads and texts with the GPU: one batch of textured quads, split where the texture,
/// the clip, the blend mode, a mask or the target changes. Colours are premultiplied throughout, as the
/// textures are. Masks are stencil levels: a mask's shape raises the stencil by one where its texels pass
/// an alpha test and the outer masks already hold, the content inside draws where the stencil equals the
/// depth, and closing the mask draws the shape again to lower it back.
/// </summary>
internal sealed class MonoGameRenderer : IRenderer, IFontStashRenderer2, IDisposable
{
    const int MaxQuads = 2048;

    /// <summary>Art pixels let go after their upload that make a full collection worth its while.</summary>
    const long CollectAfterDroppedBytes = 4 << 20;

    static readonly short[] QuadIndices = MakeIndices();

    readonly GraphicsDevice _device;
    readonly BasicEffect _effect;
    readonly AlphaTestEffect _alphaTest;
    readonly FontSet _fonts;
    readonly VertexPositionColorTexture[] _vertices = new VertexPositionColorTexture[MaxQuads * 4];
    readonly RasterizerState _unclipped = new() { CullMode = CullMode.None, ScissorTestEnable = false };
    readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    readonly Stack<OuterTarget> _outer = new(4);
    readonly BlendState _additive = new()
    {
        ColorSourceBlend = Blend.One, ColorDestinationBlend = Blend.One,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };
    readonly BlendState _multiply = new()
    {
        ColorSourceBlend = Blend.DestinationColor, ColorDestinationBlend = Blend.InverseSourceAlpha,
        AlphaSourceBlend = Blend.One, AlphaDestinationBlend = Blend.InverseSourceAlpha,
    };
    readonly BlendState _noColour = new() { ColorWriteChannels = ColorWriteChannels.None };
    readonly DepthStencilState?[] _raise = new DepthStencilState?[MaskNesting.MaxDepth + 1];
    readonly DepthStencilState?[] _inside = new DepthStencilState?[MaskNesting.MaxDepth + 1];
    readonly DepthStencilState?[] _lower = new DepthStencilState?[MaskNesting.MaxDepth + 1];
    // Per open mask, counted over the nested targets too (a capture inside a mask opens its own).
    readonly int[] _shapeStart = new int[4 * MaskNesting.MaxDepth + 1];
    readonly byte[] _shapeReference = new byte[4 * MaskNesting.MaxDepth + 1];
    int _levelBase;      // masks open in the targets this one interrupted

    // The quads of the open masks' shapes, kept to draw them again when each mask closes.
    VertexPositionColorTexture[] _shapeVertices = new VertexPositionColorTexture[64 * 4];
    Texture2D[] _shapeTextures = new Texture2D[64];
    int _shapeQuads;

    BlendMode _blend;
    MaskNesting _masks;
    bool _stencilCleared;

    int _quadCount;
    Texture2D? _batchTexture;
    bool _drawing;
    RenderTexture? _target;
    int _targetWidth, _targetHeight;
    RectInt? _clip;
    int _frame;
    long _droppedPixelBytes;
    Color32[] _staging = [];
    Color32[] _readBack = [];

    // Where the glyph quads of the text being drawn go: rotation about the text box, then placement.
    Matrix3x2 _textTransform = Matrix3x2.Identity;
    bool _textTransformed;

    public MonoGameRenderer(GraphicsDevice device, byte[] fontFile)
    {
        _device = device;
        _effect = new BasicEffect(device)
        {
            TextureEnabled = true,
            VertexColorEnabled = true,
            LightingEnabled = false,
            World = XMatrix.Identity,
            View = XMatrix.Identity,
        };
        _alphaTest = new AlphaTestEffect(device)
        {
            VertexColorEnabled = true,
            AlphaFunction = CompareFunction.Greater,
            World = XMatrix.Identity,
            View = XMatrix.Identity,
        };
        _fonts = new FontSet(fontFile);
    }

    /// <summary>Quads sent to the GPU in the last frame, and how many draw calls they took.</summary>
    public int QuadsLastFrame { get; private set; }
    public int BatchesLastFrame { get; private set; }

    /// <summary>Rectangles and texels uploaded to GPU textures since the renderer was made.</summary>
    public int RectsUploaded { get; private set; }
    public long TexelsUploaded { get; private set; }

    int _quadsThisFrame, _batchesThisFrame;

    GraphicsDevice IFontStashRenderer2.GraphicsDevice => _device;

    /// <summary>Starts a new frame: each changed texture is uploaded at most once per frame.</summary>
    public void NextFrame()
    {
        CollectDroppedPixels();
        _frame++;
        QuadsLastFrame = _quadsThisFrame;
        BatchesLastFrame = _batchesThisFrame;
        _quadsThisFrame = _batchesThisFrame = 0;
    }

    public void Begin(RenderTexture? target, PColor? clear)
    {
        Flush();
        // A capture drawn in the middle of another target's drawing: that one resumes afterwards, masks
        // and all (each target has a stencil of its own).
        if (_drawing)
        {
            _outer.Push(new OuterTarget(_target, _clip, _blend, _masks));
            _levelBase += _masks.Depth;
        }
        _drawing = true;
        _blend = BlendMode.Normal;
        _masks = default;
        _stencilCleared = false;
        Bind(target);
        if (clear is { } c)
        {
            _device.Clear(ClearOptions.Target | ClearOptions.Stencil, Premultiply(c), 0, 0);
            _stencilCleared = true;
        }
    }

    public void End()
    {
        if (!_drawing) return;
        Flush();
        while (_masks.AnyOpen) PopMask(); // unbalanced masks must not leak into the next target
        SetClip(null);
        if (_outer.TryPop(out var outer))
        {
            Bind(outer.Target);
            SetClip(outer.Clip);
            _blend = outer.Blend;
            _masks = outer.Masks;
            _levelBase -= _masks.Depth;
            _masks.EndShape();
            _stencilCleared = true;
        }
        else
        {
            _drawing = false;
            // MonoGame refuses to present while a render target is bound: a capture drawn last in a
            // frame (or a test's target) hands the window back.
            if (_target is not null) Bind(null);
        }
    }

    public void SetBlendMode(BlendMode mode)
    {
        if (mode == _blend) return;
        Flush();
        _blend = mode;
    }

    public void PushMask(float alphaThreshold)
    {
        Flush();
        // Too deep: this mask and the ones inside it are left out; its shape is not drawn.
        if (!_masks.Push(room: Level + 1 < _shapeStart.Length)) return;
        if (!_stencilCleared)
        {
            // A target drawn without a clear colour still starts its masks from an empty stencil. MonoGame's
            // Clear opens the scissor and the stencil state for the clear and puts them back afterwards.
            _device.Clear(ClearOptions.Stencil, XColor.Transparent, 0, 0);
            _stencilCleared = true;
        }
        _shapeStart[Level] = _shapeQuads;
        _shapeReference[Level] = Color32.ToByte(alphaThreshold);
    }

    public void EndMaskShape()
    {
        Flush();
        _masks.EndShape();
    }

    public void PopMask()
    {
        Flush();
        // The shape again, lowering the stencil where it raised it.
        if (!_masks.Pop()) return;
        var start = _shapeStart[Level];
        for (var q = start; q < _shapeQuads; q++)
        {
            var i = Reserve(_shapeTextures[q]) * 4;
            Array.Copy(_shapeVertices, q * 4, _vertices, i, 4);
        }
        Flush();
        Array.Clear(_shapeTextures, start, _shapeQuads - start);
        _shapeQuads = start;
        _masks.Lowered();
    }

    // The innermost open mask among all targets.
    int Level => _levelBase + _masks.Depth;

    void KeepShapeQuad(Texture2D texture, int vertex)
    {
        if (_shapeQuads == _shapeTextures.Length)
        {
            Array.Resize(ref _shapeTextures, _shapeQuads * 2);
            Array.Resize(ref _shapeVertices, _shapeQuads * 2 * 4);
        }
        _shapeTextures[_shapeQuads] = texture;
        Array.Copy(_vertices, vertex, _shapeVertices, _shapeQuads * 4, 4);
        _shapeQuads++;
    }

    void Bind(RenderTexture? target)
    {
        _target = target;
        if (target is null)
        {
            _device.SetRenderTarget(null);
            _targetWidth = _device.PresentationParameters.BackBufferWidth;
            _targetHeight = _device.PresentationParameters.BackBufferHeight;
        }
        else
        {
            var rt = GpuTarget(target);
            _device.SetRenderTarget(rt);
            _targetWidth = rt.Width;
            _targetHeight = rt.Height;
        }
        _device.BlendState = BlendState.AlphaBlend; // premultiplied: One, InverseSourceAlpha
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        Unclip();
        _effect.Projection = XMatrix.CreateOrthographicOffCenter(0, _targetWidth, _targetHeight, 0, -1, 1);
        _alphaTest.Projection = _effect.Projection;
    }

    RenderTarget2D GpuTarget(RenderTexture target)
    {
        if (target.GpuHandle is GpuObject { Texture: RenderTarget2D { IsDisposed: false } rt } && rt.GraphicsDevice == _device) return rt;
        // Depth and stencil because masks are stencil levels; PreserveContents so that binding the target
        // again (after a capture in the middle of it) keeps what was drawn.
        rt = new RenderTarget2D(_device, target.Width, target.Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
        target.GpuHandle = new GpuObject(rt, _live);
        return rt;
    }

    public void SetClip(RectInt? clip)
    {
        if (clip == _clip) return;
        Flush();
        _clip = clip;
        if (clip is not { } c)
        {
            Unclip();
            return;
        }
        var x0 = Math.Clamp(c.X, 0, _targetWidth);
        var y0 = Math.Clamp(c.Y, 0, _targetHeight);
        var x1 = Math.Clamp(c.X + Math.Max(0, c.Width), x0, _targetWidth);
        var y1 = Math.Clamp(c.Y + Math.Max(0, c.Height), y0, _targetHeight);
        _device.ScissorRectangle = new XRectangle(x0, y0, x1 - x0, y1 - y0);
        _device.RasterizerState = _clipped;
    }

    // MonoGame does not always turn GL's scissor test off again (a clear restores the old rectangle),
    // so the rectangle is opened to the whole target as well.
    void Unclip()
    {
        _clip = null;
        _device.ScissorRectangle = new XRectangle(0, 0, _targetWidth, _targetHeight);
        _device.RasterizerState = _unclipped;
    }

    public void DrawQuad(Texture texture, RectInt source, in Matrix3x2 quadToTarget, PColor tint)
    {
        if (!_drawing || _masks.Pass == MaskPass.Skip || (tint.A <= 0 && _masks.Pass != MaskPass.Raise)) return;
        var gpu = Upload(texture);
        if (gpu is null) return;
        // A shape counts its texels' own alpha, whatever the tint.
        var color = _masks.Pass == MaskPass.Raise ? XColor.White : Premultiply(tint);
        var iw = 1f / texture.Width;
        var ih = 1f / texture.Height;
        // The GPU copy's row 0 is the buffer's row 0, the bottom row, and (0,0) of the quad is the
        // source's lower-left, so texture coordinates follow the source rect without flipping. A render
        // target is the other way up: what was drawn at its top is its row 0.
        var u0 = source.X * iw;
        var u1 = (source.X + source.Width) * iw;
        var v0 = source.Y * ih;
        var v1 = (source.Y + source.Height) * ih;
        if (texture.RenderTarget is not null) (v0, v1) = (1 - v0, 1 - v1);
        ref readonly var m = ref quadToTarget;
        var p00 = new XVector3(m.M31, m.M32, 0);
        var ax = new XVector3(m.M11, m.M12, 0);
        var ay = new XVector3(m.M21, m.M22, 0);
        var i = Reserve(gpu) * 4;
        _vertices[i] = new VertexPositionColorTexture(p00, color, new XVector2(u0, v0));
        _vertices[i + 1] = new VertexPositionColorTexture(p00 + ax, color, new XVector2(u1, v0));
        _vertices[i + 2] = new VertexPositionColorTexture(p00 + ay, color, new XVector2(u0, v1));
        _vertices[i + 3] = new VertexPositionColorTexture(p00 + ax + ay, color, new XVector2(u1, v1));
        if (_masks.Pass == MaskPass.Raise) KeepShapeQuad(gpu, i);
    }

    // Glyph quads from FontStashSharp; vertices come top-left, top-right, bottom-left, bottom-right.
    void IFontStashRenderer2.DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight,
        ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        var i = Reserve(texture) * 4;
        _vertices[i] = Place(topLeft);
        _vertices[i + 1] = Place(topRight);
        _vertices[i + 2] = Place(bottomLeft);
        _vertices[i + 3] = Place(bottomRight);
    }

    VertexPositionColorTexture Place(in VertexPositionColorTexture v)
    {
        if (!_textTransformed) return v;
        var p = NVector2.Transform(new NVector2(v.Position.X, v.Position.Y), _textTransform);
        return new VertexPositionColorTexture(new XVector3(p.X, p.Y, 0), v.Color, v.TextureCoordinate);
    }

    /// <summary>Index of a free quad in the batch for this texture, flushing when the texture changes or the batch is full.</summary>
    int Reserve(Texture2D texture)
    {
        if (!ReferenceEquals(texture, _batchTexture) || _quadCount == MaxQuads)
        {
            Flush();
            _batchTexture = texture;
        }
        return _quadCount++;
    }

    void Flush()
    {
        if (_quadCount == 0) return;
        // SetData and GetData bind their texture on GL's texture unit behind MonoGame's back, so the slot it
        // believes bound may hold another texture: clearing the slot makes the effect bind ours again.
        _device.Textures[0] = null;
        Effect effect;
        if (_masks.Pass is MaskPass.Raise or MaskPass.Lower)
        {
            _alphaTest.Texture = _batchTexture;
            _alphaTest.ReferenceAlpha = _shapeReference[Level];
            _device.BlendState = _noColour;
            effect = _alphaTest;
        }
        else
        {
            _effect.Texture = _batchTexture;
            _device.BlendState = _blend switch
            {
                BlendMode.Additive => _additive,
                BlendMode.Multiply => _multiply,
                _ => BlendState.AlphaBlend, // premultiplied: One, InverseSourceAlpha
            };
            effect = _effect;
        }
        _device.DepthStencilState = StencilState();
        effect.CurrentTechnique.Passes[0].Apply();
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        _device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _vertices, 0, _quadCount * 4, QuadIndices, 0, _quadCount * 2);
        _quadsThisFrame += _quadCount;
        _batchesThisFrame++;
        _quadCount = 0;
    }

    DepthStencilState StencilState()
    {
        var d = _masks.Depth;
        return _masks.Pass switch
        {
            MaskPass.Raise => _raise[d] ??= Stencil(d - 1, StencilOperation.Increment),
            MaskPass.Inside => _inside[d] ??= Stencil(d, StencilOperation.Keep),
            MaskPass.Lower => _lower[d] ??= Stencil(d, StencilOperation.Decrement),
            _ => DepthStencilState.None,
        };
    }

    // Passes where the stencil equals the level, then applies the operation there.
    static DepthStencilState Stencil(int level, StencilOperation pass) => new()
    {
        DepthBufferEnable = false,
        DepthBufferWriteEnable = false,
        StencilEnable = true,
        StencilFunction = CompareFunction.Equal,
        ReferenceStencil = level,
        StencilPass = pass,
        StencilFail = StencilOperation.Keep,
        StencilDepthBufferFail = StencilOperation.Keep,
        StencilMask = 0xff,
        StencilWriteMask = 0xff,
    };

    /// <summary>Makes the GPU copy of a texture now, before it is drawn (outside a frame's drawing).</summary>
    public void UploadAhead(Texture texture)
    {
        if (!_drawing) Upload(texture);
    }

    /// <summary>The GPU copy of a texture, made on first use; changed pixels go up at most once per frame.</summary>
    Texture2D? Upload(Texture texture)
    {
        if (texture.RenderTarget is { } shown)
        {
            // A target cannot show itself while it is drawn into.
            if (ReferenceEquals(shown, _target)) return null;
            return GpuTarget(shown);
        }
        if (texture.GpuHandle is GpuObject { } gpu && gpu.Texture is { IsDisposed: false } t && t.GraphicsDevice == _device)
        {
            var pending = texture.PendingUpload;
            if (pending.IsEmpty || gpu.UploadedFrame == _frame) return t;
            if (ReferenceEquals(t, _batchTexture)) Flush();
            foreach (var r in texture.PendingRects) UploadRect(t, texture, r);
            gpu.UploadedFrame = _frame;
            MarkUploaded(texture);
            return t;
        }
        if (texture.GpuHandle is UnusableTexture) return null;

        Texture2D created;
        try
        {
            created = new Texture2D(_device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException)
        {
            // Larger than the GPU allows: leave it out rather than fail every frame.
            Log.Error($"texture {texture.Name} ({texture.Width}×{texture.Height}) cannot be made on the GPU: {e.Message}");
            texture.GpuHandle = new UnusableTexture();
            return null;
        }
        UploadRect(created, texture, texture.Bounds);
        texture.GpuHandle = new GpuObject(created, _live) { UploadedFrame = _frame };
        MarkUploaded(texture);
        return created;
    }

    void MarkUploaded(Texture texture)
    {
        if (!texture.KeepPixels) _droppedPixelBytes += (long)texture.Width * texture.Height * 4;
        texture.MarkUploaded();
    }

    // Pixels let go after an upload are large arrays, which only a full collection frees; nothing else
    // would run one while the game allocates nothing. A background collection keeps the frame going.
    void CollectDroppedPixels()
    {
        if (_droppedPixelBytes < CollectAfterDroppedBytes) return;
        _droppedPixelBytes = 0;
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }

    void UploadRect(Texture2D gpu, Texture texture, RectInt r)
    {
        RectsUploaded++;
        TexelsUploaded += (long)r.Width * r.Height;
        var rect = new XRectangle(r.X, r.Y, r.Width, r.Height);
        if (r.X == 0 && r.Width == texture.Width)
        {
            // Whole rows are contiguous in the buffer: no copy.
            gpu.SetData(0, rect, texture.Pixels, r.Y * texture.Width, r.Width * r.Height);
            return;
        }
        var count = r.Width * r.Height;
        if (_staging.Length < count) _staging = new Color32[Math.Max(count, _staging.Length * 2)];
        for (var y = 0; y < r.Height; y++)
            texture.Pixels.AsSpan((r.Y + y) * texture.Width + r.X, r.Width).CopyTo(_staging.AsSpan(y * r.Width, r.Width));
        gpu.SetData(0, rect, _staging, 0, count);
    }

    public void DrawText(in TextDraw text)
    {
        if (!_drawing || _masks.Pass is MaskPass.Raise or MaskPass.Skip || string.IsNullOrEmpty(text.Text) || !(text.PixelSize > 0.5f)) return;
        var outline = text.OutlineWidth > 0 && text.OutlineColor.A > 0;
        if (text.Color.A <= 0 && !outline) return;

        var (font, step, scale) = _fonts.For(text.PixelSize, text.RestPixelSize);
        var box = text.Box;
        var layout = _fonts.Layout(text.Text, font, step, text.Wrap ? box.Width / scale : float.PositiveInfinity);
        _textTransformed = text.Rotation != 0;
        if (_textTransformed) _textTransform = Matrix3x2.CreateRotation(text.Rotation, box.Center);

        var blockHeight = layout.Height * scale;
        var top = text.Alignment switch
        {
            TextAnchor.UpperLeft or TextAnchor.UpperCenter or TextAnchor.UpperRight => box.Y,
            TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => box.Y + box.Height - blockHeight,
            _ => box.Y + (box.Height - blockHeight) / 2,
        };
        if (outline)
        {
            // A ring of offset copies under the text; a second, inner ring fills the gap for wide outlines.
            var color = Premultiply(text.OutlineColor);
            var r = text.OutlineWidth;
            DrawRing(text, layout, font, scale, top, r, color);
            if (r > 2.5f) DrawRing(text, layout, font, scale, top, r * 0.5f, color);
        }
        if (text.Color.A > 0) DrawLines(text, layout, font, scale, top, NVector2.Zero, Premultiply(text.Color));
        _textTransformed = false;
    }

    void DrawRing(in TextDraw text, TextLayoutResult layout, DynamicSpriteFont font, float scale, float top, float radius, XColor color)
    {
        var n = Math.Clamp((int)MathF.Ceiling(MathF.Tau * radius / 1.5f), 8, 24);
        for (var k = 0; k < n; k++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * k / n);
            DrawLines(text, layout, font, scale, top, new NVector2(cos * radius, sin * radius), color);
        }
    }

    void DrawLines(in TextDraw text, TextLayoutResult layout, DynamicSpriteFont font, float scale, float top, NVector2 offset, XColor color)
    {
        var box = text.Box;
        var lineHeight = layout.LineHeight * scale;
        var scale2 = new XVector2(scale, scale);
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var line = layout.Lines[i];
            if (line.Length == 0) continue;
            var width = line.Width * scale;
            var x = text.Alignment switch
            {
                TextAnchor.UpperLeft or TextAnchor.MiddleLeft or TextAnchor.LowerLeft => box.X,
                TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => box.X + box.Width - width,
                _ => box.X + (box.Width - width) / 2,
            };
            var position = new XVector2(x + offset.X, top + i * lineHeight + offset.Y);
            font.DrawText(this, new StringSegment(text.Text, line.Start, line.Length), position, color, 0f, XVector2.Zero, scale2);
        }
    }

    public NVector2 MeasureText(string text, float pixelSize)
    {
        if (string.IsNullOrEmpty(text) || !(pixelSize > 0)) return NVector2.Zero;
        var (font, step, scale) = _fonts.For(pixelSize);
        var layout = _fonts.Layout(text, font, step, float.PositiveInfinity);
        return new NVector2(layout.Width * scale, layout.Height * scale);
    }

    /// <summary>Copies a render texture's pixels (rect in its pixels, rows from the bottom) into a texture at (toX, toY).</summary>
    public void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY)
    {
        if (ReferenceEquals(source, _target)) Flush();
        var rt = GpuTarget(source);
        var area = source.ReadBackArea(from, into, toX, toY);
        if (area.IsEmpty) return;
        var w = area.Width;
        var h = area.Height;
        var count = w * h;
        if (_readBack.Length < count) _readBack = new Color32[count];
        // A render target's data starts with its top row.
        rt.GetData(0, new XRectangle(area.X, rt.Height - (area.Y + h), w, h), _readBack, 0, count);
        var dx = toX + (area.X - from.X);
        var dy = toY + (area.Y - from.Y);
        for (var row = 0; row < h; row++)
            _readBack.AsSpan((h - 1 - row) * w, w).CopyTo(into.Pixels.AsSpan((dy + row) * into.Width + dx, w));
        into.Apply(new RectInt(dx, dy, w, h));
    }

    /// <summary>What the window shows now (call before it is presented), as a texture: opaque, rows from the bottom.</summary>
    public Texture CaptureWindow()
    {
        Flush();
        var w = _device.PresentationParameters.BackBufferWidth;
        var h = _device.PresentationParameters.BackBufferHeight;
        var pixels = new Color32[w * h];
        _device.GetBackBufferData(pixels);
        var shot = new Texture(w, h, "screenshot");
        for (var row = 0; row < h; row++)
        {
            var src = pixels.AsSpan((h - 1 - row) * w, w);
            var dst = shot.Pixels.AsSpan(row * w, w);
            for (var x = 0; x < w; x++) dst[x] = src[x] with { A = 255 };
        }
        return shot;
    }

    static XColor Premultiply(PColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(c.R * a, c.G * a, c.B * a, a);
    }

    static short[] MakeIndices()
    {
        var indices = new short[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            var v = (short)(q * 4);
            var i = q * 6;
            indices[i] = v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)(v + 1);
            indices[i + 4] = (short)(v + 3);
            indices[i + 5] = (short)(v + 2);
        }
        return indices;
    }

    public void Dispose()
    {
        _effect.Dispose();
        _alphaTest.Dispose();
        _fonts.Dispose();
        _unclipped.Dispose();
        _clipped.Dispose();
        _additive.Dispose();
        _multiply.Dispose();
        _noColour.Dispose();
        foreach (var states in new[] { _raise, _inside, _lower })
            foreach (var state in states) state?.Dispose();
    }

    readonly record struct OuterTarget(RenderTexture? Target, RectInt? Clip, BlendMode Blend, MaskNesting Masks);

    /// <summary>GPU textures and targets this renderer made that are not disposed yet.</summary>
    public int LiveGpuObjects => _live.Count;

    readonly LiveCount _live = new();

    sealed class LiveCount
    {
        public int Count;
    }

    /// <summary>A GPU texture or target behind a platform texture; disposing it (Texture.Release) frees it.</summary>
    sealed class GpuObject : IDisposable
    {
        readonly LiveCount _live;

        public GpuObject(Texture2D texture, LiveCount live)
        {
            Texture = texture;
            _live = live;
            _live.Count++;
        }

        public Texture2D Texture { get; }
        public int UploadedFrame { get; set; }

        public void Dispose()
        {
            if (Texture.IsDisposed) return;
            Texture.Dispose();
            _live.Count--;
        }
    }

    sealed class UnusableTexture;
}
