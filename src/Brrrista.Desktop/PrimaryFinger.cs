using System.Numerics;

namespace Brrrista.Desktop;

/// <summary>One finger on the screen in one frame: its id, whether it still touches, and where.</summary>
internal readonly record struct Finger(int Id, bool Down, Vector2 Position);

/// <summary>
/// Which finger is the pointer. The first finger to touch is the only one: when it lifts, that is a
/// release, and other fingers still on the screen are ignored until every finger is up, so the pointer
/// never jumps from one finger to another without letting go.
/// </summary>
internal sealed class PrimaryFinger
{
    int _id = -1;
    bool _waitForAllUp;

    /// <summary>True while fingers are being followed or ignored, so the mouse is not read instead.</summary>
    public bool Active { get; private set; }

    /// <summary>Whether the pointer is down this frame.</summary>
    public bool Down { get; private set; }

    /// <summary>Where the primary finger is (or was when it lifted).</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Takes this frame's fingers.</summary>
    public void Update(ReadOnlySpan<Finger> fingers)
    {
        var anyDown = false;
        foreach (var f in fingers)
        {
            if (!f.Down) continue;
            anyDown = true;
            if (f.Id == _id)
            {
                Position = f.Position;
                Down = Active = true;
                return;
            }
        }

        if (_id >= 0)
        {
            // The primary finger lifted: a release where it was, whatever the others do.
            _id = -1;
            Down = false;
            _waitForAllUp = anyDown;
            Active = true;
            return;
        }
        if (_waitForAllUp)
        {
            _waitForAllUp = anyDown;
            Down = false;
            Active = anyDown;
            return;
        }
        foreach (var f in fingers)
        {
            if (!f.Down) continue;
            _id = f.Id;
            Position = f.Position;
            Down = Active = true;
            return;
        }
        Down = Active = false;
    }
}
