using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>
/// Scroll arrows that glide on after they are let go, for a row in a scroll view: while an arrow is held the
/// row moves at a steady speed; let go, it glides on at its inertia, which fades by a share every frame.
/// </summary>
internal static class ArrowGlide
{
    /// <summary>Below this inertia (normalised positions a second) the row stands still.</summary>
    public const float InertiaFloor = 0.05f;

    /// <summary>What is left of the inertia after a frame: the decay is per frame, as the arrows always felt.</summary>
    public const float InertiaDecay = 0.95f;

    /// <summary>
    /// One frame of the row at normalised position <paramref name="p"/>: the new position (0 … 1), or null when
    /// nothing moves. <paramref name="inertia"/> fades while the row glides.
    /// </summary>
    public static float? Step(float p, bool prevHeld, bool nextHeld, ref float inertia, float speed, float dt)
    {
        if ((prevHeld || inertia < -InertiaFloor) && p > 0f)
        {
            if (prevHeld) p -= dt * speed;
            else Glide(ref p, ref inertia, dt);
        }
        else if ((nextHeld || inertia > InertiaFloor) && p < 1f)
        {
            if (nextHeld) p += dt * speed;
            else Glide(ref p, ref inertia, dt);
        }
        else return null;
        return Math.Clamp(p, 0f, 1f);
    }

    /// <summary>An arrow pressed: the row stops where it is and moves at a steady speed while the arrow is held.</summary>
    public static void Press(bool towardsEnd, ref bool prevHeld, ref bool nextHeld, ref float inertia, ScrollRect? row)
    {
        prevHeld = !towardsEnd;
        nextHeld = towardsEnd;
        inertia = 0f;
        row?.StopMovement();
    }

    /// <summary>The arrow let go: the row glides on the way it went.</summary>
    public static void Release(bool towardsEnd, ref bool prevHeld, ref bool nextHeld, ref float inertia, float speed)
    {
        prevHeld = nextHeld = false;
        inertia = towardsEnd ? speed : -speed;
    }

    /// <summary>
    /// One frame of the row. A finger that slid off a held arrow, or that a pop-up took, never sends its
    /// release: once no finger is down the arrow is let go as a lift would.
    /// </summary>
    public static void Frame(ScrollRect row, ref bool prevHeld, ref bool nextHeld, ref float inertia, float speed, bool pointerDown, float dt)
    {
        if ((prevHeld || nextHeld) && !pointerDown) Release(!prevHeld, ref prevHeld, ref nextHeld, ref inertia, speed);
        if (Step(row.HorizontalNormalizedPosition, prevHeld, nextHeld, ref inertia, speed, dt) is { } p)
            row.HorizontalNormalizedPosition = p;
    }

    static void Glide(ref float p, ref float inertia, float dt)
    {
        p += dt * inertia;
        inertia *= InertiaDecay;
    }
}
