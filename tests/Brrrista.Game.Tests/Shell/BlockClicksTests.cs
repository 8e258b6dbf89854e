/*
 * Checks when BlockClicks stops and lets through touches, both for changes made at once and for
 * delayed ones. Each test starts at the home screen, sets the block, lets time pass and reads
 * IsBlocking or counts the clicks that reach a button.
 */
using Brrrista.Game.Shell;

namespace Brrrista.Game.Tests.Shell;

public class BlockClicksTests
{
    [Fact]
    public void Only_the_newest_delayed_change_applies()
    {
        using var host = GameHost.StartAtHome();
        var block = BlockClicks.Instance!;
        block.SetBlockAll(true);
        block.SetBlockAllDelay(0.3f, false);
        block.SetBlockAllDelay(1f, false);
        // At 0.5 s the first release (0.3 s) would have fired had the second not replaced it; at
        // 1.1 s the second has.
        host.Seconds(0.5f);
        Assert.True(block.IsBlocking);
        host.Seconds(0.6f);
        Assert.False(block.IsBlocking);
    }

    [Fact]
    public void An_immediate_block_leaves_a_pending_release_in_place()
    {
        using var host = GameHost.StartAtHome();
        var block = BlockClicks.Instance!;
        block.SetBlockAll(true);
        block.SetBlockAllDelay(0.5f, false);
        host.Seconds(0.2f);
        // This second block does not cancel the release due at 0.5 s, which has fired by 0.6 s.
        block.SetBlockAll(true);
        host.Seconds(0.4f);
        Assert.False(block.IsBlocking);
    }

    [Fact]
    public void The_delay_runs_on_real_time_behind_a_frozen_time_scale()
    {
        using var host = GameHost.StartAtHome();
        var block = BlockClicks.Instance!;
        // With scaled time at a standstill, only a delay counted in real time can run out.
        host.Engine.Time.TimeScale = 0;
        block.SetBlockAll(true);
        block.SetBlockAllDelay(0.5f, false);
        host.Seconds(0.6f);
        Assert.False(block.IsBlocking);
    }

    [Fact]
    public void A_blocking_overlay_swallows_a_tap_on_a_button()
    {
        using var host = GameHost.StartAtHome();
        var clicks = 0;
        host.Object("Canvas/Content/ButtonRate").GetComponent<Brrrista.Platform.Ui.Button>()!.OnClick.AddListener(() => clicks++);
        BlockClicks.Instance!.SetBlockAll(true);
        host.Tap("Canvas/Content/ButtonRate");
        Assert.Equal(0, clicks);
        BlockClicks.Instance.SetBlockAll(false);
        host.Tap("Canvas/Content/ButtonRate");
        Assert.Equal(1, clicks);
    }
}
