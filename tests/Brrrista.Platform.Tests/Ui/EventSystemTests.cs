/*
 * Drives the event system of a headless engine with simulated pointer input and checks which
 * object is hit, which handlers fire and what polling code sees. A test builds a small scene on a
 * UiStage, with later siblings drawn over earlier ones, then moves, presses and releases through
 * its host, which runs frames as it does so. Results are read from the event system's current hit,
 * from probe components that log the events they receive, and from the state of real buttons and
 * scroll views. Positions given to the stage are canvas units from the centre with y up, while the
 * host takes window pixels with y down. In the theories a setup or gesture string picks the branch
 * that arranges the case.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Ui;

public sealed class EventSystemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so a case starts from its own
    /// engine, camera and canvas, and Dispose tears them down after it.
    /// </summary>
    readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    // Back (600×600) covers the centre; Front (600×600) is drawn over it unless the setup says otherwise.
    [Theory]
    [InlineData("plain", 0, "Front")]
    [InlineData("not a target", 0, "Back")]
    [InlineData("text on top", 0, "Back")]
    [InlineData("group lets through", 0, "Back")]
    [InlineData("group blocks", 0, "Front")]
    [InlineData("inner group ignores parents", 0, "Front")]
    [InlineData("masked out", 0, "Back")]
    [InlineData("masked in", 250, "Front")]
    [InlineData("front canvas sorted below", 0, "Back")]
    [InlineData("inactive", 0, "Back")]
    [InlineData("layer the camera does not draw", 0, "Back")]
    public void The_topmost_graphic_that_takes_the_pointer_is_hit(string setup, float x, string expected)
    {
        // Back is added first, so as the earlier sibling it lies under Front unless a branch below
        // changes the order.
        _ui.Add<Image>("Back", null, Vector2.Zero, new Vector2(600, 600));
        var parent = _ui.Canvas;
        var at = Vector2.Zero;
        switch (setup)
        {
            // Front sits inside the group, so the group's BlocksRaycasts decides for it: when
            // false the pointer falls through to Back.
            case "group lets through" or "group blocks":
                parent = _ui.Rect("Group", null, Vector2.Zero, new Vector2(600, 600));
                parent.AddComponent<CanvasGroup>().BlocksRaycasts = setup == "group blocks";
                break;
            // Outer alone would let the pointer through. Inner ignores the groups above it, so
            // that setting stops at Inner and Front is hit again.
            case "inner group ignores parents":
                var outer = _ui.Rect("Outer", null, Vector2.Zero, new Vector2(600, 600));
                outer.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                parent = _ui.Rect("Inner", outer, Vector2.Zero, new Vector2(600, 600));
                parent.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "masked out" or "masked in":
                // A 100×100 window at x = 250; Front spans x from -550 to 50 and from 0 to 500 in the two cases.
                parent = _ui.Rect("Clip", null, new Vector2(250, 0), new Vector2(100, 100));
                parent.AddComponent<Mask>();
                // Front is placed relative to Clip, so an offset of -250 puts its centre back at x
                // = 0, under a pointer at 0 that lies outside the window's 200 to 300. With no
                // offset its centre is at 250, where the pointer is inside both Front and the
                // window.
                at = setup == "masked out" ? new Vector2(-250, 0) : Vector2.Zero;
                break;
            // The second canvas is created after the first and would be drawn over it by scene
            // order; the sorting order of -1 outweighs that and puts Front beneath Back.
            case "front canvas sorted below":
                parent = new SceneObject("Lower Canvas", _ui.Engine);
                parent.AddComponent<Canvas>().SortingOrder = -1;
                break;
        }
        // The text keeps its default RaycastTarget, and the expected Back shows that a Text,
        // unlike an Image, lets the pointer through unless told otherwise.
        Graphic front = setup == "text on top"
            ? _ui.Add<Text>("Front", parent, at, new Vector2(600, 600))
            : _ui.Add<Image>("Front", parent, at, new Vector2(600, 600));
        if (setup == "not a target") front.RaycastTarget = false;
        if (setup == "inactive") front.SceneObject.SetActive(false);
        if (setup == "layer the camera does not draw")
        {
            front.SceneObject.Layer = 8;
            // Clears bit 8 alone, so the camera still draws the other layers and Back stays
            // hittable.
            _ui.Camera.CullingMask = ~(1 << 8);
        }

        _ui.Host.MoveTo(_ui.Pixel(x, 0));

        Assert.Equal(expected, _ui.Events.CurrentHit?.Name);
        // Holds in each row because the fallback, Back, is a graphic too.
        Assert.True(_ui.Events.IsPointerOverGraphic);
    }

    // A button with a button of the same size behind it; gestures in pixels from the button's centre.
    [Theory]
    [InlineData("release on it", 1)]
    [InlineData("release off it", 0)]
    [InlineData("slide off and back", 1)]
    [InlineData("press beside, release on it", 0)]
    [InlineData("release on another button", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("group not interactable", 0)]
    [InlineData("event system off", 0)]
    public void A_button_clicks_when_released_over_the_button_it_went_down_on(string gesture, int clicks)
    {
        // Created before Play and the same size, so it would collect the click if a press that
        // Play refuses fell through to what lies behind.
        var behind = _ui.Add<Image>("Behind", null, Vector2.Zero, new Vector2(200, 200)).SceneObject.AddComponent<Button>();
        var buttonObject = _ui.Rect("Play", null, Vector2.Zero, new Vector2(200, 200));
        // Only the group is switched off here; the button's own Interactable stays as it was, so
        // the refusal has to come from the parent chain or the object's own group.
        if (gesture == "group not interactable") buttonObject.AddComponent<CanvasGroup>().Interactable = false;
        buttonObject.AddComponent<Image>();
        var button = buttonObject.AddComponent<Button>();
        var other = _ui.Add<Image>("Other", null, new Vector2(500, 0), new Vector2(200, 200)).SceneObject.AddComponent<Button>();
        int mine = 0, behindClicks = 0, otherClicks = 0;
        button.OnClick.AddListener(() => mine++);
        behind.OnClick.AddListener(() => behindClicks++);
        other.OnClick.AddListener(() => otherClicks++);
        if (gesture == "not interactable") button.Interactable = false;
        if (gesture == "event system off") _ui.Events.Enabled = false;
        var centre = _ui.PixelOf(buttonObject);
        // 500 units up is past the button's half height of 100 and still inside the 1400-unit-high
        // canvas, so the pointer is over nothing.
        var away = _ui.Pixel(0, 500);
        var host = _ui.Host;

        switch (gesture)
        {
            case "release on it":
                host.Press(centre);
                break;
            case "release off it":
                host.Press(centre);
                host.MoveTo(away);
                break;
            case "slide off and back":
                host.Press(centre);
                host.MoveTo(away);
                host.MoveTo(centre);
                break;
            case "press beside, release on it":
                host.Press(away);
                host.MoveTo(centre);
                break;
            case "release on another button":
                host.Press(centre);
                host.MoveTo(_ui.PixelOf(other.SceneObject));
                break;
            // The rows that switch something off use the same press as "release on it", so only
            // the setup can account for the missing click.
            default:
                host.Press(centre);
                break;
        }
        // Checked before the release, so a click fired on the press or during the slide fails here
        // and not in the final count.
        Assert.Equal(0, mine);
        host.Release();

        Assert.Equal(clicks, mine);
        Assert.Equal(0, behindClicks);
        Assert.Equal(0, otherClicks);
    }

    [Fact]
    public void A_button_looks_pressed_from_the_press_on_even_with_time_frozen_and_clicks_only_on_release()
    {
        var image = _ui.Add<Image>("Play", null, Vector2.Zero, new Vector2(200, 200));
        var button = image.SceneObject.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // With scaled time standing still, the colour change below can only finish if it runs on
        // unscaled time.
        _ui.Engine.Time.TimeScale = 0;
        _ui.Host.Frame();

        _ui.Host.Press(_ui.PixelOf(image.SceneObject));
        Assert.True(button.IsPressed);
        // Only a start of the change is required in the press frame; the full PressedColor is
        // checked after 0.2 seconds.
        Assert.True(image.Color.R < 1f, "the look changes in the frame of the press");
        _ui.Host.Seconds(0.2f);
        Assert.Equal(button.PressedColor, image.Color);
        Assert.Equal(0, clicks);

        _ui.Host.Release();
        _ui.Host.Seconds(0.2f);
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(Brrrista.Platform.Graphics.Color.White, image.Color);
    }

    [Theory]
    [InlineData(720, 9, false)]
    [InlineData(720, 11, true)]
    [InlineData(1440, 15, false)]
    [InlineData(1440, 21, true)]
    public void A_press_becomes_a_drag_past_ten_pixels_at_720_high_scaled_with_the_window(int height, float move, bool drags)
    {
        // Uses a stage of its own because the window height varies: 720 gives 1280 × 720 and 1440
        // gives 2560 × 1440. The threshold grows from 10 to 20 pixels, so at 1440 a move of 15 is
        // still a click and 21 is a drag.
        using var ui = new UiStage(height * 16 / 9, height);
        var target = ui.Add<Image>("Sticker", null, Vector2.Zero, new Vector2(400, 400)).SceneObject;
        var pointer = target.AddComponent<UiPointerProbe>();
        var drag = target.AddComponent<UiDragProbe>();

        // Three steps keep each single move under the threshold: 11 pixels go as about 3.7, 7.3
        // and 11. The drag therefore depends on the distance from the press point, not on the size
        // of one move.
        ui.PressAndMove(ui.PixelOf(target), new Vector2(move, 0), steps: 3);
        ui.Host.Release();

        // Distinct folds repeated "drag" entries into one and keeps first-seen order, so the check
        // does not depend on how many moves came after the start.
        Assert.Equal(drags ? ["begin", "drag", "end"] : [], drag.Events.Distinct());
        Assert.Equal(drags ? 0 : 1, pointer.Count("click"));
        // The up event arrives whether or not the press turned into a drag; only the click is
        // dropped.
        Assert.Equal(1, pointer.Count("up"));
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_in_a_scroll_view_scrolls_it_and_the_button_lets_go_without_a_click()
    {
        var view = _ui.Add<Image>("Scroll", null, Vector2.Zero, new Vector2(1000, 400)).SceneObject;
        view.AddComponent<Mask>();
        var scroll = view.AddComponent<ScrollRect>();
        // The content is 2000 units wider than the view, about 1029 pixels at this window size, so
        // the 300-pixel drag stays clear of the end of the scroll range.
        var content = _ui.Rect("Content", view, Vector2.Zero, new Vector2(3000, 400));
        content.Transform.SetAnchor(new Vector2(0, 0.5f));
        content.Transform.Pivot = new Vector2(0, 0.5f);
        scroll.Content = content;
        var item = _ui.Add<Image>("Item", content, Vector2.Zero, new Vector2(200, 200)).SceneObject;
        item.Transform.SetAnchor(new Vector2(0, 0.5f));
        item.Transform.AnchoredPosition = new Vector2(300, 0);
        var button = item.AddComponent<Button>();
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Runs a frame with the finished hierarchy before the start position is read, so the later
        // difference measures the drag alone.
        _ui.Host.Frame();
        var start = _ui.PixelOf(item);

        _ui.PressAndMove(start, new Vector2(-300, 0), steps: 10);
        Assert.True(scroll.IsDragging);
        // The pointer is still down here: the button gives up its press when the scroll view takes
        // the drag, not at the release.
        Assert.False(button.IsPressed);
        var moved = start.X - _ui.PixelOf(item).X;
        // The moves are 30 pixels each, so the first already passes the threshold. The content may
        // miss that one step but no more, which gives 269 to 301 with a pixel of tolerance on both
        // sides.
        Assert.InRange(moved, 300 - 30 - 1, 300 + 1); // follows the pointer from where the drag began

        _ui.Host.Release();
        Assert.False(scroll.IsDragging);
        Assert.Equal(0, clicks);
        // The drag went left, so the velocity is negative in x.
        Assert.True(scroll.Velocity.X < 0, "a fling keeps its speed");
        var atRelease = _ui.PixelOf(item).X;
        _ui.Host.Frames(5);
        Assert.True(_ui.PixelOf(item).X < atRelease, "the content glides on after the release");
    }

    // A part inside a scrolling row that keeps its own drags but hands this one to the row.
    sealed class HandsDragOn : Component, IBeginDragHandler, IDragHandler
    {
        /// <summary>
        /// Counts the drag events that still reach this part; it must stay at zero once the drag
        /// has been handed on.
        /// </summary>
        public int Drags;

        /// <summary>
        /// The hand-over happens inside the begin event, before any OnDrag, so the parent can
        /// receive the gesture from its beginning.
        /// </summary>
        public void OnBeginDrag(PointerEventData eventData) => Engine.GetModule<EventSystem>()!.PassDragToParent(SceneObject);

        public void OnDrag(PointerEventData eventData) => Drags++;
    }

    [Fact]
    public void A_drag_handed_on_as_it_begins_moves_the_row_and_its_part_lets_go_without_a_click()
    {
        var view = _ui.Add<Image>("Row", null, Vector2.Zero, new Vector2(1000, 400)).SceneObject;
        var scroll = view.AddComponent<ScrollRect>();
        var content = _ui.Rect("Content", view, Vector2.Zero, new Vector2(3000, 400));
        scroll.Content = content;
        var part = _ui.Add<Image>("Lever", content, Vector2.Zero, new Vector2(200, 200)).SceneObject;
        var own = part.AddComponent<HandsDragOn>();
        var pointer = part.AddComponent<UiPointerProbe>();
        // Sits on the same object as the ScrollRect, so it logs what the row is sent without
        // taking the drag from it.
        var rowDrags = view.AddComponent<UiDragProbe>();
        _ui.Host.Frame();
        var start = _ui.PixelOf(part);

        _ui.PressAndMove(start, new Vector2(-200, 0), steps: 10);
        Assert.True(scroll.IsDragging);
        Assert.Equal(0, own.Drags);
        // The same bound as for a drag the row takes itself: steps of 20 pixels, at most one of
        // them lost, so 179 to 201.
        Assert.InRange(start.X - _ui.PixelOf(part).X, 200 - 20 - 1, 200 + 1);
        _ui.Host.Release();

        // The row gets a complete sequence with its own begin, although the drag first started on
        // the part.
        Assert.Equal(["begin", "drag", "end"], rowDrags.Events.Distinct());
        // The filter leaves out enter and exit, which the probe logs as well; a click would show
        // up as a third entry.
        Assert.Equal(["down", "up"], pointer.Events.Where(e => e is "down" or "up" or "click"));
    }

    [Fact]
    public void Enter_and_exit_follow_the_button_not_the_parts_inside_it()
    {
        var buttonObject = _ui.Add<Image>("Play", null, Vector2.Zero, new Vector2(400, 200)).SceneObject;
        var probe = buttonObject.AddComponent<UiPointerProbe>();
        // Icon covers x from 50 to 150 inside Play's -200 to 200, so the stops at 100 and -100 hit
        // different graphics while staying within the button.
        _ui.Add<Image>("Icon", buttonObject, new Vector2(100, 0), new Vector2(100, 100));

        _ui.Host.MoveTo(_ui.Pixel(0, 500));
        _ui.Host.MoveTo(_ui.Pixel(100, 0));
        Assert.Equal("Icon", _ui.Events.CurrentHit?.Name);
        _ui.Host.MoveTo(_ui.Pixel(-100, 0));
        Assert.Equal("Play", _ui.Events.CurrentHit?.Name);
        _ui.Host.MoveTo(_ui.Pixel(0, 500));

        // The hit changed from Icon to Play in between, yet the button saw one enter and one exit,
        // since a hit on a child counts as being over its parent.
        Assert.Equal(["enter", "exit"], probe.Events);
    }

    sealed class FakeRaycaster(SceneObject target, int order) : IRaycaster
    {
        public bool Raycast(Vector2 pixel, SceneObject? drawnAbove, [NotNullWhen(true)] out SceneObject? hit, out int hitOrder)
        {
            // Ignores the pixel and answers on draw order alone: with no graphic under the pointer
            // it reports its target, otherwise only if the target is drawn after that graphic.
            hit = drawnAbove is null || DrawOrder.IsDrawnAfter(target, drawnAbove) ? target : null;
            hitOrder = order;
            return hit is not null;
        }
    }

    [Fact]
    public void Among_raycasters_that_find_something_over_the_graphics_the_highest_order_wins()
    {
        _ui.Add<Image>("Panel", null, Vector2.Zero, new Vector2(200, 200));
        var knife = new SceneObject("Knife", _ui.Engine);
        var probe = knife.AddComponent<UiPointerProbe>();
        var cup = new SceneObject("Cup", _ui.Engine);
        var under = new SceneObject("Under", _ui.Engine);
        under.SetAsFirstSibling(); // drawn before the canvas
        // Under has the highest order but is drawn before Panel, so over the panel it reports
        // nothing and the choice falls between Cup with 1 and Knife with 5.
        _ui.Events.AddRaycaster(new FakeRaycaster(under, 9));
        _ui.Events.AddRaycaster(new FakeRaycaster(cup, 1));
        _ui.Events.AddRaycaster(new FakeRaycaster(knife, 5));

        _ui.Host.Press(_ui.Pixel(0, 0));
        Assert.Equal("Knife", _ui.Events.CurrentHit?.Name);
        // The hit came from a raycaster and not from a graphic, even though Panel lies under the
        // pointer.
        Assert.False(_ui.Events.IsPointerOverGraphic);
        Assert.Contains("down", probe.Events);
        _ui.Host.Release();

        // Moves both before the canvas, so none of the three raycasters finds anything above Panel
        // and the graphic keeps the hit.
        knife.SetAsFirstSibling();
        cup.SetAsFirstSibling();
        _ui.Host.MoveTo(_ui.Pixel(0, 0));
        Assert.Equal("Panel", _ui.Events.CurrentHit?.Name);
        _ui.Host.MoveTo(_ui.Pixel(0, 500)); // no graphic there: everything is over nothing
        Assert.Equal("Under", _ui.Events.CurrentHit?.Name);
    }

    // A background picture fills the canvas; a fruit with a 2 × 2 collider stands in the middle.
    [Theory]
    [InlineData("fruit drawn over the picture", "Fruit")]
    [InlineData("picture drawn over the fruit", "Background")]
    [InlineData("picture over the fruit takes no touches", "Fruit")]
    [InlineData("fruit inside the picture", "Fruit")]
    [InlineData("fruit's own picture drawn over it", "Look")]
    [InlineData("canvas sorted above the world", "Background")]
    [InlineData("fruit on the ignore-raycast layer", "Background")]
    public void A_touch_goes_to_what_is_drawn_on_top_picture_or_collider(string setup, string expected)
    {
        var background = _ui.Add<Image>("Background", null, Vector2.Zero, new Vector2(2400, 1400));
        // Outside the canvas the fruit is a later root object, so without further setup it is
        // drawn over the picture.
        var fruit = setup == "fruit inside the picture" ? new SceneObject("Fruit", background.SceneObject) : new SceneObject("Fruit", _ui.Engine);
        // Dividing by the inherited scale cancels it, so the 2 × 2 collider has the same world
        // size in both places. Only X is read, which relies on the parents being scaled evenly.
        fruit.Transform.LocalScale = Vector3.One / fruit.Transform.LossyScale.X; // world units inside the canvas too
        fruit.AddComponent<BoxCollider2D>().Size = new Vector2(2, 2);
        var probe = fruit.AddComponent<UiPointerProbe>();
        switch (setup)
        {
            case "picture drawn over the fruit":
                fruit.SetAsFirstSibling();
                break;
            case "picture over the fruit takes no touches":
                fruit.SetAsFirstSibling();
                background.RaycastTarget = false;
                break;
            case "fruit's own picture drawn over it":
                // Look hangs under the fruit and not under the canvas, and still counts as a
                // graphic drawn over its parent's collider.
                _ui.Add<Image>("Look", fruit, Vector2.Zero, new Vector2(280, 280));
                break;
            case "canvas sorted above the world":
                _ui.Canvas.GetComponent<Canvas>()!.SortingOrder = 1;
                break;
            case "fruit on the ignore-raycast layer":
                fruit.Layer = 2;
                break;
        }

        // 40 canvas units are about 0.29 world units (140 to one), well within the collider's half
        // size of 1, so draw order and not position decides.
        _ui.Host.Press(_ui.Pixel(40, 40));

        Assert.Equal(expected, _ui.Events.CurrentHit?.Name);
        Assert.Equal(expected != "Fruit", _ui.Events.IsPointerOverGraphic);
        Assert.Equal(expected is "Fruit" or "Look", probe.Events.Contains("down")); // the fruit's picture hands the press on to it
    }

    sealed class UiInputProbe : Component
    {
        public List<string> Seen { get; } = new();

        protected internal override void Update()
        {
            // The frame number goes into each entry, so one seen a frame late or twice makes the
            // list comparison fail.
            var frame = Engine.Time.FrameCount;
            var world = Input.PointerWorldPosition;
            if (Input.PointerPressedThisFrame) Seen.Add($"{frame} pressed at {world.X:0.###}, {world.Y:0.###}");
            if (Input.PointerReleasedThisFrame) Seen.Add($"{frame} released");
            // Both sources must report the key in the same frame for an entry to be logged.
            if (Input.BackPressed && Engine.GetModule<EventSystem>()!.BackKeyPressed) Seen.Add($"{frame} back");
        }
    }

    [Fact]
    public void Game_code_sees_press_release_and_back_in_their_own_frame_only()
    {
        var probe = new SceneObject("Shell", _ui.Engine).AddComponent<UiInputProbe>();
        _ui.Host.Frame();
        var f = _ui.Engine.Time.FrameCount;
        // The camera shows 10 world units over 1400 canvas units, so 140 and -70 are the world
        // point 1, -0.5.
        var pixel = _ui.Pixel(140, -70);

        // Press, Release and Back run a frame themselves, and the plain frames between them would
        // expose a flag that stays set. That puts the press in f + 1, the release in f + 3 and the
        // back key in f + 5.
        _ui.Host.Press(pixel);
        _ui.Host.Frame();
        _ui.Host.Release();
        _ui.Host.Frame();
        _ui.Host.Back();
        _ui.Host.Frame();

        Assert.Equal([$"{f + 1} pressed at 1, -0.5", $"{f + 3} released", $"{f + 5} back"], probe.Seen);
    }
    // What a pop-up does when it opens: the back key here, or a button's click.
    sealed class PopUpOpener : Component
    {
        protected internal override void Update()
        {
            if (Input.BackPressed) Engine.GetModule<EventSystem>()!.LiftPointer();
        }
    }

    sealed class PolledPointer : Component
    {
        public List<string> Seen { get; } = new();

        protected internal override void Update()
        {
            // The held state is logged last, so an entry list ending in "released" also says that
            // PointerDown was already false in that frame.
            if (Input.PointerPressedThisFrame) Seen.Add("pressed");
            if (Input.PointerReleasedThisFrame) Seen.Add("released");
            if (Input.PointerDown) Seen.Add("down");
        }
    }

    [Theory]
    [InlineData("back while dragging", "begin drag end", "down up")]
    [InlineData("back while holding", "", "down up")]
    [InlineData("a click opens it", "", "down up click")]
    public void A_pop_up_that_opens_lets_go_of_the_finger_until_it_is_lifted_and_pressed_again(string gesture, string drags, string presses)
    {
        var target = _ui.Add<Image>("Sticker", null, Vector2.Zero, new Vector2(400, 400)).SceneObject;
        var pointer = target.AddComponent<UiPointerProbe>();
        var drag = target.AddComponent<UiDragProbe>();
        var button = target.AddComponent<Button>();
        // Reached only in the row that clicks; in the two back rows PopUpOpener lifts the pointer
        // instead.
        button.OnClick.AddListener(() => _ui.Events.LiftPointer());
        var shell = new SceneObject("Shell", _ui.Engine);
        shell.AddComponent<PopUpOpener>();
        var polled = shell.AddComponent<PolledPointer>();
        var host = _ui.Host;
        var at = _ui.PixelOf(target);

        switch (gesture)
        {
            case "back while dragging":
                // Moves 10, 20 and 30 pixels from the press, enough to be dragging when the back
                // key comes, so the lift has to deliver the "end".
                _ui.PressAndMove(at, new Vector2(30, 0), steps: 3);
                host.Back();
                break;
            case "back while holding":
                host.Press(at);
                host.Back();
                break;
            default:
                host.Press(at);
                host.Release();
                break;
        }
        Assert.Equal("released", polled.Seen[^1]); // in the frame it opened
        // Drops the entries up to the lift, so the empty check below covers only what follows it.
        polled.Seen.Clear();
        // The moves reach 100 pixels from the start, far past the drag threshold, so a press that
        // was still alive would begin or continue a drag. In the click row the pointer is already
        // up and they only hover.
        for (var i = 1; i <= 5; i++) host.MoveTo(at + new Vector2(-20 * i, 0)); // the finger stays down and moves on
        host.Release();

        Assert.Equal(drags, string.Join(" ", drag.Events.Distinct()));
        // A single "up" shows that the lift ended the press and that the later release added
        // nothing.
        Assert.Equal(presses, string.Join(" ", pointer.Events.Where(e => e is not ("enter" or "exit"))));
        Assert.Empty(polled.Seen); // neither down nor another release while held, nor at the real lift

        host.Press(at);
        // A new press is taken at once and reported as both pressed and down in its own frame.
        Assert.Equal(["pressed", "down"], polled.Seen);
        Assert.Equal(2, pointer.Count("down"));
        host.Release();
    }
}
