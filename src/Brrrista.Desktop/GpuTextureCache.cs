using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;
using Microsoft.Xna.Framework.Graphics;
using Texture = Brrrista.Platform.Graphics.Texture;
using XRectangle = Microsoft.Xna.Framework.Rectangle;

namespace Brrrista.Desktop;

/// <summary>
/// The GPU copies of the engine's textures and render targets: made on first use, kept on the texture as
/// its <see cref="IGpuCopy"/>, brought up to date with only the changed parts at most once a frame, and
/// freed when the texture is released. Art that let its pixels go after the upload is collected in the
/// background once enough of it has gone.
/// </summary>
internal sealed class GpuTextureCache(GraphicsDevice device, Action<Texture2D> beforeChange)
{
    /// <summary>Art pixels let go after their upload that make a full collection worth its while.</summary>
    const long CollectAfterDroppedBytes = 4 << 20;

    /// <summary>
    /// Texels one part of an upload ahead sends (2 MB): a picture for a full-screen window goes up over a
    /// few frames, each well inside its frame, rather than in one.
    /// </summary>
    public const int TexelsPerPart = 1 << 19;

    int _frame;
    long _droppedPixelBytes;
    Color32[] _staging = [];

    // The texture being uploaded ahead in parts, its GPU texture so far and the rows already sent.
    Texture? _partial;
    Texture2D? _partialGpu;
    int _partialRows;

    /// <summary>Rectangles and texels uploaded to GPU textures since the cache was made.</summary>
    public int RectsUploaded { get; private set; }
    public long TexelsUploaded { get; private set; }

    /// <summary>GPU textures and targets this cache made that are not freed yet.</summary>
    public int LiveGpuObjects { get; private set; }

    /// <summary>Starts a new frame: each changed texture is uploaded at most once per frame.</summary>
    public void NextFrame()
    {
        CollectDroppedPixels();
        _frame++;
    }

    /// <summary>The GPU target of a render texture, made on first use.</summary>
    public RenderTarget2D Target(RenderTexture target)
    {
        if (target.GpuCopy is GpuTexture { Texture: RenderTarget2D { IsDisposed: false } rt } && rt.GraphicsDevice == device) return rt;
        // Depth and stencil because masks are stencil levels; PreserveContents so that binding the target
        // again (after a capture in the middle of it) keeps what was drawn.
        rt = new RenderTarget2D(device, target.Width, target.Height, false, SurfaceFormat.Color, DepthFormat.Depth24Stencil8, 0, RenderTargetUsage.PreserveContents);
        target.GpuCopy = new GpuTexture(rt, this);
        return rt;
    }

    /// <summary>
    /// The GPU copy of a texture to draw, up to date; null when it cannot be drawn: a render target's
    /// picture while that target is <paramref name="drawnInto"/>, or a texture larger than the GPU allows.
    /// </summary>
    public Texture2D? Get(Texture texture, RenderTexture? drawnInto)
    {
        if (texture.RenderTarget is { } shown)
        {
            // A target cannot show itself while it is drawn into.
            if (ReferenceEquals(shown, drawnInto)) return null;
            return Target(shown);
        }
        if (texture.GpuCopy is GpuTexture { } gpu && gpu.Texture is { IsDisposed: false } t && t.GraphicsDevice == device)
        {
            var pending = texture.PendingUpload;
            if (pending.IsEmpty || gpu.UploadedFrame == _frame) return t;
            beforeChange(t);
            foreach (var r in texture.PendingRects) UploadRect(t, texture, r);
            gpu.UploadedFrame = _frame;
            MarkUploaded(texture);
            return t;
        }
        if (texture.GpuCopy is Unusable) return null;
        if (ReferenceEquals(texture, _partial))
        {
            // Drawn before its upload ahead ended: the rest goes now.
            while (!UploadPart(texture)) { }
            return Get(texture, drawnInto);
        }

        if (Create(texture) is not { } created) return null;
        UploadRect(created, texture, texture.Bounds);
        texture.GpuCopy = new GpuTexture(created, this) { UploadedFrame = _frame };
        MarkUploaded(texture);
        return created;
    }

    /// <summary>
    /// Sends the next part of a texture that is not on the GPU yet (<see cref="TexelsPerPart"/>, whole rows);
    /// true once all of it is there, or when it cannot go (too large, or its pixels were let go meanwhile).
    /// One texture at a time: another one begun drops the first one's parts.
    /// </summary>
    public bool UploadPart(Texture texture)
    {
        if (texture.GpuCopy is not null || texture.RenderTarget is not null) return true;
        if (!ReferenceEquals(texture, _partial))
        {
            DropPartial();
            if ((_partialGpu = Create(texture)) is null) return true;
            _partial = texture;
            _partialRows = 0;
        }
        if (!texture.HasPixels)
        {
            DropPartial(); // let go before it was shown: it comes back and goes up when it is needed
            return true;
        }
        var rows = Math.Min(Math.Max(1, TexelsPerPart / texture.Width), texture.Height - _partialRows);
        UploadRect(_partialGpu!, texture, new RectInt(0, _partialRows, texture.Width, rows));
        _partialRows += rows;
        if (_partialRows < texture.Height) return false;
        texture.GpuCopy = new GpuTexture(_partialGpu!, this) { UploadedFrame = _frame };
        _partial = null;
        _partialGpu = null;
        MarkUploaded(texture);
        return true;
    }

    // Null when the texture is larger than the GPU allows: it is left out rather than tried every frame.
    Texture2D? Create(Texture texture)
    {
        try
        {
            return new Texture2D(device, texture.Width, texture.Height, false, SurfaceFormat.Color);
        }
        catch (Exception e) when (e is NotSupportedException or ArgumentException)
        {
            Log.Error($"texture {texture.Name} ({texture.Width}×{texture.Height}) cannot be made on the GPU: {e.Message}");
            texture.GpuCopy = new Unusable();
            return null;
        }
    }

    void DropPartial()
    {
        _partialGpu?.Dispose();
        _partialGpu = null;
        _partial = null;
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

    /// <summary>A GPU texture or target behind an engine texture; releasing it (Texture.Release) frees it.</summary>
    sealed class GpuTexture : IGpuCopy
    {
        readonly GpuTextureCache _cache;

        public GpuTexture(Texture2D texture, GpuTextureCache cache)
        {
            Texture = texture;
            _cache = cache;
            _cache.LiveGpuObjects++;
        }

        public Texture2D Texture { get; }
        public int UploadedFrame { get; set; }

        public void Release()
        {
            if (Texture.IsDisposed) return;
            Texture.Dispose();
            _cache.LiveGpuObjects--;
        }
    }

    /// <summary>A texture the GPU cannot hold: it is left out instead of being tried every frame.</summary>
    sealed class Unusable : IGpuCopy
    {
        public void Release() { }
    }
}
