using System.Numerics;

namespace Brrrista.Desktop.Tests;

public sealed class PrimaryFingerTests
{
    static readonly Vector2 A = new(100, 100), B = new(500, 300), C = new(900, 600);

    // Frame by frame: the fingers on the screen, then what the pointer does ("down@A", "up").
    static List<string> Play(params Finger[][] frames)
    {
        var finger = new PrimaryFinger();
        var seen = new List<string>();
        foreach (var frame in frames)
        {
            finger.Update(frame);
            seen.Add(finger.Down ? "down@" + Name(finger.Position) : "up");
        }
        return seen;
    }

    static string Name(Vector2 p) => p == A ? "A" : p == B ? "B" : p == C ? "C" : p.ToString();

    [Fact]
    public void Lifting_the_first_of_two_fingers_is_a_release_and_the_second_is_ignored_until_all_are_up()
    {
        var seen = Play(
            [new(1, true, A)],
            [new(1, true, A), new(2, true, B)],
            [new(1, false, A), new(2, true, B)], // the first finger lifts
            [new(2, true, C)],                    // the second moves on alone
            [],                                   // every finger is up
            [new(3, true, C)]);                   // a new touch is the pointer again

        Assert.Equal(["down@A", "down@A", "up", "up", "up", "down@C"], seen);
    }

    [Fact]
    public void The_first_finger_stays_the_pointer_while_others_come_and_go()
    {
        var seen = Play(
            [new(5, true, A)],
            [new(6, true, B), new(5, true, C)],
            [new(6, false, B), new(5, true, A)],
            [new(5, false, A)]);

        Assert.Equal(["down@A", "down@C", "down@A", "up"], seen);
    }

    [Fact]
    public void Without_fingers_the_touch_screen_lets_the_mouse_be_read()
    {
        var finger = new PrimaryFinger();
        finger.Update([]);
        Assert.False(finger.Active);
        finger.Update([new(1, true, A)]);
        finger.Update([]);
        Assert.True(finger.Active); // the release frame
        finger.Update([]);
        Assert.False(finger.Active);
    }
}
