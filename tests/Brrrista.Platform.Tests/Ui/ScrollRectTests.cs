/*
 * Exercises ScrollRect with content three times as wide as its viewport: where positions put it,
 * how a glide slows, what happens past an end, and when changes are reported. Build sets up the
 * objects and runs one frame; a test then sets a position, a velocity or a drag, runs more frames
 * and reads the result from the scroll or, through Edges, from the objects' corners.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Ui;

public sealed class ScrollRectTests : IDisposable
{
    /// <summary>
    /// Hidden is 3000 - 1000 = 2000, the distance the content travels between the normalised
    /// positions 0 and 1.
    /// </summary>
    const float ViewWidth = 1000, ContentWidth = 3000, Hidden = ContentWidth - ViewWidth;
    readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    // A 1000-wide viewport with a 3000-wide content anchored at its left edge.
    (ScrollRect scroll, SceneObject view, SceneObject content) Build(MovementType movement, float pivotX = 0, float viewScale = 1)
    {
        var view = _ui.Add<Image>("Scroll", null, Vector2.Zero, new Vector2(ViewWidth, 400)).SceneObject;
        view.Transform.LocalScale = new Vector3(viewScale, viewScale, 1);
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Movement = movement;
        // The offset of 123 matches neither end, so a test for position 0 or 1 cannot pass just
        // because the content was already there.
        var content = _ui.Rect("Content", view, new Vector2(123, 0), new Vector2(ContentWidth, 400));
        content.Transform.SetAnchor(new Vector2(0, 0.5f));
        content.Transform.Pivot = new Vector2(pivotX, 0.5f);
        scroll.Content = content;
        _ui.Host.Frame();
        return (scroll, view, content);
    }

    // Left and right edges in canvas units.
    static (float left, float right) Edges(SceneObject o)
    {
        // Corners 0 and 2 are diagonal opposites, so their X values give the left and right edges.
        // The factor 140 turns world units into canvas units.
        Span<Vector2> c = stackalloc Vector2[4];
        o.Transform.GetWorldCorners(c);
        return (c[0].X * 140, c[2].X * 140);
    }

    [Theory]
    [InlineData(0f, 0.5f, 1f)]
    [InlineData(1f, 0.5f, 1f)]
    [InlineData(0.25f, 0f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.75f, 1f, 0.5f)]
    [InlineData(1f, 0f, 0.5f)]
    public void Normalised_position_zero_and_one_put_the_content_ends_at_the_viewport_ends(float value, float pivotX, float viewScale)
    {
        var (scroll, view, content) = Build(MovementType.Elastic, pivotX, viewScale);

        scroll.HorizontalNormalizedPosition = value;
        // The second frame shows that the position holds and is not pulled elsewhere by the
        // scroll's own update.
        _ui.Host.Frames(2);

        var (viewLeft, viewRight) = Edges(view);
        var (contentLeft, contentRight) = Edges(content);
        // For 0.75 at scale 0.5 the content's left edge lies 0.75 * 2000 * 0.5 = 750 to the left
        // of the viewport's. The pivot does not enter the sum, so it must not affect the result.
        Assert.Equal(viewLeft - value * Hidden * viewScale, contentLeft, 0.01);
        if (value == 0) Assert.Equal(viewLeft, contentLeft, 0.01);
        if (value == 1) Assert.Equal(viewRight, contentRight, 0.01);
        Assert.Equal(value, scroll.HorizontalNormalizedPosition, 4);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_glide_slows_by_the_deceleration_rate_each_second_and_stops_even_with_time_frozen(float timeScale)
    {
        var (scroll, _, _) = Build(MovementType.Elastic);
        scroll.HorizontalNormalizedPosition = 0.5f;
        _ui.Engine.Time.TimeScale = timeScale;
        _ui.Host.Frame();

        scroll.Velocity = new Vector2(-1000, 0);
        var last = 1000f;
        for (var i = 0; i < 60; i++)
        {
            _ui.Host.Frame();
            var speed = MathF.Abs(scroll.Velocity.X);
            Assert.True(speed < last, $"frame {i}: {speed} after {last}");
            last = speed;
        }
        // Sixty frames count as one second, after which 0.135 of the speed is left: 135, give or
        // take 5 %. Build does not set the rate, so this also pins the default.
        Assert.InRange(last, 1000 * 0.135f * 0.95f, 1000 * 0.135f * 1.05f);
        _ui.Host.Until(() => scroll.Velocity == Vector2.Zero, 600, "the glide to stop");

        // Content moving left raises the position; the whole glide is v / ln(1 / rate).
        var travelled = (scroll.HorizontalNormalizedPosition - 0.5f) * Hidden;
        // 1000 / ln(1 / 0.135) is about 499 units. Starting at 0.5 leaves 1000 units on either
        // side, so the glide ends near 0.75 without meeting an end.
        Assert.InRange(travelled, 1000 / MathF.Log(1 / 0.135f) * 0.95f, 1000 / MathF.Log(1 / 0.135f) * 1.02f);
    }

    // Pulls the content 400 pixels to the right from its start, where there is nothing more to show.
    [Theory]
    [InlineData(MovementType.Elastic)]
    [InlineData(MovementType.Clamped)]
    [InlineData(MovementType.Unrestricted)]
    public void Pulling_past_the_start_stretches_stops_or_moves_freely(MovementType movement)
    {
        var (scroll, view, content) = Build(movement);
        scroll.HorizontalNormalizedPosition = 0;
        _ui.Host.Frame();
        float Gap() => Edges(content).left - Edges(view).left;

        _ui.PressAndMove(_ui.PixelOf(view), new Vector2(400, 0), steps: 10);
        // Ten steps of 40 pixels are made and the first is used up in starting the drag, so 360
        // pixels move the content, divided by the scale to get canvas units.
        var pull = (400 - 40) / _ui.Scale; // the drag begins at the first step
        var held = Gap();
        _ui.Host.Release();
        _ui.Host.Seconds(1.5f);
        var after = Gap();

        switch (movement)
        {
            case MovementType.Elastic:
                // Under elastic movement the content gives way, but by no more than half of the
                // pull, and is back at the edge within the 1.5 seconds after release.
                Assert.InRange(held, 1, pull / 2);
                Assert.Equal(0, after, 0.5);
                break;
            case MovementType.Clamped:
                Assert.Equal(0, held, 0.01);
                Assert.Equal(0, after, 0.01);
                break;
            default:
                Assert.Equal(pull, held, 1);
                Assert.True(after > held, "glides on past the end");
                break;
        }
    }

    [Fact]
    public void Moving_the_content_raises_value_changed_once_a_frame_and_stop_movement_ends_the_glide()
    {
        var (scroll, _, _) = Build(MovementType.Elastic);
        scroll.HorizontalNormalizedPosition = 0.5f;
        _ui.Host.Frame();
        var changes = new List<float>();
        // Subscribed after the frame that settles position 0.5, so that the setup is not counted
        // among the changes.
        scroll.ValueChanged += p => changes.Add(p.X);

        scroll.Velocity = new Vector2(-500, 0);
        _ui.Host.Frames(3);
        scroll.StopMovement();
        _ui.Host.Frames(3);

        // Three gliding frames give three reports, and the three frames after StopMovement add
        // none.
        Assert.Equal(3, changes.Count);
        Assert.True(changes[0] > 0.5f && changes[1] > changes[0] && changes[2] > changes[1]);
    }
}
