using System.Collections;
using System.Numerics;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Audio;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell.Album;

/// <summary>
/// One kept drink shown big in its frame, over the album. It shows the small picture at once and the
/// sharp one when it has been read, as tall as the frame's window.
/// </summary>
public sealed class AlbumPicture : Component
{
    /// <summary>The big frame, which bobs when tapped.</summary>
    public SceneObject? frame;

    /// <summary>Where the picture shows; its parent is the frame's window.</summary>
    public RawImage? photo;

    /// <summary>Answers a tap on the picture.</summary>
    public AudioSource? tapSound;

    Texture? _own;
    AlbumJob? _loading;

    /// <summary>The drink shown.</summary>
    public KeptDrink? Drink { get; private set; }

    /// <summary>True while no picture of the drink shows, not even the small one.</summary>
    public bool ShowsNothing => photo?.Texture is null;

    /// <summary>True once the sharp picture shows (not only the small one).</summary>
    public bool IsSharp => _own is not null && ReferenceEquals(photo?.Texture, _own);

    /// <summary>The longer side, in window pixels, of the frame's window: the sharp picture needs no more.</summary>
    public int PixelsWanted()
    {
        var window = photo?.SceneObject.Parent?.Transform.Rect ?? new RectF(0, 0, Canvas.ReferenceHeight, Canvas.ReferenceHeight);
        var pixelsPerUnit = Engine.Window.Height / Canvas.ReferenceHeight;
        return Math.Max(64, (int)MathF.Ceiling(MathF.Max(window.Width, window.Height) * pixelsPerUnit));
    }

    internal void Show(KeptDrink drink, Texture? thumbnail, AlbumJob loading)
    {
        Let();
        Drink = drink;
        _loading = loading;
        Fit(thumbnail);
    }

    /// <summary>Takes the sharp picture when it is the one asked for; false when it is not wanted.</summary>
    internal bool Deliver(AlbumJob job)
    {
        if (!ReferenceEquals(job, _loading)) return false;
        _loading = null;
        if (job.Picture is { } picture)
        {
            picture.KeepPixels = false; // only drawn: once on the GPU it needs no copy here
            _own = picture;
            Fit(picture);
        }
        return true;
    }

    /// <summary>A tap on the picture: it bobs and chimes.</summary>
    public void PictureTapped()
    {
        if (tapSound is not null) SoundManager.Instance?.StopAndPlay_Sound(tapSound);
        if (frame is not null) StartSequence(Bob(frame.Transform));
    }

    static IEnumerator Bob(Transform t)
    {
        yield return Tween.ScaleTo(t, new Vector3(1.04f, 1.04f, 1), 0.1f, Ease.Out, unscaled: true);
        yield return Tween.ScaleTo(t, Vector3.One, 0.4f, Ease.OutElastic, unscaled: true);
    }

    protected override void OnDisable() => Let();

    void Let()
    {
        if (_loading is not null) _loading.Cancelled = true;
        _loading = null;
        Drink = null;
        if (photo is not null) photo.Texture = null; // a small picture shown here belongs to its frame
        _own?.Release();
        _own = null;
    }

    void Fit(Texture? picture)
    {
        if (photo is null) return;
        photo.Texture = picture;
        photo.Enabled = picture is not null;
        if (picture is null || photo.SceneObject.Parent is not { } window) return;
        // The whole height always shows: a kept drink is the view around the cup in its middle, so a picture
        // wider than the window loses some of its sides and a narrower one gets the frame's paper beside it.
        var area = window.Transform.Rect;
        var width = picture.Width * area.Height / picture.Height;
        var t = photo.Transform;
        t.SetAnchor(new Vector2(0.5f, 0.5f));
        t.AnchoredPosition = Vector2.Zero;
        t.SizeDelta = new Vector2(MathF.Min(width, area.Width), area.Height);
        var shown = MathF.Min(1f, area.Width / width);
        photo.UvRect = new RectF((1 - shown) / 2, 0, shown, 1);
    }
}
