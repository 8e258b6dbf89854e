/*
 * Plays the slush decoration step on a headless host and checks how the scene answers taps, drags,
 * interruptions and ads. Each test opens its own SlushScene, which is disposed at its end; input
 * comes from the scene's helpers, from its Host or from the autoplay, and the results are read
 * from scene objects after some frames or seconds have passed. The order of steps matters: pieces
 * belong to the time before the first Next, and a straw can be carried only once that Next has
 * brought the straws. What goes on to drinking is read from the static GameData.
 */
using Brrrista.Game.Scenes.Decoration;
using Brrrista.Game.Shell;

namespace Brrrista.Game.Tests.Decoration;

public sealed class SlushDecorationTests
{
    [Fact]
    public void Taps_on_the_slush_place_the_picked_piece_in_both_cups_up_to_fifty()
    {
        using var s = SlushScene.Open();
        s.PickItem();
        // The offsets run from -0.75 to 0.75 across and from about -0.67 to 0.67 vertically, as
        // shares of the tap area's half sides, so they stay within it. The pattern repeats after
        // 35 taps (7 times 5), so the 36th tap hits the same spot as the first and pieces may lie
        // on each other. The 51st tap is the one past the limit.
        for (var i = 0; i < 51; i++) s.TapAt(s.OnSlush(((i % 7) - 3) / 4f, ((i % 5) - 2) / 3f));
        Assert.Equal(50, s.Pieces.Count);
        // Names count from 00 in the order of the holder's children, so the fiftieth piece is
        // dec49.
        Assert.Equal("dec00", s.Pieces[0].Name);
        Assert.Equal("dec49", s.Pieces[49].Name);
        Assert.Equal(s.Pieces.Select(p => p.Name), s.CopyPieces.Select(p => p.Name));
        var holder = s.Scene.decorationsHolder!.Position;
        var copyHolder = s.Scene.decorationsHolderCapture!.Position;
        for (var i = 0; i < 50; i++)
        {
            // Each position is taken relative to its own holder, so wherever the two holders stand
            // cancels out and only the place within the cup is compared.
            var offset = s.Pieces[i].Transform.Position - holder;
            var copyOffset = s.CopyPieces[i].Transform.Position - copyHolder;
            Assert.True((offset - copyOffset).Length() < 1e-3f, $"piece {i}: {offset} in the cup, {copyOffset} in the copy");
        }
    }
}

public sealed class SlushDecorationRefusalTests
{
    [Fact]
    public void Nothing_is_placed_without_a_picked_piece_off_the_slush_after_a_set_change_or_behind_the_question()
    {
        using var s = SlushScene.Open();
        s.TapAt(s.OnSlush());
        Assert.Empty(s.Pieces); // nothing picked yet

        s.PickItem();
        s.TapAt(new System.Numerics.Vector2(s.Host.Window.Width * 0.97f, s.Host.Window.Height * 0.5f));
        Assert.Empty(s.Pieces); // beside the cup

        // The set is changed while a piece is picked, so the refused tap below shows that the
        // change drops the pick.
        s.Host.Tap(SlushScene.Menu + "/ButtonCandy");
        s.Host.Seconds(1.5f);
        s.TapAt(s.OnSlush());
        Assert.Empty(s.Pieces); // the new set's pieces are not picked yet

        // A fresh pick leaves the open question as the only reason for the next tap on the slush
        // to be refused.
        s.PickItem();
        s.Host.Back();
        s.Host.WaitForPopUp("Canvas/PopUps/PopUpAreYouSure");
        s.TapAt(s.OnSlush(0.3f, 0.3f));
        Assert.Empty(s.Pieces);

        s.Host.Tap("Canvas/PopUps/PopUpAreYouSure/AnimationHolder/Body/ButtonNo");
        s.Host.Seconds(1f);
        s.TapAt(s.OnSlush());
        Assert.Single(s.Pieces); // the piece stayed picked
    }
}

public sealed class SlushMenuTests
{
    [Fact]
    public void The_row_glides_a_little_by_itself_then_follows_the_arrows_and_glides_on_after_them()
    {
        using var s = SlushScene.Open();
        var scroll = s.Menu_.scrollRect!;
        var glided = scroll.HorizontalNormalizedPosition;
        // Open returns only once clicks are no longer blocked, and by then the row has already
        // moved by itself. The range allows for how far it got.
        Assert.InRange(glided, 0.15f, 0.5f);

        var prev = s.Host.ScreenPointOf(SlushScene.Menu + "/ButtonPrev");
        s.Host.Press(prev);
        s.Host.Seconds(0.3f);
        Assert.True(scroll.HorizontalNormalizedPosition < glided, "holding the left arrow scrolls back");
        // The arrow is still pressed, so after 2.3 seconds of holding in all the row has reached
        // its start and stays at 0.
        s.Host.Seconds(2f);
        Assert.Equal(0f, scroll.HorizontalNormalizedPosition, 3);
        s.Host.Release();

        var next = s.Host.ScreenPointOf(SlushScene.Menu + "/ButtonNextItems");
        s.Host.Press(next);
        s.Host.Seconds(0.5f);
        s.Host.Release();
        // One frame passes after the lift before the position is read, so atRelease is the
        // baseline for movement without the arrow.
        s.Host.Frame();
        var atRelease = scroll.HorizontalNormalizedPosition;
        Assert.True(atRelease > 0.1f);
        s.Host.Seconds(1f);
        var after = scroll.HorizontalNormalizedPosition;
        Assert.True(after > atRelease + 0.05f, $"the row glides on after the arrow ({atRelease} → {after})");
        s.Host.Seconds(1f);
        Assert.Equal(after, scroll.HorizontalNormalizedPosition, 2); // and comes to rest

        // A finger that slides off the held arrow and lifts elsewhere lets go of it too.
        s.Host.Press(prev);
        s.Host.Frames(3);
        // Smaller Y values lie higher in the window, so this moves the finger straight up by 30%
        // of the height, 108 of 360 pixels.
        s.Host.MoveTo(prev + new System.Numerics.Vector2(0, -s.Host.Window.Height * 0.3f));
        s.Host.Frames(3);
        s.Host.Release();
        // An arrow still held would go on pulling the row back during these two seconds, so bPrev
        // and a position above 0 together show that it was let go.
        s.Host.Seconds(2f);
        Assert.False(s.Menu_.bPrev);
        Assert.True(scroll.HorizontalNormalizedPosition > 0f, "the row stopped gliding back short of the start");
    }
}

public sealed class StrawTests
{
    static Straw StrawOf(SlushScene s) => s.Straw;

    [Fact]
    public void The_first_next_makes_the_picture_closes_the_cup_and_brings_the_straws()
    {
        using var s = SlushScene.Open();
        s.PickItem();
        s.TapAt(s.OnSlush());
        s.GoToStraws();
        Assert.NotNull(GameData.FinishedSlushSprite);
        Assert.True(s.Host.Object(SlushScene.Cup + "/Lid").ActiveInHierarchy);
        Assert.True(s.Host.Object(SlushScene.Row + "Straw1").ActiveInHierarchy);
        Assert.False(s.Host.Object(SlushScene.Next).ActiveSelf); // back once a straw is in
        Assert.False(s.Host.Object(SlushScene.Holder).ActiveInHierarchy); // the picture stands in for the pieces
        Assert.Same(GameData.FinishedSlushSprite, s.Scene.SlushImage!.Texture);

        // Picking again first rules out that the tap is refused only for want of a picked piece.
        // The one piece counted is the one placed before Next.
        s.PickItem();
        s.TapAt(s.OnSlush());
        Assert.Single(s.Pieces); // no more pieces now
    }

    [Fact]
    public void A_straw_let_go_short_of_the_cup_glides_back_and_one_over_it_drops_in_while_still_held()
    {
        using var s = SlushScene.Open();
        s.GoToStraws();
        var straw = StrawOf(s);
        var row3 = s.Host.Object(SlushScene.Row + "Straw3");
        var home = row3.Transform.Position;

        // Four tenths of the way from the row to the cup is too short for a drop.
        var halfWay = System.Numerics.Vector2.Lerp(s.Host.ScreenPointOf(SlushScene.Row + "Straw3"), s.OverCup(), 0.4f);
        s.Carry(3, halfWay, hold: 20);
        s.Host.Seconds(0.3f);
        // The return shows in three ways: both flags are down, the visible image has passed from
        // the dragged straw back to the row's, and the dragged straw stands within 0.01 of its
        // home.
        Assert.False(straw.bMovingBack);
        Assert.False(straw.bStarwInCup);
        Assert.True(row3.GetComponent<Brrrista.Platform.Ui.Image>()!.Enabled, "the row's straw is back");
        Assert.False(s.Host.Object("Canvas/Content/DragStraw").GetComponent<Brrrista.Platform.Ui.Image>()!.Enabled);
        Assert.True((straw.Transform.Position - home).Length() < 0.01f);
        Assert.False(s.Host.Object(SlushScene.Next).ActiveSelf);

        // With release false, Carry returns while the finger is down, so the checks before the
        // Release below see a drop that no lift caused.
        s.Carry(3, s.OverCup(), hold: 90, release: false);
        Assert.True(straw.bStarwInCup, "the tip above the target point snaps while the finger is still down");
        // strawImgIndex counts from 0, so Straw3 gives 2.
        Assert.Equal(2, GameData.strawImgIndex);
        Assert.True(s.Host.Object(SlushScene.Cup + "/StrawCup").GetComponent<Brrrista.Platform.Ui.Image>()!.Enabled);
        Assert.True(s.Host.Object(SlushScene.Next).ActiveSelf);
        Assert.Contains("sounds/Straw", s.Host.Played);
        s.Host.Release();
    }

    [Fact]
    public void A_second_straw_empties_the_cup_until_it_is_in_and_the_second_next_takes_the_straw_to_drinking()
    {
        using var s = SlushScene.Open();
        s.GoToStraws();
        var straw = StrawOf(s);
        var cupStraw = s.Host.Object(SlushScene.Cup + "/StrawCup").GetComponent<Brrrista.Platform.Ui.Image>()!;
        s.Carry(3, s.OverCup(), hold: 60);
        s.Host.Seconds(1.5f); // the cup's straw settles and the row may be used again
        Assert.True(straw.bStarwInCup);

        var halfWay = System.Numerics.Vector2.Lerp(s.Host.ScreenPointOf(SlushScene.Row + "Straw5"), s.OverCup(5), 0.4f);
        // Letting the second straw go halfway does not bring the first one back: the cup stays
        // empty, in the flag as well as in the image.
        s.Carry(5, halfWay, hold: 10);
        s.Host.Seconds(0.5f);
        Assert.False(straw.bStarwInCup);
        Assert.False(cupStraw.Enabled);

        s.Host.Tap(SlushScene.Next); // no straw in the cup: the drink waits
        s.Host.Seconds(3f);
        Assert.Equal(SlushScene.Name, s.Host.Engine.Scenes.ActiveScene.Name);

        s.Carry(5, s.OverCup(5), hold: 60);
        s.Host.Seconds(1.5f);
        Assert.Equal(4, GameData.strawImgIndex);
        // The position is read before Next is tapped, while this scene and its cup straw are sure
        // to be there, and is compared below with what GameData hands on.
        var inCup = s.Host.Object(SlushScene.Cup + "/StrawCup").Transform.LocalPosition;
        s.Host.Tap(SlushScene.Next);
        // The wait ends on a log line that names the drinking scene, not on that scene being
        // active.
        s.Host.Until(() => s.Host.Log.Lines.Any(l => l.Contains(SceneNames.DrinkSlush, StringComparison.Ordinal)), 600, "the way to drinking");
        Assert.Equal(inCup, GameData.strawImgPos);
    }

    [Fact]
    public void A_straw_pulled_upwards_stops_at_its_limit()
    {
        using var s = SlushScene.Open();
        s.GoToStraws();
        var from = s.Host.ScreenPointOf(SlushScene.Row + "Straw2");
        // Y 0 is the window's upper edge, so the finger goes as high as it can and stays there for
        // 60 frames.
        s.Carry(2, new System.Numerics.Vector2(from.X + 30, 0), hold: 60, release: false);
        var limit = s.Host.Object("Canvas/Content/DragStraw/TopLimit").Transform.Position.Y;
        // The lower bound of 3.0 shows that the straw really was pulled up, and the upper bound,
        // with 0.01 of tolerance, that it stopped at the limit.
        Assert.InRange(limit, 3.0f, Straw.TopLimit + 0.01f);
        s.Host.Release();
    }

    public static TheoryData<string> Interruptions => ["back key", "focus lost and back"];

    [Theory]
    [MemberData(nameof(Interruptions))]
    public void A_straw_carried_when_the_game_is_interrupted_glides_back(string interruption)
    {
        using var s = SlushScene.Open();
        s.GoToStraws();
        var straw = StrawOf(s);
        var halfWay = System.Numerics.Vector2.Lerp(s.Host.ScreenPointOf(SlushScene.Row + "Straw1"), s.OverCup(1), 0.4f);
        s.Carry(1, halfWay, hold: 10, release: false);
        Assert.True(straw.bDrag);
        // A value other than "back key" takes the focus branch, so a new entry in Interruptions
        // needs a branch of its own.
        if (interruption == "back key") s.Host.Back();
        else
        {
            s.Host.Focus(false);
            s.Host.Frames(5);
            s.Host.Focus(true);
        }
        s.Host.Seconds(0.6f);
        Assert.False(straw.bDrag);
        Assert.Null(straw.strawOriginal);
        Assert.True(s.Host.Object(SlushScene.Row + "Straw1").GetComponent<Brrrista.Platform.Ui.Image>()!.Enabled);
        s.Host.MoveTo(s.OverCup(1));
        s.Host.Seconds(1f);
        Assert.False(straw.bStarwInCup, "the finger still down moves nothing once the straw went back");
        s.Host.Release();
    }
}

public sealed class PiecesAndStrawsDroppedOnTheCupTests
{
    /// <summary>
    /// Presses a menu item, moves in equal steps and lets go, calling Frame once at the end where
    /// Carry calls it after each move. The cast to float keeps i / steps from being cut to 0 before
    /// the last step: with ten steps the third move stands at 0.3 of the way.
    /// </summary>
    static void Pull(SlushScene s, int item, System.Numerics.Vector2 to, int steps = 10)
    {
        var from = s.Host.ScreenPointOf(SlushScene.Item(item));
        s.Host.Press(from);
        for (var i = 1; i <= steps; i++) s.Host.MoveTo(System.Numerics.Vector2.Lerp(from, to, i / (float)steps));
        s.Host.Release();
        s.Host.Frame();
    }

    [Fact]
    public void A_piece_pulled_up_out_of_the_menu_lands_where_it_is_let_go_on_the_slush_and_a_drag_along_the_row_still_scrolls_it()
    {
        using var s = SlushScene.Open();
        var spot = s.OnSlush(0.3f, 0.2f);
        Pull(s, 5, spot);
        Assert.Single(s.Pieces);
        Assert.True((s.Host.ScreenPointOfWorld(HeadlessHostPoint(s.Pieces[0])) - spot).Length() < 2f, "the piece lies under the finger");
        Assert.True(s.Scene.bEnableCreateDec, "the pulled piece is picked for the next taps too");
        Assert.Single(s.CopyPieces);

        Pull(s, 5, new System.Numerics.Vector2(s.Host.Window.Width * 0.97f, s.Host.Window.Height * 0.4f));
        Assert.Single(s.Pieces); // let go beside the cup: nothing lands

        var scroll = s.Menu_.scrollRect!;
        // The position is taken after the two pulls upwards, so only the sideways drag below can
        // account for the difference.
        var before = scroll.HorizontalNormalizedPosition;
        var item = s.Host.ScreenPointOf(SlushScene.Item(6));
        // The finger keeps its height and goes a quarter of the window's width to the left, so the
        // drag scrolls the row and the count of pieces stays at one.
        Pull(s, 6, item + new System.Numerics.Vector2(-s.Host.Window.Width * 0.25f, 0), 12);
        s.Host.Seconds(0.5f);
        Assert.True(scroll.HorizontalNormalizedPosition > before + 0.05f, "dragging the row to the left shows more of it");
        Assert.Single(s.Pieces);
    }

    [Fact]
    public void A_piece_being_pulled_when_the_back_key_opens_the_question_lands_nowhere()
    {
        using var s = SlushScene.Open();
        var from = s.Host.ScreenPointOf(SlushScene.Item(5));
        var spot = s.OnSlush(0.3f, 0.2f);
        // The pull is written out here because Pull lets go at its end, and the back key has to
        // come while the finger is still down.
        s.Host.Press(from);
        for (var i = 1; i <= 10; i++) s.Host.MoveTo(System.Numerics.Vector2.Lerp(from, spot, i / 10f));
        s.Host.Frames(5);
        s.Host.Back();
        s.Host.Frames(5);
        s.Host.Release();
        s.Host.Seconds(0.5f);
        Assert.Empty(s.Pieces);
        Assert.Empty(s.CopyPieces);
    }

    static System.Numerics.Vector2 HeadlessHostPoint(Brrrista.Platform.Core.SceneObject o) => Brrrista.Platform.Hosting.HeadlessHost.WorldCenterOf(o);

    [Fact]
    public void A_straw_let_go_with_its_tip_over_the_cup_drops_in_though_not_above_the_target_point()
    {
        using var s = SlushScene.Open();
        s.GoToStraws();
        var target = s.Host.ScreenPointOf(SlushScene.Cup + "/TargetPoint");
        var cupEdge = s.Host.Object(SlushScene.Cup).Transform;
        System.Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        cupEdge.GetWorldCorners(corners);
        // corners[2] lies on the cup's right side, so this point is half a world unit inside that
        // edge. Only its X is used; the height comes from OverCup, as for a straw carried level
        // from the row.
        var nearRim = s.Host.ScreenPointOfWorld(new System.Numerics.Vector2(corners[2].X - 0.5f, 0));
        var over = new System.Numerics.Vector2(nearRim.X, s.OverCup(6).Y);
        // Checks the test's own setup: 100 units on a height of 1400 come to about 25.7 pixels in
        // a window 360 pixels high. Nearer to the target point the straw could snap in while held,
        // and the test would no longer show a drop caused by the lift.
        Assert.True(System.MathF.Abs(over.X - target.X) > s.Host.Window.Height / 1400f * 100f, "far enough from the target point not to snap on the way");
        s.Carry(6, over, steps: 6, hold: 40);
        s.Host.Seconds(1.5f);
        Assert.True(s.Straw.bStarwInCup);
        Assert.Equal(5, GameData.strawImgIndex);
    }
}

public sealed class SlushDecorationAutoplayTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(7)]
    public void The_autoplay_places_five_to_fifteen_pieces_from_the_scene_s_start_and_brings_a_straw(int seed)
    {
        // Open returns here as soon as the scene is there, so the autoplay has to get through the
        // opening, with its blocked clicks, by itself.
        using var s = SlushScene.Open(untilPlayable: false);
        var player = s.Host.Autoplay(seed);
        s.Host.PlayUntil(player, () => s.Scene.bStraw, 60 * 60, "the straw step");
        Assert.InRange(s.Pieces.Count, 5, 15);
        Assert.Equal(s.Pieces.Count, s.CopyPieces.Count);
    }
}

public sealed class SlushDecorationAdsTests
{
    const string Ad = "TestInterstitial";
    const string Question = "Canvas/PopUps/PopUpAreYouSure";

    [Theory]
    [InlineData("first next")]
    [InlineData("second next")]
    [InlineData("yes")]
    public void Each_next_and_yes_ask_for_an_interstitial(string button)
    {
        using var s = SlushScene.Open(testAds: true);
        bool AdShown()
        {
            // Find is static and is given no engine, so the host's engine is made current before
            // the search.
            s.Host.Engine.MakeCurrent();
            return Brrrista.Platform.Core.SceneObject.Find(Ad) is not null;
        }
        // The second Next needs the whole first step behind it, including the first ad, which must
        // be closed before the straws can be reached. GoToStraws has no step that closes an ad, so
        // its wait is written out here.
        if (button == "second next")
        {
            s.Host.Tap(SlushScene.Next);
            s.Host.Until(AdShown, 120, "the first next's ad");
            s.Host.Tap(Brrrista.Game.Autoplay.AutoplayScenes.CloseFirst[0]);
            s.Host.Until(() => !AdShown() && s.Straw.bEnabled && BlockClicks.Instance is { IsBlocking: false }, 400, "the straw step");
            s.Carry(3, s.OverCup(3));
            s.Host.Until(() => s.Straw.bStarwInCup && s.Host.Object(SlushScene.Next).ActiveSelf && BlockClicks.Instance is { IsBlocking: false }, 400, "the straw in the cup");
        }
        if (button == "yes")
        {
            s.Host.Tap("Canvas/Content/ButtonHome");
            s.Host.WaitForPopUp(Question);
        }
        // No ad may be showing yet, or the last check would pass without the tap having asked for
        // one.
        Assert.False(AdShown());

        s.Host.Tap(button == "yes" ? Question + "/AnimationHolder/Body/ButtonYes" : SlushScene.Next);

        Assert.True(AdShown());
    }
}
