using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Microsoft.Xna.Framework.Graphics;
using Matrix3x2 = System.Numerics.Matrix3x2;
using NVector2 = System.Numerics.Vector2;
using PColor = Brrrista.Platform.Graphics.Color;
using Texture = Brrrista.Platform.Graphics.Texture;
using XColor = Microsoft.Xna.Framework.Color;
using XMatrix = Microsoft.Xna.Framework.Matrix;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;
using XVector3 = Microsoft.Xna.Framework.Vector3;

namespace Brrrista.Desktop;

/// <summary>
/// Draws the engine's quads and texts with the GPU: one batch of textured quads (<see cref="QuadBatch"/>),
/// split where the texture, the clip, the blend mode, a mask or the target changes. Colours are
/// premultiplied throughout, as the textures are. Its parts: the GPU copies of the textures
/// (<see cref="GpuTextureCache"/>), the masks as stencil levels (<see cref="GpuMaskStack"/>), the text
/// (<see cref="GpuTextDrawer"/>) and the read-backs (<see cref="GpuReadBack"/>); this class keeps the
/// targets, the clip and the blend mode, and turns the engine's quads into vertices.
/// </summary>
internal sealed class MonoGameRenderer : IRenderer, IDisposable
{
    readonly GraphicsDevice _device;
    readonly BasicEffect _effect;
    readonly QuadBatch _batch;
    readonly GpuTextureCache _textures;
    readonly GpuMaskStack _masks;
    readonly GpuTextDrawer _text;
    readonly GpuReadBack _readBack;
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

    BlendMode _blend;
    bool _drawing;
    RenderTexture? _target;
    int _targetWidth, _targetHeight;
    RectInt? _clip;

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
        _batch = new QuadBatch(device, PrepareBatch);
        // A texture whose quads wait in the batch must not change under them.
        _textures = new GpuTextureCache(device, changing => { if (ReferenceEquals(changing, _batch.Texture)) _batch.Flush(); });
        _masks = new GpuMaskStack(device, _batch);
        _text = new GpuTextDrawer(device, _batch, fontFile);
        _readBack = new GpuReadBack(device, _textures);
    }

    /// <summary>Quads sent to the GPU in the last frame, and how many draw calls they took.</summary>
    public int QuadsLastFrame => _batch.QuadsLastFrame;
    public int BatchesLastFrame => _batch.BatchesLastFrame;

    /// <summary>Rectangles and texels uploaded to GPU textures since the renderer was made.</summary>
    public int RectsUploaded => _textures.RectsUploaded;
    public long TexelsUploaded => _textures.TexelsUploaded;

    /// <summary>GPU textures and targets this renderer made that are not disposed yet.</summary>
    public int LiveGpuObjects => _textures.LiveGpuObjects;

    /// <summary>Starts a new frame: each changed texture is uploaded at most once per frame.</summary>
    public void NextFrame()
    {
        _textures.NextFrame();
        _batch.NextFrame();
    }

    public void Begin(RenderTexture? target, PColor? clear)
    {
        _batch.Flush();
        // A capture drawn in the middle of another target's drawing: that one resumes afterwards, masks
        // and all (each target has a stencil of its own).
        if (_drawing) _outer.Push(new OuterTarget(_target, _clip, _blend, _masks.Interrupt()));
        _drawing = true;
        _blend = BlendMode.Normal;
        Bind(target);
        if (clear is { } c) _device.Clear(ClearOptions.Target | ClearOptions.Stencil, Premultiply(c), 0, 0);
        _masks.StartTarget(cleared: clear is not null);
    }

    public void End()
    {
        if (!_drawing) return;
        _batch.Flush();
        while (_masks.AnyOpen) _masks.Pop(); // unbalanced masks must not leak into the next target
        SetClip(null);
        if (_outer.TryPop(out var outer))
        {
            Bind(outer.Target);
            SetClip(outer.Clip);
            _blend = outer.Blend;
            _masks.Resume(outer.Masks);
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
        _batch.Flush();
        _blend = mode;
    }

    public void PushMask(float alphaThreshold) => _masks.Push(alphaThreshold);

    public void EndMaskShape() => _masks.EndShape();

    public void PopMask() => _masks.Pop();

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
            var rt = _textures.Target(target);
            _device.SetRenderTarget(rt);
            _targetWidth = rt.Width;
            _targetHeight = rt.Height;
        }
        _device.BlendState = BlendState.AlphaBlend; // premultiplied: One, InverseSourceAlpha
        _device.DepthStencilState = DepthStencilState.None;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        Unclip();
        _effect.Projection = XMatrix.CreateOrthographicOffCenter(0, _targetWidth, _targetHeight, 0, -1, 1);
        _masks.SetProjection(_effect.Projection);
    }

    public void SetClip(RectInt? clip)
    {
        if (clip == _clip) return;
        _batch.Flush();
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
        var gpu = _textures.Get(texture, _target);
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
        var i = _batch.Reserve(gpu) * 4;
        var vertices = _batch.Vertices;
        vertices[i] = new VertexPositionColorTexture(p00, color, new XVector2(u0, v0));
        vertices[i + 1] = new VertexPositionColorTexture(p00 + ax, color, new XVector2(u1, v0));
        vertices[i + 2] = new VertexPositionColorTexture(p00 + ay, color, new XVector2(u0, v1));
        vertices[i + 3] = new VertexPositionColorTexture(p00 + ax + ay, color, new XVector2(u1, v1));
        if (_masks.Pass == MaskPass.Raise) _masks.KeepShapeQuad(gpu, i);
    }

    // The effect and states for the batch's quads: a mask's shape or the content with its blend mode.
    Effect PrepareBatch(Texture2D texture)
    {
        Effect effect;
        if (_masks.ShapeEffect(texture) is { } shape) effect = shape;
        else
        {
            _effect.Texture = texture;
            _device.BlendState = _blend switch
            {
                BlendMode.Additive => _additive,
                BlendMode.Multiply => _multiply,
                _ => BlendState.AlphaBlend, // premultiplied: One, InverseSourceAlpha
            };
            effect = _effect;
        }
        _device.DepthStencilState = _masks.StencilState();
        return effect;
    }

    /// <summary>
    /// Sends the next part of a texture's GPU copy now, before it is drawn (outside a frame's drawing);
    /// true once it is all there (or it is left for its first draw).
    /// </summary>
    public bool UploadAhead(Texture texture) => _drawing || _textures.UploadPart(texture);

    public void DrawText(in TextDraw text)
    {
        if (!_drawing || _masks.Pass is MaskPass.Raise or MaskPass.Skip) return;
        _text.Draw(text);
    }

    public NVector2 MeasureText(string text, float pixelSize) => _text.Measure(text, pixelSize);

    /// <summary>Copies a render texture's pixels (rect in its pixels, rows from the bottom) into a texture at (toX, toY).</summary>
    public void ReadPixels(RenderTexture source, RectInt from, Texture into, int toX, int toY)
    {
        if (ReferenceEquals(source, _target)) _batch.Flush();
        _readBack.ReadPixels(source, from, into, toX, toY);
    }

    /// <summary>What the window shows now (call before it is presented), as a texture: opaque, rows from the bottom.</summary>
    public Texture CaptureWindow()
    {
        _batch.Flush();
        return _readBack.CaptureWindow();
    }

    internal static XColor Premultiply(PColor c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new XColor(c.R * a, c.G * a, c.B * a, a);
    }

    public void Dispose()
    {
        _effect.Dispose();
        _masks.Dispose();
        _text.Dispose();
        _unclipped.Dispose();
        _clipped.Dispose();
        _additive.Dispose();
        _multiply.Dispose();
    }

    readonly record struct OuterTarget(RenderTexture? Target, RectInt? Clip, BlendMode Blend, MaskNesting Masks);
}
