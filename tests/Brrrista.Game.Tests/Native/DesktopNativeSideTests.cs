/*
 * Checks DesktopNativeSide, which answers on a desktop the calls the game makes to its native
 * activity and gallery class. Calls go in through the bridge, and the answers come back as
 * messages once frames have run, to be collected with Heard, which also empties the list. Tests of
 * the start-up reports build a stage of their own, so its settings are in place before its first
 * frame. The reminder tests work on a JSON file in the data folder, which carries a reminder from
 * one host to the next.
 */
using Brrrista.Game.Native;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Native;
using CsCheck;

namespace Brrrista.Game.Tests.Native;

/// <summary>
/// xUnit creates a new instance for every test case, so each gets its own stage, settings and data,
/// and Dispose releases them afterwards.
/// </summary>
public sealed class DesktopNativeSideTests : IDisposable
{
    /// <summary>
    /// The fixed clock lets the tests compare the time answer and the reminder's dates exactly
    /// instead of within a tolerance.
    /// </summary>
    static readonly DateTime Noon = new(2030, 5, 6, 12, 0, 0);

    readonly NativeStage _stage = new();

    DesktopNativeSide Side => _stage.Side;

    /// <summary>
    /// The override is a function, so a test can replace it later to move the clock forward.
    /// </summary>
    public DesktopNativeSideTests() => _stage.Host.Device.NowOverride = () => Noon;

    /// <summary>
    /// Empties the list first so that start-up reports and earlier answers do not mix with this
    /// one, then makes the call and runs one frame. That is enough for an immediate answer; with a
    /// reply delay the returned list is empty and the caller has to wait and listen again.
    /// </summary>
    List<string> Ask(string method, params object?[] args)
    {
        _stage.Heard();
        _stage.Bridge.CallActivity(method, args);
        _stage.Host.Frame();
        return _stage.Heard();
    }

    /// <summary>
    /// The two waits sit on either side of the 1 second delay: nothing at 0.9, all three reports by
    /// 1.1. The five further seconds show that they are sent once and not repeated.
    /// </summary>
    [Fact]
    public void The_plugin_reports_ready_no_banner_and_the_start_interstitial_after_its_start_delay()
    {
        using var stage = new NativeStage();
        stage.Side.StartupDelay = 1f;
        stage.Side.InterstitialFillRate = 1;

        stage.Host.Seconds(0.9f);
        Assert.Empty(stage.Plugin.Heard);
        stage.Host.Seconds(0.2f);

        Assert.Equal(["OnCMSReady true", "BannerStatus NotReady", "InterstitialStatus Ready#5"], stage.Heard());
        stage.Host.Seconds(5);
        Assert.Empty(stage.Plugin.Heard);
    }

    [Fact]
    public void With_a_banner_the_plugin_reports_it_ready_with_its_height()
    {
        using var stage = new NativeStage();
        stage.Side.StartupDelay = 0.5f;
        stage.Side.BannerAvailable = true;
        stage.Side.InterstitialFillRate = 0;
        // The screen density is pinned because the banner height of 100 expected below is the one
        // reported at 320 dots per inch.
        stage.Host.Device.Dpi = 320;

        stage.Host.Seconds(0.6f);

        Assert.Equal(["OnCMSReady true", "BannerStatus Ready", "SetCMSBannerHeight 100", "InterstitialStatus NotReady#5"], stage.Heard());
    }

    /// <summary>
    /// Availability and fill rates are set as high as they go, so the refusals below can come from
    /// HasAds alone, which outranks them.
    /// </summary>
    [Fact]
    public void Without_ads_the_plugin_reports_only_that_it_is_ready_and_no_ad_asked_for_is_ready()
    {
        using var stage = new NativeStage();
        stage.Side.HasAds = false;
        stage.Side.StartupDelay = 0.5f;
        stage.Side.BannerAvailable = true;
        stage.Side.InterstitialFillRate = stage.Side.VideoFillRate = stage.Side.StickeeFillRate = 1;

        stage.Host.Seconds(0.6f);
        Assert.Equal(["OnCMSReady true"], stage.Heard());

        foreach (var (method, id, answer) in new[]
        {
            ("ShowInterstitial", "3", "InterstitialStatus NotReady#3"), ("IsVideoRewardAvailable", "7", "VideoRewardStatus NotReady#7"),
            ("ShowVideoReward", "7", "VideoRewardStatus NotReady#7"), ("IsStickeeAdsAvailable", "12", "StickeeStatus NotReady#12"),
            ("IsADreadyForActionForID", "1", "ADstatus NotReady#1"), ("IsBannerAvailable", "1", "BannerStatus NotReady"),
        })
        {
            stage.Bridge.CallActivity(method, [id]);
            stage.Host.Frame();
            Assert.Equal([answer], stage.Heard());
        }
    }

    /// <summary>
    /// The columns are method, arguments, fill rate and expected messages, an empty list meaning
    /// that the call has no answer. Rates of 0 and 1 take chance out of the draw. Some answers
    /// ignore the rate: the exit interstitial and action 1 are not ready even at 1, nor is the
    /// unknown action 99, and the banner has its own switch. A server value comes first and is
    /// followed by both arguments, as in "1#10#83".
    /// </summary>
    public static TheoryData<string, string[], double, string[]> Requests => new()
    {
        { "ShowInterstitial", ["3"], 1, ["InterstitialStatus Ready#3"] },
        { "ShowInterstitial", ["3"], 0, ["InterstitialStatus NotReady#3"] },
        { "ShowStartInterstitial", ["5"], 1, ["InterstitialStatus Ready#5"] },
        { "IsInterstitialAvailable", ["2"], 0, ["InterstitialStatus NotReady#2"] },
        { "ShowExitInterstitial", ["6"], 1, ["InterstitialStatus NotReady#6"] },
        { "IsVideoRewardAvailable", ["7"], 1, ["VideoRewardStatus Ready#7"] },
        { "IsVideoRewardAvailable", ["7"], 0, ["VideoRewardStatus NotReady#7"] },
        { "ShowVideoReward", ["7"], 0, ["VideoRewardStatus NotReady#7"] },
        { "IsStickeeAdsAvailable", ["12"], 1, ["StickeeStatus Ready#12"] },
        { "IsStickeeAdsAvailable", ["12"], 0, ["StickeeStatus NotReady#12"] },
        { "IsADreadyForActionForID", ["1"], 1, ["ADstatus NotReady#1"] },
        { "IsADreadyForActionForID", ["4"], 1, ["ADstatus Ready#4"] },
        { "IsADreadyForActionForID", ["99"], 1, ["ADstatus NotReady#99"] },
        { "ShowBanner", ["1"], 1, ["BannerStatus NotReady"] },
        { "IsBannerAvailable", ["1"], 1, ["BannerStatus NotReady"] },
        { "getValueFromServer", ["10", "83"], 1, ["ReturnedValueFromServer 1#10#83"] },
        { "getValueFromServer", ["10", "84"], 1, ["ReturnedValueFromServer 0#10#84"] },
        { "GetCurrentTimeFromServer", [], 1, ["CurrentTime 2030-05-06 12:00:00"] },
        { "HideBanner", [], 1, [] },
        { "HideStickeeAds", ["12"], 1, [] },
        { "ShowStickeeAds", ["12"], 1, [] },
        { "CMSLoadingStarted", [], 1, [] },
        { "CMSLoadingHidden", [], 1, [] },
        { "FlurryEvent", ["start#level#1"], 1, [] },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void Each_plugin_request_is_answered_as_the_plugin_would(string method, string[] args, double fillRate, string[] expected)
    {
        Side.InterstitialFillRate = Side.VideoFillRate = Side.StickeeFillRate = fillRate;
        Assert.Equal(expected, Ask(method, args));
    }

    /// <summary>
    /// The frame inside Ask and the 1.9 seconds stay just under the video's 2 seconds, and the next
    /// 0.2 go past them. Ended must come before Reward, and both arrive together.
    /// </summary>
    [Fact]
    public void A_shown_video_starts_then_ends_with_its_reward_after_its_length()
    {
        Side.VideoFillRate = 1;
        Side.VideoSeconds = 2;

        Assert.Equal(["VideoRewardStatus Started#7"], Ask("ShowVideoReward", "7"));
        _stage.Host.Seconds(1.9f);
        Assert.Empty(_stage.Heard());
        _stage.Host.Seconds(0.2f);
        Assert.Equal(["VideoRewardStatus Ended#7", "VideoRewardStatus Reward#7"], _stage.Heard());
    }

    /// <summary>
    /// The frame inside Ask counts towards the delay: with the 0.45 seconds it makes about 0.47,
    /// still under 0.5, and the last 0.1 brings it to about 0.57.
    /// </summary>
    [Fact]
    public void Answers_come_after_the_reply_delay_not_before()
    {
        Side.ReplyDelay = 0.5f;
        Side.InterstitialFillRate = 1;
        Assert.Empty(Ask("IsInterstitialAvailable", "3"));
        _stage.Host.Seconds(0.45f);
        Assert.Empty(_stage.Heard());
        _stage.Host.Seconds(0.1f);
        Assert.Equal(["InterstitialStatus Ready#3"], _stage.Heard());
    }

    /// <summary>
    /// Makes 40 draws at even odds on two separate stages. Equal lists show that the draws repeat
    /// from run to run, and finding both answers shows that they really are mixed and not stuck on
    /// one side.
    /// </summary>
    [Fact]
    public void A_seeded_device_draws_the_same_mixed_answers_every_run()
    {
        // A new stage for each call starts the draws from the beginning; a shared one would carry
        // on where the first run stopped.
        List<string> Answers()
        {
            using var stage = new NativeStage();
            stage.Side.InterstitialFillRate = 0.5;
            for (var i = 0; i < 40; i++) stage.Bridge.CallActivity("IsInterstitialAvailable", "2");
            stage.Host.Frame();
            return stage.Heard();
        }

        var first = Answers();
        Assert.Equal(first, Answers());
        Assert.Contains("InterstitialStatus Ready#2", first);
        Assert.Contains("InterstitialStatus NotReady#2", first);
    }

    /// <summary>
    /// The answer goes to the save listener and not to the plugin's, and arrives within one frame
    /// because no question is put to the player.
    /// </summary>
    [Fact]
    public void The_permission_step_runs_the_save_at_once()
    {
        _stage.Bridge.CallActivity("checkPermissionAndRun");
        _stage.Host.Frame();
        Assert.Equal(["SaveImage "], _stage.Save.Heard);
    }

    /// <summary>
    /// The trailing separator matters because callers append the file name directly, as the refresh
    /// call below does. With no gallery folder the answer is an empty string, not null or an
    /// exception.
    /// </summary>
    [Fact]
    public void The_gallery_is_the_pictures_folder_ending_in_a_separator_or_empty_without_one()
    {
        using (var utils = _stage.Bridge.CallStatic(DesktopNativeSide.UtilsClass, "CreateInstance")!)
        {
            utils.Call("setContext", [new object()]);
            var folder = (string)utils.Call("returnGalleryFolder", [])!;
            Assert.Equal(_stage.Host.Folders.GalleryFolder, folder);
            Assert.True(Path.EndsInDirectorySeparator(folder));
            Assert.True(Directory.Exists(folder));
            // Refreshing returns nothing, so its effect is looked for in the log, where the
            // picture's path must appear.
            Assert.Null(utils.Call("RefreshGallery", [folder + "cup.png"]));
        }
        Assert.Contains(_stage.Host.Log.Lines, l => l.Contains("cup.png", StringComparison.Ordinal));

        Side.GalleryFolder = null;
        using var again = _stage.Bridge.CallStatic(DesktopNativeSide.UtilsClass, "CreateInstance")!;
        again.Call("setContext", [null]);
        Assert.Equal("", again.Call("returnGalleryFolder", []));
    }

    /// <summary>
    /// The order of calls is part of the contract: setContext has to come before the folder is
    /// asked for, and nothing works after Dispose. Wrong argument types, unknown methods and
    /// unknown classes fail with the same exception type.
    /// </summary>
    [Fact]
    public void The_gallery_utility_refuses_what_the_java_class_would()
    {
        var utils = _stage.Bridge.CallStatic(DesktopNativeSide.UtilsClass, "CreateInstance")!;
        Assert.Throws<NativeCallException>(() => utils.Call("returnGalleryFolder", []));  // no context yet
        Assert.Throws<NativeCallException>(() => utils.Call("RefreshGallery", [1]));
        Assert.Throws<NativeCallException>(() => utils.Call("noSuchMethod", []));
        utils.Call("setContext", [null]);
        utils.Dispose();
        Assert.Throws<NativeCallException>(() => utils.Call("returnGalleryFolder", []));  // already released

        Assert.Throws<NativeCallException>(() => _stage.Bridge.CallStatic("com.example.Nothing", "CreateInstance"));
        Assert.Throws<NativeCallException>(() => _stage.Bridge.CallStatic(DesktopNativeSide.UtilsClass, "Destroy"));
    }

    /// <summary>
    /// Covers unknown names, wrong counts, wrong types and texts that do not parse. The types are
    /// strict both ways: a banner number and a reminder's delay must be strings, while a reminder's
    /// id must be an int. "1e300" can be read as a number, but no date lies that many seconds
    /// ahead.
    /// </summary>
    public static TheoryData<string, object?[]> WrongCalls => new()
    {
        { "NoSuchMethod", [] },
        { "ShowBanner", [] },
        { "ShowBanner", [1] },
        { "ShowBanner", ["one"] },
        { "HideBanner", ["1"] },
        { "getValueFromServer", ["10"] },
        { "FlurryEvent", [] },
        { "SendNotification", ["60", "hi", "11223380"] },
        { "SendNotification", ["soon", "hi", 11223380] },
        { "SendNotification", ["1e300", "hi", 11223380] },
        { "CancelNotification", ["11223380"] },
    };

    [Theory]
    [MemberData(nameof(WrongCalls))]
    public void A_call_the_activity_has_no_method_for_fails(string method, object?[] args) =>
        Assert.Throws<NativeCallException>(() => _stage.Bridge.CallActivity(method, args));

    /// <summary>
    /// Sends 2000 random calls to one side and checks two rules after each: a refusal carries a
    /// message, and the reminder file exists exactly when the side holds a reminder. Any exception
    /// of another type is not caught and fails the test.
    /// </summary>
    [Fact]
    public void Any_method_name_and_arguments_either_work_or_fail_as_a_native_call_that_says_why_and_the_reminder_stays_readable()
    {
        var known = Gen.OneOf(Gen.Const("ShowBanner"), Gen.Const("getValueFromServer"), Gen.Const("SendNotification"),
            Gen.Const("CancelNotification"), Gen.Const("ShowVideoReward"), Gen.Const("FlurryEvent"), Gen.Const("checkPermissionAndRun"));
        // Random strings would hardly ever hit a real method, so known names are mixed in to get
        // as far as the argument checks.
        var method = Gen.OneOf(known, Gen.String);
        var argument = Gen.OneOf<object?>(Gen.String.Select(s => (object?)s), Gen.Int.Select(i => (object?)i),
            Gen.Int[-5, 100].Select(i => (object?)i.ToString(System.Globalization.CultureInfo.InvariantCulture)), Gen.Bool.Select(_ => (object?)null));
        var file = Path.Combine(_stage.Host.Folders.DataFolder, "reminder.json");

        // Runs on one thread because the iterations share the side and its reminder file, and
        // parallel calls would disturb each other's checks.
        Gen.Select(method, argument.Array[0, 4]).Sample((m, args) =>
        {
            var worked = true;
            try
            {
                Side.CallActivity(m, args);
            }
            catch (NativeCallException e)
            {
                // the message is the warning the game logs for a failed call
                Assert.False(string.IsNullOrWhiteSpace(e.Message), $"{m} failed without saying why");
                worked = false;
            }
            Assert.Equal(File.Exists(file), Side.Reminder is not null); // a reminder kept is a reminder that can be read
            // The pattern picks out successful calls with a text and an int in the right places,
            // and then requires that exactly those two were kept.
            if (worked && m == "SendNotification" && args is [_, string message, int id])
                Assert.Equal((id, message), (Side.Reminder!.Id, Side.Reminder.Message));
        }, iter: 2000, threads: 1);
    }

    /// <summary>
    /// The delay is in seconds: 172800 is 48 hours, and 60 is one minute after the moved clock. A
    /// second request replaces the first instead of joining it, and a cancel with another id, here
    /// 42, leaves it alone.
    /// </summary>
    [Fact]
    public void The_one_pending_reminder_is_kept_in_the_data_folder_and_withdrawn_by_its_id()
    {
        var file = Path.Combine(_stage.Host.Folders.DataFolder, "reminder.json");

        _stage.Bridge.CallActivity("SendNotification", "172800", "Come back!", 11223380);
        // Reads the file directly instead of asking the side, which proves that the reminder was
        // written out and not just remembered.
        Assert.Equal(new PendingReminder(11223380, "Come back!", Noon, Noon.AddHours(48)), DesktopNativeSide.ReadReminder(file));

        _stage.Host.Device.NowOverride = () => Noon.AddHours(1);
        _stage.Bridge.CallActivity("SendNotification", "60", "Again!", 11223380);
        Assert.Equal(new PendingReminder(11223380, "Again!", Noon.AddHours(1), Noon.AddHours(1).AddMinutes(1)), Side.Reminder);

        _stage.Bridge.CallActivity("CancelNotification", 42);
        Assert.NotNull(Side.Reminder);
        _stage.Bridge.CallActivity("CancelNotification", 11223380);
        Assert.Null(Side.Reminder);
        Assert.False(File.Exists(file));
        _stage.Bridge.CallActivity("CancelNotification", 11223380); // nothing left: no failure
    }

    /// <summary>
    /// Plays two launches on one data folder. The reminder is due 48 hours after Noon and the
    /// second launch takes place 72 hours after it, so it has come due in between.
    /// </summary>
    [Fact]
    public void A_reminder_that_came_due_while_the_game_was_closed_is_told_once_and_goes()
    {
        var runs = Directory.CreateTempSubdirectory("brrrista-native-").FullName;
        try
        {
            // The first host is disposed before the second opens the same folder, as a closed game
            // would be.
            using (var first = new HeadlessHost(_stage.Host.Engine.Assets.Root, runs))
            {
                DesktopNativeSide.Install(first.Engine);
                first.Device.NowOverride = () => Noon;
                first.Engine.GetModule<NativeBridge>()!.CallActivity("SendNotification", "172800", "Come back!", 11223380);
            }
            using var later = new HeadlessHost(_stage.Host.Engine.Assets.Root, runs);
            DesktopNativeSide.Install(later.Engine);
            // The clock has to be moved before the first frame, because that is when the side
            // compares the due date with the current time.
            later.Device.NowOverride = () => Noon.AddDays(3);
            later.Frame();

            Assert.Single(later.Log.Lines, l => l.Contains("Reminder 11223380 came due", StringComparison.Ordinal) && l.Contains("Come back!", StringComparison.Ordinal));
            Assert.Null(later.NativeSide.Reminder);
        }
        finally
        {
            Directory.Delete(runs, recursive: true);
        }
    }

    /// <summary>
    /// Each entry breaks the file in another way: bad syntax, a cut-off text, no content, bytes
    /// that are not text, great length, and valid JSON with a wrong type, a missing field or the
    /// wrong shape. The "null" entry parses without an error yet yields no reminder, so catching
    /// parse errors alone would not cover it.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedReminders => new()
    {
        { "not json", "{ not json"u8.ToArray() },
        { "truncated", "{\"id\": 7, \"message\": \"Come ba"u8.ToArray() },
        { "empty", [] },
        { "binary", [0x89, 0x50, 0x4E, 0x47, 0x00, 0xFF, 0xFE, 0x01, 0x7F] },
        { "huge", [.. "{\"id\": 7, \"message\": \""u8, .. Enumerable.Repeat((byte)'a', 200_000), .. "\"}"u8] },
        { "id of the wrong type", "{\"id\": \"seven\", \"message\": \"hi\", \"requestedAt\": \"2030-05-06T12:00:00\", \"dueAt\": \"2030-05-07T12:00:00\"}"u8.ToArray() },
        { "no message", "{\"id\": 7, \"requestedAt\": \"2030-05-06T12:00:00\", \"dueAt\": \"2030-05-07T12:00:00\"}"u8.ToArray() },
        { "null", "null"u8.ToArray() },
        { "a list", "[1, 2]"u8.ToArray() },
    };

    /// <summary>
    /// Installs the side over a damaged file and expects a start that loses nothing: no reminder,
    /// the old bytes under a new name, and room for the next reminder.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedReminders))]
    public void A_damaged_reminder_file_reads_as_none_is_set_aside_at_the_start_with_one_line_and_a_new_one_is_kept(string kind, byte[] content)
    {
        var runs = Directory.CreateTempSubdirectory("brrrista-native-").FullName;
        try
        {
            var file = Path.Combine(runs, DesktopNativeSide.ReminderFileName);
            File.WriteAllBytes(file, content);
            using var host = new HeadlessHost(_stage.Host.Engine.Assets.Root, runs);
            DesktopNativeSide.Install(host.Engine);
            Assert.Null(host.NativeSide.Reminder);
            host.Frame();

            // Exactly one line may mention the file, and it must give the name of the copy so that
            // a reader of the log can find it.
            var line = Assert.Single(host.Log.Lines, l => l.Contains(DesktopNativeSide.ReminderFileName, StringComparison.Ordinal));
            var aside = Assert.Single(Directory.GetFiles(runs, DesktopNativeSide.ReminderFileName + ".damaged-*"));
            Assert.Contains(Path.GetFileName(aside), line, StringComparison.Ordinal);
            // The copy is compared byte for byte, so the file has to be moved or copied as it is,
            // not rewritten from what could be read.
            Assert.Equal(content, File.ReadAllBytes(aside));
            Assert.False(File.Exists(file), kind);

            // Shows that the damage does not linger: the side goes on to accept and hold a new
            // reminder in the same run.
            host.Engine.GetModule<NativeBridge>()!.CallActivity("SendNotification", "10", "hi", 1);
            Assert.Equal("hi", host.NativeSide.Reminder?.Message);
        }
        finally
        {
            Directory.Delete(runs, recursive: true);
        }
    }

    /// <summary>
    /// Starts the game twice on one engine. The second start must find the side in place and leave
    /// it, as a new one would drop the state and settings of the first.
    /// </summary>
    [Fact]
    public void The_game_puts_the_desktop_side_behind_the_bridge_once_and_keeps_a_side_put_there_before()
    {
        using var host = GameHost.Start();
        var bridge = host.Engine.GetModule<NativeBridge>()!;
        var side = Assert.IsType<DesktopNativeSide>(bridge.Side);
        Assert.Equal(host.Folders.GalleryFolder, side.GalleryFolder);
        GameBase.Start(host.Engine); // a second start of the same engine
        Assert.Same(side, bridge.Side);
        // NativeBridge.Current belongs to whichever engine is current, and the class's own stage
        // has an engine too, so this host's is selected first.
        host.Engine.MakeCurrent();
        Assert.Same(bridge, NativeBridge.Current);
    }

    public void Dispose() => _stage.Dispose();
}
