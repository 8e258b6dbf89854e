using Brrrista.Platform.Core;

namespace Brrrista.Platform.Rendering;

/// <summary>
/// Render textures to borrow for a moment (a capture): <see cref="Rent"/> gives a free target of that
/// size or makes one, <see cref="Return"/> hands it back for the next one. Targets nobody has rented for
/// <see cref="IdleFramesBeforeRelease"/> frames are released, so GPU memory stays flat from drink to drink.
/// </summary>
public sealed class RenderTexturePool : IEngineModule
{
    /// <summary>Frames a returned target waits for its next use before its GPU memory is freed.</summary>
    public const int IdleFramesBeforeRelease = 600;

    readonly List<(RenderTexture Target, int ReturnedAt)> _free = new();
    int _frame;

    /// <summary>Targets waiting in the pool.</summary>
    public int FreeCount => _free.Count;

    public void Attach(Engine engine) => engine.OnPreRender(-10, ReleaseIdle);

    /// <summary>A target of that size: a free one from the pool, or a new one (named as given).</summary>
    public RenderTexture Rent(int width, int height, string name = "")
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            var t = _free[i].Target;
            if (t.Width != width || t.Height != height) continue;
            _free.RemoveAt(i);
            return t;
        }
        return new RenderTexture(width, height, name);
    }

    /// <summary>Gives a rented target back; it may be handed out again at the next Rent of its size.</summary>
    public void Return(RenderTexture target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var (t, _) in _free)
            if (ReferenceEquals(t, target)) return;
        _free.Add((target, _frame));
    }

    /// <summary>Frees every target in the pool now.</summary>
    public void ReleaseFree()
    {
        foreach (var (t, _) in _free) t.Release();
        _free.Clear();
    }

    void ReleaseIdle()
    {
        _frame++;
        for (var i = _free.Count - 1; i >= 0; i--)
        {
            if (_frame - _free[i].ReturnedAt < IdleFramesBeforeRelease) continue;
            _free[i].Target.Release();
            _free.RemoveAt(i);
        }
    }
}
