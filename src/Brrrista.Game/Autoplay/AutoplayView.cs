using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;

namespace Brrrista.Game.Autoplay;

/// <summary>
/// What a child sees of the running scene, for the scene players: which objects are on screen and
/// where, in window pixels; and the gestures a finger can make on them. Random choices come from the
/// run's seed.
/// </summary>
public sealed class AutoplayView
{
    readonly Engine _engine;

    internal AutoplayView(Engine engine, Random random)
    {
        _engine = engine;
        Random = random;
    }

    /// <summary>The autoplay's own random numbers, seeded from the run's seed.</summary>
    public Random Random { get; }

    /// <summary>The window's size in pixels.</summary>
    public Vector2 ScreenSize => new(_engine.Window.Width, _engine.Window.Height);

    /// <summary>The object at that name or path when it is active on screen, else null.</summary>
    public SceneObject? Shown(string path)
    {
        _engine.MakeCurrent();
        return SceneObject.Find(path);
    }

    public bool IsShown(string path) => Shown(path) is not null;

    /// <summary>True while the screen lets no touch through (a scene coming in, a step under way).</summary>
    public bool InputBlocked
    {
        get
        {
            _engine.MakeCurrent();
            return BlockClicks.Instance is { IsBlocking: true };
        }
    }

    /// <summary>Window pixel at the centre of a shown object, or null.</summary>
    public Vector2? ScreenPoint(string path) => Shown(path) is { } o ? ScreenPointOf(o) : null;

    public Vector2? ScreenPointOf(SceneObject o) => ScreenPointOfWorld(HeadlessHost.WorldCenterOf(o));

    /// <summary>Window pixel of a world point, through the main camera; null while there is none.</summary>
    public Vector2? ScreenPointOfWorld(Vector2 world)
    {
        _engine.MakeCurrent();
        return Camera.Main is { } cam ? cam.WorldToScreenPoint(world) : null;
    }

    /// <summary>A number between the two, for a child's variety.</summary>
    public float Between(float min, float max) => min + (float)Random.NextDouble() * (max - min);

    /// <summary>A point within this many pixels of the given one.</summary>
    public Vector2 Near(Vector2 p, float pixels) => p + new Vector2(Between(-pixels, pixels), Between(-pixels, pixels));

    public AutoplayStep Wait(float seconds) => AutoplayStep.Wait(seconds);

    /// <summary>Waits a little while, as a child looks before it taps.</summary>
    public AutoplayStep Pause(float min = 0.3f, float max = 0.9f) => AutoplayStep.Wait(Between(min, max));

    public AutoplayStep Until(Func<bool> condition, float timeoutSeconds = 10f) => AutoplayStep.Until(condition, timeoutSeconds);

    public AutoplayStep Back() => AutoplayStep.Back();

    /// <summary>Taps the centre of an object once it is shown.</summary>
    public AutoplayStep Tap(string path) =>
        AutoplayStep.Gesture(() => ScreenPoint(path) is { } p ? [p] : null, 0.08f, $"the tap on \"{path}\"");

    /// <summary>Taps a window pixel.</summary>
    public AutoplayStep TapAt(Vector2 pixel) => AutoplayStep.Gesture(() => [pixel], 0.08f, "a tap");

    /// <summary>Presses on a shown object and drags it to a window pixel.</summary>
    public AutoplayStep Drag(string path, Vector2 toPixel, float seconds = 0.6f) =>
        AutoplayStep.Gesture(() => ScreenPoint(path) is { } p ? [p, toPixel] : null, seconds, $"the drag of \"{path}\"");

    /// <summary>Presses on a shown object and drags it to the place a function gives when the drag starts.</summary>
    public AutoplayStep Drag(string path, Func<Vector2, Vector2?> to, float seconds = 0.6f, string? what = null) =>
        AutoplayStep.Gesture(() => ScreenPoint(path) is { } p && to(p) is { } q ? [p, q] : null, seconds, what ?? $"the drag of \"{path}\"");

    /// <summary>Puts the finger down and moves it along window pixels, as in finger painting.</summary>
    public AutoplayStep Stroke(IReadOnlyList<Vector2> pixels, float seconds) => AutoplayStep.Gesture(() => pixels, seconds, "a stroke");
}
