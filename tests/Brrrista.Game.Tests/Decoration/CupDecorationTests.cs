/*
 * Plays the cup decoration scene through a headless host and checks patterns, the opening hint,
 * and the placing, selecting, dragging, turning and deleting of stickers. A test opens its own
 * CupScene, which starts at the home screen and is disposed at the end, so no scene state passes
 * between tests. Actions go in as taps, presses and drags in window pixels, and results are read
 * from the live components. Pop-ups, fades and physics need host time to pass, so the waits
 * between an action and its asserts are part of the test.
 */
using System.Numerics;
using Brrrista.Game.Scenes.Decoration;
using Sticker = Brrrista.Game.Scenes.Decoration.Decoration;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Decoration;

public class CupDecorationTests
{
    /// <summary>
    /// Path of the pattern layer on the visible cup. CopyOf takes the same path to find the
    /// matching layer on the capture copy, so one constant serves both cups.
    /// </summary>
    const string CupPattern = CupScene.Cup + "/CupMask/CupPattern";

    static Image ImageAt(CupScene s, string path) => s.Host.Object(path).GetComponent<Image>()!;

    [Fact]
    public void A_pattern_covers_both_cups_a_second_one_replaces_it_and_replay_hides_it_but_keeps_it()
    {
        using var s = CupScene.Open();
        var patterns = s.Scene.PatternSprites;

        // Earlier sounds are dropped here, so the swish found below must come from this choice.
        s.Host.Audio.ClearEvents();
        s.ChoosePattern(0);
        Assert.Same(patterns[0], ImageAt(s, CupPattern).Sprite);
        Assert.Equal(1f, ImageAt(s, CupPattern).Color.A);
        Assert.Contains("play sounds/PatternSwish", s.Host.Audio.Events);
        Assert.False(s.Host.Object(CupScene.PopUps + "PopUpPatterns").ActiveSelf);

        s.ChoosePattern(3);
        // The components are fetched once and read again after replay, so both rounds of asserts
        // look at the same two layers: the visible cup's and its twin on the capture copy.
        var layers = new[] { ImageAt(s, CupPattern), s.CopyOf<Image>(CupPattern) };
        foreach (var layer in layers)
        {
            Assert.Same(patterns[3], layer.Sprite);
            Assert.Equal(1f, layer.Color.A);
        }

        s.Host.Tap("Canvas/Content/ButtonReplay");
        // Replay hides the pattern through its alpha alone: the colour goes from 1 to 0 while the
        // sprite stays patterns[3].
        foreach (var layer in layers)
        {
            Assert.Equal(0f, layer.Color.A);
            Assert.Same(patterns[3], layer.Sprite);
        }
    }

    [Fact]
    public void The_hint_taps_the_pattern_button_until_a_pop_up_opens()
    {
        using var s = CupScene.Open();
        var hand = s.Host.Object("TutorialHolder/Hand");
        s.Host.Until(() => s.Host.Object("TutorialHolder").GetComponent<Brrrista.Platform.Rendering.CanvasGroup>()!.Alpha > 0.9f, 180, "the hint");
        // The hand's world position is turned into window pixels first, because the button's point
        // is in pixels and the two must share a unit to be compared.
        var near = Vector2.Distance(s.Host.ScreenPointOf("Canvas/Content/ButtonPatterns"), s.Host.ScreenPointOfWorld(new Vector2(hand.Transform.Position.X, hand.Transform.Position.Y)));
        Assert.True(near < 40, $"the hand is {near} pixels from the pattern button");

        // The stickers pop-up is opened although the hint points at the patterns button, which
        // shows that the hint also ends when the child goes elsewhere.
        s.OpenPopUp("ButtonStickers", "PopUpStickers");
        Assert.False(Brrrista.Game.Shell.Tutorial.Instance!.bActive);
    }

    [Fact]
    public void A_new_sticker_lands_near_the_middle_at_scale_one_and_takes_the_selection_from_the_last()
    {
        using var s = CupScene.Open();
        s.Host.Audio.ClearEvents();
        var first = s.PlaceSticker(0);
        Assert.Contains("play sounds/StickerPop", s.Host.Audio.Events);
        var second = s.PlaceSticker(5);

        Assert.Equal(2, s.Stickers.Count);
        foreach (var sticker in s.Stickers)
        {
            Assert.Equal(Vector3.One, sticker.Transform.LocalScale);
            var p = sticker.Transform.LocalPosition;
            // The landing spot is checked as a distance from the holder's origin, not as a fixed
            // point. The extra 0.01 leaves room for float rounding at the rim.
            Assert.True(new Vector2(p.X, p.Y).Length() <= Stickers.PlacementRadius + 0.01f, $"placed at {p}");
        }
        Assert.Same(second, s.Transform.ActiveDecoration);
        // Choosing the second sticker must also release the first: it stops moving and its body
        // turns kinematic, so physics no longer pulls it.
        Assert.False(first.GetComponent<Sticker>()!.bMove);
        Assert.True(first.GetComponent<Brrrista.Platform.Physics.Rigidbody2D>()!.IsKinematic);
        Assert.Same(s.Transform, second.GetComponent<Sticker>()!.decorationTransform);
        Assert.Equal(1f, s.ToolGroup.Alpha);
        Assert.True(s.ToolGroup.Interactable);
    }

    [Fact]
    public void Pressing_stickers_and_empty_space_moves_or_keeps_the_selection()
    {
        using var s = CupScene.Open();
        var first = s.PlaceSticker(1);
        // OnCup counts y upwards from the cup's centre, so (-120, 150) is up and to the left. The
        // second sticker goes to the opposite corner, which leaves each one free to be pressed
        // alone.
        s.DragAlong(s.ScreenOf(first), s.OnCup(-120, 150)); // out of the way of the second
        var second = s.PlaceSticker(2);
        s.DragAlong(s.ScreenOf(second), s.OnCup(120, -150));

        // A press on the other sticker: it comes to the front at z -1, the old one goes back to 0.
        s.Host.Tap(Path(first));
        Assert.Same(first, s.Transform.ActiveDecoration);
        Assert.Equal(-1f, first.Transform.Position.Z);
        Assert.Equal(0f, second.Transform.Position.Z);
        // The holder has two children, so index 1 is the last place. The first sticker was created
        // before the second and gets there only by being moved when pressed.
        Assert.Equal(1, first.GetSiblingIndex());
        Assert.Null(second.GetComponent<Sticker>()!.decorationTransform);

        // A press on empty space hides the tool but keeps the selection.
        s.Host.Press(s.Host.ScreenPointOfWorld(new Vector2(0, 4.5f)));
        s.Host.Release();
        s.Host.Seconds(0.5f);
        Assert.Equal(0f, s.ToolGroup.Alpha);
        Assert.Same(first, s.Transform.ActiveDecoration);
        Assert.Equal(-1f, first.Transform.Position.Z);

        // Pressing it again shows the tool unchanged.
        var frame = s.Transform.BoxImage!.Transform.SizeDelta;
        s.Host.Tap(Path(first));
        s.Host.Seconds(0.4f);
        Assert.Equal(1f, s.ToolGroup.Alpha);
        Assert.Equal(frame, s.Transform.BoxImage.Transform.SizeDelta);
    }

    static string Path(Brrrista.Platform.Core.SceneObject o) => o.Path;

    [Fact]
    public void A_dragged_sticker_follows_the_finger_no_faster_than_the_pull_allows_and_rests_after()
    {
        using var s = CupScene.Open();
        var sticker = s.PlaceSticker(3);
        var body = sticker.GetComponent<Brrrista.Platform.Physics.Rigidbody2D>()!;
        var from = s.ScreenOf(sticker);
        // A world unit is taken as 140 canvas units, and Scale turns canvas units into window
        // pixels. In a window 700 pixels high Scale is 0.5, so the distance is 1.5 * 140 * 0.5 =
        // 105 pixels.
        var to = from + new Vector2(1.5f * 140 * s.Scale, 0); // 1.5 world units to the right

        s.Host.Press(from);
        s.Host.MoveTo(from + new Vector2(8, 0)); // the drag starts
        s.Host.MoveTo(to);
        s.Host.Frame();
        // After a single frame the finger is still far ahead of the sticker, so the pull is at its
        // cap and the speed can be compared with MaxPullSpeed itself.
        Assert.Equal(Sticker.MaxPullSpeed, body.Velocity.Length(), 0.01f);
        // The finger stays down for a second so that the sticker can catch up. Releasing sooner
        // would end the pull short of the target.
        s.Host.Seconds(1f);
        s.Host.Release();

        // The finger's offset from the sticker is taken where the drag starts, 8 pixels along.
        var target = s.Host.WorldPointOfScreen(to) - (s.Host.WorldPointOfScreen(from + new Vector2(8, 0)) - s.Host.WorldPointOfScreen(from));
        var end = sticker.Transform.Position;
        Assert.True(Vector2.Distance(target, new Vector2(end.X, end.Y)) < 0.1f, $"ended at {end}, the finger at {target}");
        Assert.True(body.IsKinematic);
        Assert.True(sticker.GetComponent<Brrrista.Platform.Physics.Collider2D>()!.IsTrigger);
        Assert.False(sticker.GetComponent<Sticker>()!.bMove);
    }

    /// <summary>
    /// The angle is measured anticlockwise from the right, and reach is in world units from the
    /// tool's centre. The handle rests at -45 degrees, so the expected turn is the angle plus 45:
    /// -45 gives 0 and 45 gives 90. A side of 0 is a marker for "work it out from the reach".
    /// </summary>
    [Theory]
    [InlineData(-45f, 2.0f, 300f, 0f)]     // far out down and right, where the handle rests: the largest frame, unturned
    [InlineData(-45f, 0.05f, 180f, 0f)]    // right at the centre: the smallest
    [InlineData(45f, 1.2f, 0f, 90f)]       // up and right: turned a quarter, the side follows the distance
    public void The_handle_turns_the_frame_towards_the_finger_and_sizes_it_within_bounds(float degrees, float reach, float side, float turn)
    {
        using var s = CupScene.Open();
        var sticker = s.PlaceSticker(4);
        var centre = new Vector2(s.Transform.Transform.Position.X, s.Transform.Transform.Position.Y);
        var a = degrees * MathF.PI / 180f;
        var finger = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * reach;

        s.DragAlong(s.Host.ScreenPointOf(CupScene.Handle), s.Host.ScreenPointOfWorld(finger));

        var box = s.Transform.BoxImage!.Transform;
        // A row with a side names a clamped end of the range. The row with 0 gets the reach in
        // canvas units, held between the two frame limits.
        var expected = side > 0 ? side : Math.Clamp(reach * s.Transform.WorldToCanvasPercent, DecorationTransform.MinFrameSide, DecorationTransform.MaxFrameSide);
        Assert.Equal(expected, box.SizeDelta.X, 1f);
        Assert.Equal(box.SizeDelta.X, box.SizeDelta.Y, 0.01f);
        Assert.Equal(turn, Normalised(box.LocalRotation), 1f);
        // The sticker is not as large as its frame: it follows the frame's size less
        // offsetSizeDelta, and takes its rotation unchanged.
        Assert.Equal(box.SizeDelta - s.Transform.offsetSizeDelta, sticker.Transform.SizeDelta);
        Assert.Equal(box.LocalRotation, sticker.Transform.LocalRotation, 0.01f);
        Assert.Equal(0f, Normalised(s.Transform.ButtonDelete!.Rotation), 0.5f); // the delete button stays upright
    }

    /// <summary>
    /// Brings an angle into the range from -180 up to but not including 180, so that equal
    /// directions compare equal. For 270: 270 + 540 = 810, 810 % 360 = 90, and 90 - 180 = -90.
    /// Adding 540 keeps the value positive for negative angles too.
    /// </summary>
    static float Normalised(float degrees) => ((degrees % 360) + 540) % 360 - 180;

    [Fact]
    public void Delete_takes_the_selected_sticker_off_and_confirm_only_hides_the_tool()
    {
        using var s = CupScene.Open();
        var kept = s.PlaceSticker(6);
        var gone = s.PlaceSticker(7);

        // The sticker placed last is the selected one, so delete must take the second and leave
        // the first.
        s.Host.Tap(CupScene.Tool + "/Box/ButtonDelete");
        s.Host.Frames(1);
        Assert.True(gone.IsDestroyed);
        Assert.Null(s.Transform.ActiveDecoration);
        Assert.Contains("X", s.Host.Log.Lines);

        // Nothing is selected after the delete. Tapping the remaining sticker selects it and
        // brings the tool back, which the confirm button needs.
        s.Host.Tap(kept.Path);
        s.Host.Seconds(0.4f);
        s.Host.Tap(CupScene.Tool + "/Box/ButtonCheck");
        s.Host.Seconds(0.5f);
        Assert.Equal(0f, s.ToolGroup.Alpha);
        Assert.Same(kept, s.Transform.ActiveDecoration);
        Assert.Single(s.Stickers);
    }

    [Fact]
    public void The_buttons_of_a_faded_tool_do_not_keep_the_sticker_under_them_from_being_chosen()
    {
        using var s = CupScene.Open();
        var under = s.PlaceSticker(9);
        s.DragAlong(s.ScreenOf(under), s.OnCup(-80, 60));
        var deleted = s.PlaceSticker(10);
        s.DragAlong(s.ScreenOf(deleted), s.OnCup(30, -50)); // its delete button now lies over the first sticker
        s.Host.Tap(CupScene.Tool + "/Box/ButtonDelete");
        // The tool has to fade out first. Its buttons still have their place on the screen then,
        // and the tap below must pass through them.
        s.Host.Seconds(0.5f);

        s.Host.Tap(under.Path);

        Assert.Same(under, s.Transform.ActiveDecoration);
    }

    [Fact]
    public void While_a_pop_up_is_open_presses_select_no_sticker()
    {
        using var s = CupScene.Open();
        var sticker = s.PlaceSticker(8);
        s.Host.Tap(CupScene.Tool + "/Box/ButtonCheck");
        s.OpenPopUp("ButtonPatterns", "PopUpPatterns");
        // The check button hides the tool but keeps the selection, so without this line the last
        // assert would fail whether or not the press did anything.
        s.Transform.ActiveDecoration = null; // as if nothing were selected; only a press could select now

        s.Host.Press(s.ScreenOf(sticker));
        s.Host.Release();

        Assert.Null(s.Transform.ActiveDecoration);
    }
}
