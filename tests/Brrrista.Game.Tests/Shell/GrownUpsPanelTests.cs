/*
 * Drives the grown-ups' panel on the home screen by taps, as a player would. OpenPanel is the
 * shared way in: it taps the button, reads the right keys from the open ParentalGate, types them
 * and waits for the pop-up. The tests then judge the switches by the picture they show and by the
 * stored setting, and one of them starts a second host on the same data folder to see that the
 * change lasts.
 */
using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Shell;

/// <summary>The home screen's grown-ups' button, its check and the panel behind it.</summary>
public sealed class GrownUpsPanelTests
{
    const string Button = "Canvas/Content/ButtonGrownUps";
    const string Panel = "Canvas/PopUps/PopUpGrownUps";
    const string Body = Panel + "/AnimationHolder/Body";

    static ParentalGate Gate(HeadlessHost host) => host.Engine.GetModule<ParentalGate>()!;

    /// <summary>
    /// Taps the keys one by one in list order, so the list has to be in typing order.
    /// </summary>
    static void Type(HeadlessHost host, IReadOnlyList<Brrrista.Platform.Core.SceneObject> keys)
    {
        foreach (var key in keys) host.Tap(key.Path);
    }

    /// <summary>Whether the row's switch shows on.</summary>
    static bool ShowsOn(HeadlessHost host, string row)
    {
        var face = host.Object($"{Body}/{row}/Switch").GetComponent<Image>()!.Sprite;
        var on = host.Engine.Assets.Load<Brrrista.Platform.Graphics.Sprite>("art/popup/switch-on");
        // Any third picture fails here instead of passing for off.
        Assert.True(face == on || face == host.Engine.Assets.Load<Brrrista.Platform.Graphics.Sprite>("art/popup/switch-off"), "a switch shows on or off");
        return face == on;
    }

    static void OpenPanel(HeadlessHost host)
    {
        host.Tap(Button);
        Assert.True(Gate(host).IsOpen, "the grown-ups' check comes first");
        // The keys are read only once the check is open, so they belong to the question now shown.
        Type(host, Gate(host).CorrectKeys);
        host.WaitForPopUp(Panel);
    }

    [Fact]
    public void A_wrong_answer_or_the_back_key_keeps_the_panel_shut()
    {
        using var host = GameHost.StartAtHome();
        host.Tap(Button);
        // Picks a neighbour of the right answer: 12 is answered with 13, but 18 with 17.
        Type(host, Gate(host).KeysFor(Gate(host).CorrectAnswer == 18 ? 17 : Gate(host).CorrectAnswer + 1));
        Assert.False(Gate(host).IsOpen);
        host.Tap(Button);
        host.Back();
        // Gives a panel that opens late the time to appear before it is checked to be shut.
        host.Seconds(1f);
        Assert.False(Gate(host).IsOpen);
        Assert.False(host.Object(Panel).ActiveSelf);
        Assert.Empty(host.OpenedUrls);
    }

    /// <summary>
    /// The last value is the setting on a fresh data folder, 1 for on and 0 for off.
    /// </summary>
    [Theory]
    [InlineData("Ice", SettingsKeys.IceMaking, 0)]
    [InlineData("Music", SettingsKeys.MusicOn, 1)]
    [InlineData("Sound", SettingsKeys.SoundOn, 1)]
    public void Each_switch_flips_its_setting_and_keeps_it_for_the_next_launch(string row, string key, int before)
    {
        using var runs = new GameRuns();
        // The inner block disposes the first host before the second one starts on the same folder.
        using (var host = GameHost.StartAtHome(runs.DataDir))
        {
            OpenPanel(host);
            Assert.Equal(before == 1, ShowsOn(host, row));
            host.Tap($"{Body}/{row}/Switch");
            // The fallback is the old value, so a setting that was never stored fails the check.
            Assert.Equal(1 - before, host.Settings.GetInt(key, before));
            Assert.Equal(before == 0, ShowsOn(host, row));
        }
        using var next = GameHost.StartAtHome(runs.DataDir);
        Assert.Equal(1 - before, next.Settings.GetInt(key, before));
        // Only the tapped row may differ from its start. In the Sound case the right side of the
        // check is false, so soundOn must not be 1; in the Music and Ice cases it must still be 1.
        Assert.Equal(key != SettingsKeys.SoundOn || before == 0, SoundManager.soundOn == 1);
        Assert.Equal(key != SettingsKeys.MusicOn || before == 0, SoundManager.musicOn == 1);
        Assert.Equal(key == SettingsKeys.IceMaking, IceMaking.IsOn(next.Settings));
    }

    [Fact]
    public void The_panel_names_both_folders_of_the_kept_drinks()
    {
        using var host = GameHost.StartAtHome();
        OpenPanel(host);
        var text = host.Object(Body + "/KeptDrinks/Folders").GetComponent<Text>()!.Value;
        Assert.Contains(Path.Combine(host.Folders.DataFolder, Brrrista.Game.Scenes.Finish.KeptDrinks.FolderName), text, StringComparison.Ordinal);
        Assert.Contains(Path.Combine(host.Folders.GalleryFolder, Brrrista.Game.Scenes.Finish.KeptDrinks.FolderName), text, StringComparison.Ordinal);
    }

    [Fact]
    public void Switching_the_ice_off_ends_a_runs_with_ice_too()
    {
        using var host = GameHost.Start(withIce: true);
        GameHost.WaitForScene(host, SceneNames.Home, 900);
        // This run doesn't go through StartAtHome, so the test itself waits until the first home
        // screen takes input.
        host.Until(() => !MenuManager.bFirstLoadMainScene && BlockClicks.Instance is { IsBlocking: false }, 300);
        OpenPanel(host);
        // Nothing was tapped yet, so the switch shows on because of how the run was started.
        Assert.True(ShowsOn(host, "Ice"));
        host.Tap(Body + "/Ice/Switch");
        Assert.False(IceMaking.IsOn(host.Settings));
    }
}
