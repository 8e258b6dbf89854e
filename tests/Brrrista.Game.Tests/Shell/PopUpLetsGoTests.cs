/*
 * Checks that a pop-up opened by the back key cuts off a finger that is still down, and that the
 * game behind it stands still until the question is answered. One test drags a sticker in the cup
 * scene, the others turn the blender's crank. Each brings the work under way first, presses back,
 * carries on and compares the state with the values noted before.
 */
using System.Numerics;
using Brrrista.Game.Shell;
using Brrrista.Game.Tests.Decoration;
using Brrrista.Game.Tests.Preparation;
using static Brrrista.Game.Tests.Preparation.BlendingSteps;

namespace Brrrista.Game.Tests.Shell;

/// <summary>A pop-up that opens lets go of the finger that was down, and the drink waits for its answer.</summary>
public sealed class PopUpLetsGoTests
{
    [Fact]
    public void A_sticker_being_dragged_stops_following_when_back_opens_the_question()
    {
        using var s = CupScene.Open();
        var sticker = s.PlaceSticker(3);
        var from = s.ScreenOf(sticker);
        // The drag is scaled to the window, so it covers the same part of the scene at any size.
        var step = new Vector2(0.8f * 140 * s.Scale, 0);
        s.Host.Press(from);
        s.Host.MoveTo(from + new Vector2(8, 0));
        s.Host.MoveTo(from + step);
        // The sticker gets a second to catch up with the finger before its place is noted.
        // Otherwise its remaining movement would look like following.
        s.Host.Seconds(1f);
        var before = s.ScreenOf(sticker);

        s.Host.Back();
        s.Host.WaitForPopUp(CuttingSteps.PopUp);
        // The finger moves on in twenty even parts to twice the first distance. A sticker that
        // still followed would end far beyond the 2-pixel tolerance.
        for (var i = 1; i <= 20; i++) s.Host.MoveTo(from + step + step * (i / 20f));
        s.Host.Seconds(1f);

        Assert.True(Vector2.Distance(before, s.ScreenOf(sticker)) < 2f, $"the sticker moved from {before} to {s.ScreenOf(sticker)}");
        s.Host.Release();
    }

    [Fact]
    public void A_finger_turning_the_crank_stops_mixing_when_the_question_opens_and_mixes_again_after_no()
    {
        using var host = AtTheHandle();
        var handle = Handle(host);
        var (pivot, grip) = HandlePoints(host);
        host.Press(grip);
        Circle(host, pivot, grip, 60);
        Assert.True(handle.mixingTime > 0.5f);

        host.Back();
        host.WaitForPopUp(CuttingSteps.PopUp);
        var held = handle.mixingTime;
        // The grip is read again because the crank has turned since the press, and the circle has
        // to start where the handle is now.
        var (_, grip2) = HandlePoints(host);
        Circle(host, pivot, grip2, 900); // fifteen seconds: more than the whole mixing
        // Exact equality is meant: not even one frame of mixing may be added behind the question.
        Assert.Equal(held, handle.mixingTime);
        Assert.False(SoundManager.Instance!.Blender!.IsPlaying);
        Assert.False(GameData.bFillFlavor);
        Assert.True(host.Object(CuttingSteps.PopUp).ActiveSelf);
        Assert.Equal(SceneNames.MixSlush, host.Engine.Scenes.ActiveScene.Name);

        host.Release();
        host.Tap(CuttingSteps.No);
        host.Until(() => BlockClicks.Instance is { IsBlocking: false } && !host.Object(CuttingSteps.PopUp).ActiveSelf, 120, "the question to go");
        (_, grip) = HandlePoints(host);
        host.Press(grip);
        Circle(host, pivot, grip, 60);
        Assert.True(handle.mixingTime > held + 0.5f, "a new press turns the crank again");
        host.Release();
    }

    [Fact]
    public void A_finished_blend_waits_behind_the_question_and_goes_on_after_no()
    {
        using var host = AtTheHandle();
        var (pivot, grip) = HandlePoints(host);
        host.Press(grip);
        // Turns in short stretches, finding the grip again each time, until the mixing reports its
        // end. The limit of 100 keeps a crank that does not respond from looping forever.
        for (var turns = 0; !GameData.bFillFlavor && turns < 100; turns++) Circle(host, pivot, HandlePoints(host).Grip, 10);
        host.Release();
        Assert.True(GameData.bFillFlavor, "the mixing is over");

        host.Back();
        host.WaitForPopUp(CuttingSteps.PopUp);
        // Six seconds give the finished blend ample time to move on wrongly. After "no" the next
        // scene must come without another turn of the crank.
        host.Seconds(6f);
        Assert.Equal(SceneNames.MixSlush, host.Engine.Scenes.ActiveScene.Name);
        Assert.True(host.Object(CuttingSteps.PopUp).ActiveSelf);

        host.Tap(CuttingSteps.No);
        GameHost.WaitForScene(host, SceneNames.SelectFlavor, 400);
    }
}
