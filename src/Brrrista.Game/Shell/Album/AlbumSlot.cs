using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell.Album;

/// <summary>
/// One frame of the album's row. The row keeps a few of them and moves them along as it scrolls, so a
/// frame shows whichever drink is at its place now; its small picture is its own and goes when the drink does.
/// </summary>
public sealed class AlbumSlot : Component
{
    const float FadeInPerSecond = 5f;
    const float GlidePerSecond = 12f;

    /// <summary>Where the small picture shows, under the frame's window.</summary>
    public RawImage? photo;

    float _targetX;
    bool _gliding;

    /// <summary>The drink shown, or null for a frame not in use.</summary>
    public KeptDrink? Drink { get; private set; }

    /// <summary>The drink's place in the row.</summary>
    public int Index { get; internal set; } = -1;

    /// <summary>The drink's small picture, once it has come.</summary>
    public Texture? Picture => photo?.Texture;

    /// <summary>The work that brings the picture, while it is under way.</summary>
    internal AlbumJob? Pending { get; set; }

    /// <summary>Takes a drink at a place of the row; its picture comes later.</summary>
    internal void Show(KeptDrink drink, int index, float x)
    {
        Let();
        Drink = drink;
        Index = index;
        _targetX = x;
        _gliding = false;
        var t = Transform;
        t.AnchoredPosition = new Vector2(x, t.AnchoredPosition.Y);
        SceneObject.SetActive(true);
    }

    /// <summary>Moves to another place in the row (a drink before it was left out): it glides there.</summary>
    internal void MoveTo(float x)
    {
        if (x == _targetX) return;
        _targetX = x;
        _gliding = true;
    }

    internal void SetPicture(Texture picture)
    {
        Pending = null;
        if (photo is null) return;
        photo.Texture?.Release();
        photo.Texture = picture;
        photo.UvRect = Cover(picture, photo.Transform.Rect.Width, photo.Transform.Rect.Height);
        photo.Color = new Color(1, 1, 1, 0);
    }

    /// <summary>Lets the drink go: its work is called off and its picture's GPU copy freed.</summary>
    internal void Let()
    {
        if (Pending is { } job) job.Cancelled = true;
        Pending = null;
        Drink = null;
        Index = -1;
        if (photo?.Texture is { } t)
        {
            t.Release();
            photo.Texture = null;
        }
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        var dt = Engine.Time.UnscaledDeltaTime;
        if (photo is { Texture: not null } p && p.Color.A < 1)
            p.Color = new Color(1, 1, 1, MathF.Min(1, p.Color.A + dt * FadeInPerSecond));
        if (_gliding)
        {
            var t = Transform;
            var x = t.AnchoredPosition.X;
            x += (_targetX - x) * MathF.Min(1, dt * GlidePerSecond);
            if (MathF.Abs(_targetX - x) < 0.5f)
            {
                x = _targetX;
                _gliding = false;
            }
            t.AnchoredPosition = new Vector2(x, t.AnchoredPosition.Y);
        }
    }

    /// <summary>The middle part of the picture that fills a window of that shape.</summary>
    static RectF Cover(Texture picture, float width, float height)
    {
        if (width <= 0 || height <= 0) return new RectF(0, 0, 1, 1);
        var window = width / height;
        var aspect = picture.Width / (float)picture.Height;
        if (aspect > window)
        {
            var w = window / aspect;
            return new RectF((1 - w) / 2, 0, w, 1);
        }
        var h = aspect / window;
        return new RectF(0, (1 - h) / 2, 1, h);
    }
}
