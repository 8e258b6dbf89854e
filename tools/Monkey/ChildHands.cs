using System.Numerics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Monkey;

/// <summary>
/// What a small child's hands do to the game, one gesture at a time, from a seeded stream: taps anywhere,
/// drags and flings, long presses, a second finger, the back key, the window losing focus, resizes and
/// long pauses. Each gesture plays out over the frames it takes.
/// </summary>
internal sealed class ChildHands(HeadlessHost host, Random random)
{
    /// <summary>Window shapes a resize picks from: 4:3 to 21:9, and a square one.</summary>
    static readonly (int Width, int Height)[] Shapes = [(640, 360), (480, 360), (840, 360), (576, 432), (500, 500)];

    public enum Gesture { Tap, DoubleTap, Drag, Fling, LongPress, TwoFingers, Back, Focus, Resize, Pause }

    // Out of 1000: taps and drags most, pauses and resizes now and then.
    static readonly (Gesture Kind, int Weight)[] Weights =
    [
        (Gesture.Tap, 380), (Gesture.DoubleTap, 80), (Gesture.Drag, 200), (Gesture.Fling, 90), (Gesture.LongPress, 60),
        (Gesture.TwoFingers, 50), (Gesture.Back, 70), (Gesture.Focus, 30), (Gesture.Resize, 20), (Gesture.Pause, 20),
    ];

    public Gesture Next()
    {
        var roll = random.Next(1000);
        foreach (var (kind, weight) in Weights)
        {
            if (roll < weight) return kind;
            roll -= weight;
        }
        return Gesture.Tap;
    }

    public void Play(Gesture gesture)
    {
        switch (gesture)
        {
            case Gesture.Tap: Tap(Anywhere()); break;
            case Gesture.DoubleTap:
                var at = Anywhere();
                Tap(at);
                Tap(at + new Vector2(random.Next(-6, 7), random.Next(-6, 7)));
                break;
            case Gesture.Drag: Drag(Anywhere(), Anywhere(), random.Next(6, 40)); break;
            case Gesture.Fling: Drag(Anywhere(), Anywhere(), random.Next(2, 5)); break;
            case Gesture.LongPress:
                host.Input.Press(Anywhere());
                host.Frames(random.Next(45, 200));
                host.Input.Release();
                host.Frame();
                break;
            case Gesture.TwoFingers:
                // One pointer reaches the game: the first finger down is the one that counts and its lift
                // is the release; the second finger's moves and lift change nothing until both are up.
                var first = Anywhere();
                host.Input.Press(first);
                host.Frames(random.Next(1, 6));
                host.Input.MoveTo(first + new Vector2(random.Next(-40, 41), random.Next(-40, 41)));
                host.Frames(random.Next(2, 10));
                host.Input.Release();
                host.Frames(random.Next(2, 20)); // the second finger still down, ignored
                break;
            case Gesture.Back:
                host.Back();
                host.Frames(random.Next(1, 20));
                break;
            case Gesture.Focus:
                host.Focus(false);
                host.Frames(random.Next(1, 90));
                host.Focus(true);
                host.Frame();
                break;
            case Gesture.Resize:
                var (w, h) = Shapes[random.Next(Shapes.Length)];
                host.Window.Width = w;
                host.Window.Height = h;
                host.Frames(random.Next(1, 10));
                break;
            case Gesture.Pause:
                host.Frames(random.Next(120, 900));
                break;
        }
    }

    Vector2 Anywhere() => new(random.Next(host.Window.Width), random.Next(host.Window.Height));

    void Tap(Vector2 at)
    {
        host.Input.Press(at);
        host.Frames(random.Next(1, 8));
        host.Input.Release();
        host.Frames(random.Next(1, 12));
    }

    void Drag(Vector2 from, Vector2 to, int steps)
    {
        host.Input.Press(from);
        host.Frame();
        for (var i = 1; i <= steps; i++)
        {
            host.Input.MoveTo(Vector2.Lerp(from, to, i / (float)steps));
            host.Frame();
        }
        if (random.Next(3) == 0) host.Frames(random.Next(5, 40)); // held at the end a while
        host.Input.Release();
        host.Frames(random.Next(1, 10));
    }
}
