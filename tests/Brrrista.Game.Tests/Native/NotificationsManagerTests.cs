/*
 * Checks the reminder the game asks the native side for when it starts, and the time of the first
 * start kept in the settings. Calls are read from a FakeNativeSide or, where the due time matters,
 * from the reminder held by the host's own native side. The calls come in the first frame, so a
 * test sets the clock or the failures before it runs Frame. Tests of a later start run the game
 * twice on one data folder and dispose the first host before starting the second.
 */
using System.Globalization;
using Brrrista.Game.Native;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Tests.Native;

public sealed class NotificationsManagerTests
{
    static readonly DateTime Morning = new(2031, 2, 3, 9, 30, 0);

    /// <summary>
    /// 172800 is two days in seconds (2 x 24 x 3600). The fake quotes strings and leaves ints bare,
    /// so this text also fixes the argument types: delay and message go as strings, the ID as an
    /// int.
    /// </summary>
    const string First = "SendNotification(\"172800\", \"Come back and decorate your frozen dessert!\", 11223380)";
    const string Second = "SendNotification(\"172800\", \"New ingredients for slushies are waiting! Hurry up!\", 11223380)";
    const string Cancel = "CancelNotification(11223380)";

    [Fact]
    public void The_first_start_marks_its_time_and_asks_for_the_first_message_without_a_cancel()
    {
        using var runs = new GameRuns();
        var (host, side) = FakeNativeSide.StartGame(runs.DataDir);
        using (host)
        {
            host.Device.NowOverride = () => Morning;
            host.Frame();

            Assert.Equal([First], side.Calls);
            Assert.Equal(Morning.ToString(CultureInfo.CurrentCulture), host.Settings.GetString(SettingsKeys.LastTime));
        }
        // Kept on disk at once, not only when the game quits.
        var stored = new SettingsStore(DataFolders.Create(runs.DataDir).SettingsFile, new MemoryLogSink());
        Assert.Equal(Morning.ToString(CultureInfo.CurrentCulture), stored.GetString(SettingsKeys.LastTime));
    }

    [Fact]
    public void Every_later_start_cancels_the_reminder_then_asks_for_either_message_and_keeps_the_first_time()
    {
        using var runs = new GameRuns();
        using (var first = GameHost.Start(runs.DataDir)) first.Frame();
        var (host, side) = FakeNativeSide.StartGame(runs.DataDir);
        using (host)
        {
            var firstTime = host.Settings.GetString(SettingsKeys.LastTime);
            host.Frame();
            Assert.Equal(Cancel, side.Calls[0]);
            Assert.Contains(side.Calls[1], new[] { First, Second });
            Assert.Equal(2, side.Calls.Count);

            // More starts of the manager: each is a cancel and one request, and both messages come up.
            for (var i = 0; i < 20; i++) new SceneObject("Again", host.Engine).AddComponent<NotificationsManager>();
            // Drops the two calls of the first frame. The twenty new managers make theirs in the
            // next one, a cancel at each even index and a request at each odd one.
            side.Calls.Clear();
            host.Frame();
            Assert.Equal(Enumerable.Repeat(Cancel, 20), side.Calls.Where((_, i) => i % 2 == 0));
            var asked = side.Calls.Where((_, i) => i % 2 == 1).ToList();
            Assert.All(asked, a => Assert.Contains(a, new[] { First, Second }));
            Assert.Contains(First, asked);
            // If the choice is even and independent, twenty requests miss one of the messages
            // about once in 524,288 runs (2 / 2^20).
            Assert.Contains(Second, asked);
            Assert.Equal(firstTime, host.Settings.GetString(SettingsKeys.LastTime));
        }
    }

    [Fact]
    public void Two_starts_an_hour_apart_leave_one_reminder_due_two_days_after_the_second()
    {
        using var runs = new GameRuns();
        using (var first = GameHost.Start(runs.DataDir))
        {
            first.Device.NowOverride = () => Morning;
            first.Frame();
        }
        using var second = GameHost.Start(runs.DataDir);
        second.Device.NowOverride = () => Morning.AddHours(1);
        second.Frame();

        var reminder = Assert.IsType<PendingReminder>(second.NativeSide.Reminder);
        Assert.Equal(NotificationsManager.ReminderId, reminder.Id);
        // The second start is at 10:30 and counts its own 48 hours from there, which is 49 hours
        // after Morning; a reminder left from the first start would be due at 48.
        Assert.Equal(Morning.AddHours(49), reminder.DueAt);
        Assert.Contains(reminder.Message, NotificationsManager.Messages);
        Assert.Equal(Morning.ToString(CultureInfo.CurrentCulture), second.Settings.GetString(SettingsKeys.LastTime));
    }

    [Fact]
    public void Without_the_reminder_methods_the_game_goes_on()
    {
        var (host, _) = FakeNativeSide.StartGame(failAll: true);
        using (host)
        {
            host.Frame();
            var lines = host.Log.Lines.ToList();
            // IndexOf gives -1 when the line is missing, so that is checked before error + 1
            // serves as an index.
            var error = lines.IndexOf("Error Contacting Android!");
            Assert.True(error >= 0, "the failed call is logged");
            Assert.Equal("Warning: the activity has no method SendNotification", lines[error + 1]); // and why it failed
            GameHost.WaitForScene(host, SceneNames.Splash, 400);
        }
    }
}
