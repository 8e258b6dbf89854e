/*
 * Drives the game's TarvolinCMS component from both ends, in a headless game whose native side is
 * a FakeNativeSide. Messages from the plug-in go in through Send, which passes them over the
 * bridge and runs a frame; requests are made by calling the component directly and are read back
 * from the fake's list of calls. The results checked are the lines added to the log, the static
 * flags, the banner height, the quit count and the positions of the top buttons and pop-ups. xUnit
 * makes a new instance for each test case, so each starts from the constructor's state and ends
 * with Dispose. Code that calls the component directly makes the host's engine current first.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Brrrista.Game.Native;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Native;
using Brrrista.Platform.Rendering;
using CsCheck;

namespace Brrrista.Game.Tests.Native;

public sealed class TarvolinCMSTests : IDisposable
{
    /// <summary>
    /// Logged when a call to the native side fails. It has no colon after "Error", so it does not
    /// match the "Error:" prefix that the random-message test looks for.
    /// </summary>
    const string ErrorContacting = "Error Contacting Android!";

    /// <summary>
    /// Method names looked up by reflection in the random-message test. A new handler is covered
    /// there only once it is added here, and each name must be a public method of TarvolinCMS, or
    /// the lookup gives null.
    /// </summary>
    static readonly string[] Handlers =
    [
        "OnCMSReady", "ShowMessage", "BannerStatus", "SetCMSBannerHeight", "InterstitialStatus",
        "VideoRewardStatus", "ADstatus", "StickeeStatus", "ReturnedValueFromServer", "CurrentTime",
    ];

    readonly HeadlessHost _host;
    readonly FakeNativeSide _side;
    readonly TarvolinCMS _cms;
    readonly SceneObject _holder;
    /// <summary>
    /// Counts quit requests raised after the constructor's first frame, so a test can tell one
    /// request from several.
    /// </summary>
    int _quits;

    /// <summary>
    /// The first frame must run before the calls are cleared, because the game makes its start-up
    /// calls in it; otherwise they would show up in each test's list. The holder is made here under
    /// the name and parent the layout code is expected to find, and is marked as a rect so that its
    /// anchored position can be checked.
    /// </summary>
    public TarvolinCMSTests()
    {
        (_host, _side) = FakeNativeSide.StartGame();
        _host.Frame();
        _side.Calls.Clear(); // the reminder's calls at the start
        _host.Device.QuitRequested += (_, _) => _quits++;
        _cms = _host.Object("TarvolinCMS").GetComponent<TarvolinCMS>()!;
        _holder = new SceneObject("TopButtonsHolder", _host.Object("Canvas/Content"));
        _holder.Transform.IsRect = true;
    }

    /// <summary>
    /// Read afresh from the transform at each use, so a value taken after a message shows what that
    /// message did.
    /// </summary>
    Vector2 HolderAt => _holder.Transform.AnchoredPosition;

    Vector2 PopUpsAt => _host.Object("Canvas/PopUps").Transform.AnchoredPosition;

    /// Sends a message as the plug-in does and returns the lines logged while it was handled.
    List<string> Send(string handler, string message)
    {
        // Relies on the log only growing: the lines past this count are the new ones. Those
        // written during the frame below are included, so a test that expects an empty list also
        // expects a quiet frame.
        var before = _host.Log.Lines.Count;
        _host.Engine.GetModule<NativeBridge>()!.SendToObject("TarvolinCMS", handler, message);
        _host.Frame();
        return _host.Log.Lines.Skip(before).ToList();
    }

    /// <summary>
    /// Runs an action directly and returns what it logged. Unlike Send it runs no frame, so only
    /// lines written before the action returns are seen.
    /// </summary>
    List<string> Logged(Action act)
    {
        var before = _host.Log.Lines.Count;
        _host.Engine.MakeCurrent();
        act();
        return _host.Log.Lines.Skip(before).ToList();
    }

    [Fact]
    public void The_bridge_lives_for_the_run_under_its_name_with_room_for_the_default_banner()
    {
        Assert.Same(_cms, TarvolinCMS.Instance);
        // The screen is 360 pixels high and the canvas 1400 units, so one unit is about 0.257
        // pixels. The default banner of 130 units is then 33.43 pixels, rounded up to 34.
        Assert.Equal(360f / 1400f, _cms.canvasScaleFactor, 5);
        Assert.Equal("34", _cms.bannerHeight); // ceiling of 130 canvas units at 360 pixels high
        Assert.False(TarvolinCMS.CMSinitialized || TarvolinCMS.bannerReady || TarvolinCMS.bannerVisible || TarvolinCMS.bVideoRewardReady);

        // Going on to another scene must not replace or destroy the component, which is why it has
        // to sit in the engine's kept scene.
        GameHost.WaitForScene(_host, SceneNames.Splash, 400);
        Assert.Same(_cms, TarvolinCMS.Instance);
        Assert.Equal(_host.Engine.Scenes.KeptScene, _cms.SceneObject.Scene);

        // The component gives its object this name whatever it was called before. Messages are
        // addressed by object name, so under another name they would not arrive.
        var renamed = new SceneObject("Anything", _host.Engine).AddComponent<TarvolinCMS>();
        Assert.Equal("TarvolinCMS", renamed.SceneObject.Name);
    }

    [Theory]
    [InlineData("Ready#3")]
    [InlineData("Ready#5")]
    [InlineData("Ready#6")]
    public void A_ready_interstitial_shows_nothing_and_logs_nothing(string message)
    {
        Assert.Empty(Send("InterstitialStatus", message));
        Assert.Empty(_side.Calls);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void A_missing_exit_interstitial_quits_the_game_and_only_that_one()
    {
        Assert.Equal(["INTERSTITIAL/VIDEO WITH ID: 3 NOT READY"], Send("InterstitialStatus", "NotReady#3"));
        Assert.Equal(0, _quits);
        // "06" is the same number as "6" but does not quit, so the exit ID is matched as text. The
        // log line repeats the ID just as it was sent.
        Assert.Equal(["INTERSTITIAL/VIDEO WITH ID: 06 NOT READY"], Send("InterstitialStatus", "NotReady#06"));
        Assert.Equal(0, _quits);

        Assert.Equal(["INTERSTITIAL/VIDEO WITH ID: 6 NOT READY"], Send("InterstitialStatus", "NotReady#6"));
        Assert.Equal(1, _quits);
    }

    [Fact]
    public void The_test_banner_on_a_canvas_high_screen_is_126_pixels_and_leaves_the_buttons_4_units_down()
    {
        // At 1400 pixels a pixel equals a canvas unit, so the 126-pixel banner leaves 130 - 126 =
        // 4 units. The height is changed after the start, so the layout must use the present
        // screen height and not one remembered from the first frame.
        _host.Device.ScreenHeight = 1400;
        Assert.Equal(["TEST B"], Send("SetCMSBannerHeight", "TEST"));
        Assert.Equal("126", _cms.bannerHeight);
        Assert.Equal(new Vector2(0, 4), HolderAt);
    }

    /// <summary>
    /// The expected y is 130 - pixels x 1400 / screenHeight. For 65 pixels on a 700-pixel screen
    /// that is 130 - 130 = 0; for 12.5 on 360 it is 130 - 48.611 = 81.389.
    /// </summary>
    [Theory]
    [InlineData(1400, "0", 130)]
    [InlineData(1400, "30", 100)]
    [InlineData(1400, "130", 0)]
    [InlineData(700, "65", 0)]
    [InlineData(360, "12.5", 81.388885f)]
    public void A_banner_height_puts_the_top_buttons_just_below_it(int screenHeight, string pixels, float y)
    {
        _host.Device.ScreenHeight = screenHeight;
        Assert.Empty(Send("SetCMSBannerHeight", pixels));
        // The height is kept as the text that was sent, not as a parsed and reformatted number.
        Assert.Equal(pixels, _cms.bannerHeight);
        Assert.Equal(0, HolderAt.X);
        Assert.Equal(y, HolderAt.Y, 3);
        // A height message moves only the top buttons; the pop-ups move on a banner status.
        Assert.Equal(Vector2.Zero, PopUpsAt);
    }

    /// <summary>
    /// The cases fail in different ways: some are not numbers, "NaN" parses but fits no range,
    /// "1e99" is too large for a float, and "-1" and "361" lie just outside the 0 to 360 pixels of
    /// the screen.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("12px")]
    [InlineData("NaN")]
    [InlineData("1e99")]
    [InlineData("-1")]
    [InlineData("361")] // taller than the screen
    public void A_banner_height_that_is_no_number_on_the_screen_leaves_the_buttons_and_the_height_alone(string pixels)
    {
        // 42 is a position the layout gives for none of these inputs, so even a reset to 0 or to
        // 130 would be noticed.
        _holder.Transform.AnchoredPosition = new Vector2(0, 42);
        var lines = Send("SetCMSBannerHeight", pixels);
        Assert.Contains(lines, l => l.StartsWith("SetCMSBannerHeight:", StringComparison.Ordinal) && l.Contains($"\"{pixels}\"", StringComparison.Ordinal));
        Assert.Equal("34", _cms.bannerHeight);
        Assert.Equal(new Vector2(0, 42), HolderAt);
    }

    [Theory]
    [InlineData("Ready", "BANNER READY", true)]
    [InlineData("NotReady", "BANNER UNAVAILABLE", false)]
    public void Either_banner_status_lifts_the_buttons_to_the_top_and_the_pop_ups_by_50(string status, string line, bool ready)
    {
        // Starts from the opposite value, so the check below passes only if the handler itself
        // writes the flag.
        TarvolinCMS.bannerReady = !ready;
        Assert.Equal([line], Send("BannerStatus", status));
        Assert.Equal(ready, TarvolinCMS.bannerReady);
        // 130 is the position for a banner of height 0, and both statuses lead to it. Even "Ready"
        // leaves bannerVisible false: being available is not being shown.
        Assert.Equal(new Vector2(0, 130), HolderAt);
        Assert.Equal(new Vector2(0, 50), PopUpsAt);
        Assert.False(TarvolinCMS.bannerVisible);

        _host.Engine.MakeCurrent();
        // This layout call puts the buttons back at 0, undoing the lift made by the status.
        _cms.SetTopButtonsAccordingToSceneNOTCMS();
        Assert.Equal(Vector2.Zero, HolderAt);
    }

    [Fact]
    public void Without_top_buttons_in_the_scene_the_layout_does_nothing_to_them_and_nothing_breaks()
    {
        SceneObject.Destroy(_holder);
        // A frame runs between the destroy and the messages, so that the handlers look for the
        // holder when it is already gone.
        _host.Frame();
        Assert.Equal(["BANNER READY"], Send("BannerStatus", "Ready"));
        Assert.Empty(Send("SetCMSBannerHeight", "30"));
        Assert.Empty(Logged(() =>
        {
            _cms.SetTopButtonsAccordingToSceneCMS();
            _cms.SetTopButtonsAccordingToSceneNOTCMS();
            _cms.HideTarvolinBanner();
        }));
        // The missing holder must not stop the rest of the status handling: the pop-ups still go
        // up by 50, and the layout calls above leave them there.
        Assert.Equal(new Vector2(0, 50), PopUpsAt);
    }

    [Fact]
    public void Video_statuses_count_only_for_the_video_ID_and_a_non_numeric_ID_does_nothing_at_all()
    {
        Assert.Equal(["VIDEO IS READY ID 7"], Send("VideoRewardStatus", "Ready#7"));
        // The flag has to be true before the messages that follow, or a wrong ID that cleared it
        // would go unnoticed.
        Assert.True(TarvolinCMS.bVideoRewardReady);

        Assert.Equal(["Lose prosledjen ID 8 VideoADAlert-u"], Send("VideoRewardStatus", "NotReady#8"));
        // For an ID other than 7 the status makes no difference: Ready and NotReady give the same
        // line and leave the flag as it was.
        Assert.Equal(["Lose prosledjen ID 8 VideoADAlert-u"], Send("VideoRewardStatus", "Ready#8"));
        Assert.True(TarvolinCMS.bVideoRewardReady);

        Assert.Empty(Send("VideoRewardStatus", "NotReady#x"));
        Assert.Empty(Send("VideoRewardStatus", "NotReady"));
        Assert.True(TarvolinCMS.bVideoRewardReady);

        Assert.Equal(["VIDEO IS NOT READY ID 7"], Send("VideoRewardStatus", "NotReady#7"));
        Assert.False(TarvolinCMS.bVideoRewardReady);
    }

    /// <summary>
    /// Each ignored text starts from a state in which a loose reading would show. "True" starts
    /// from false, so ignoring case would turn the flag on; the empty text starts from true, so
    /// taking it for false would turn it off; "yes" is tried from both.
    /// </summary>
    [Theory]
    [InlineData("true", false, true)]
    [InlineData("false", true, false)]
    [InlineData("yes", true, true)]
    [InlineData("yes", false, false)]
    [InlineData("True", false, false)]
    [InlineData("", true, true)]
    public void Only_true_and_false_change_the_readiness(string message, bool before, bool after)
    {
        TarvolinCMS.CMSinitialized = before;
        Assert.Empty(Send("OnCMSReady", message));
        Assert.Equal(after, TarvolinCMS.CMSinitialized);
    }

    /// <summary>
    /// Rows of handler, message and the exact lines expected. Messages are split at '#', and the
    /// order of the checks decides which line appears. The status comes before the ID, so an empty
    /// message is a bad status while "NotReady" alone lacks an ID. The option comes before the
    /// field, so "5", which has neither, is reported for its option. A fourth part, as in
    /// "5#10#83#more", is ignored.
    /// </summary>
    public static TheoryData<string, string, string[]> Lines => new()
    {
        { "ShowMessage", "hello there", ["showMessage hello there"] },
        { "CurrentTime", "2030-05-06 12:00:00", ["Trenutno vreme na serveru je: 2030-05-06 12:00:00"] },
        { "BannerStatus", "Maybe", ["GRESKA. Lose prosledjena poruka f-ji BannerStatus"] },
        { "BannerStatus", "", ["GRESKA. Lose prosledjena poruka f-ji BannerStatus"] },
        { "InterstitialStatus", "Shown#3", ["GRESKA. Lose prosledjena poruka f-ji InterstitialStatus"] },
        { "InterstitialStatus", "#3", ["GRESKA. Lose prosledjena poruka f-ji InterstitialStatus"] },
        { "InterstitialStatus", "", ["GRESKA. Lose prosledjena poruka f-ji InterstitialStatus"] },
        { "InterstitialStatus", "NotReady#abc", ["INTERSTITIAL/VIDEO WITH ID: abc NOT READY"] },
        { "VideoRewardStatus", "Started#7", ["VIDEO AD STARTED"] },
        { "VideoRewardStatus", "Ended#7", ["VIDEO AD ENDED"] },
        { "VideoRewardStatus", "Reward#7", ["CE DOBIJES REWARD"] },
        { "VideoRewardStatus", "#7", ["Losa poruka prosledjena VideoADAlert-u za ID: 7"] },
        { "VideoRewardStatus", "Paused#7", ["Losa poruka prosledjena VideoADAlert-u za ID: 7"] },
        { "ADstatus", "Ready#4", ["Reklama sa ID: 4 je spremna"] },
        { "ADstatus", "NotReady#4", ["Reklama sa ID: 4 nije spremna"] },
        { "ADstatus", "Gone#4", ["GRESKA. Lose prosledjena poruka f-ji ADstatus"] },
        { "StickeeStatus", "NotReady#12", ["StickeeAd sa ID-jem: 12 nije dostupan"] },
        { "StickeeStatus", "Gone#12", ["GRESKA. Lose prosledjena poruka f-ji StickeeStatus"] },
        { "StickeeStatus", "", ["GRESKA. Lose prosledjena poruka f-ji StickeeStatus"] },
        { "ReturnedValueFromServer", "5#10#83", ["Procitana vrednost sa servera je: 5 , za optionID: 10 , za fieldID: 83"] },
        { "ReturnedValueFromServer", "5#10#83#more", ["Procitana vrednost sa servera je: 5 , za optionID: 10 , za fieldID: 83"] },
        { "ReturnedValueFromServer", "5#11#83", ["GRESKA. Lose prosledjena option_ID f-ji ReturnedValueFromServer iz Native dela"] },
        { "ReturnedValueFromServer", "5", ["GRESKA. Lose prosledjena option_ID f-ji ReturnedValueFromServer iz Native dela"] },
        { "ReturnedValueFromServer", "5#10#84", ["GRESKA. Lose prosledjena field_ID f-ji ReturnedValueFromServer iz Native dela"] },
        { "ReturnedValueFromServer", "5#10", ["GRESKA. Lose prosledjena field_ID f-ji ReturnedValueFromServer iz Native dela"] },
        // Fewer fields than the handler needs: one line that quotes the message.
        { "InterstitialStatus", "NotReady", ["InterstitialStatus: the message \"NotReady\" has no action ID; ignored."] },
        { "ADstatus", "Ready", ["ADstatus: the message \"Ready\" has no action ID; ignored."] },
        { "StickeeStatus", "NotReady", ["StickeeStatus: the message \"NotReady\" has no action ID; ignored."] },
        { "StickeeStatus", "Ready", ["StickeeStatus: the message \"Ready\" has no numeric action ID; no Stickee ad shown."] },
        { "StickeeStatus", "Ready#abc", ["StickeeStatus: the message \"Ready#abc\" has no numeric action ID; no Stickee ad shown."] },
        { "InterstitialStatus", "Ready", [] },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void Each_message_logs_its_own_line(string handler, string message, string[] expected)
    {
        Assert.Equal(expected, Send(handler, message));
        // None of these messages may reach the native side or quit the game, including the Stickee
        // "Ready" messages whose ID is missing or not a number.
        Assert.Empty(_side.Calls);
        Assert.Equal(0, _quits);
    }

    [Fact]
    public void A_ready_Stickee_ad_is_shown_by_its_ID()
    {
        Assert.Equal(["StickeeAd sa ID-jem: 12 je dostupan"], Send("StickeeStatus", "Ready#12"));
        // The quotes show that the ID goes to the native side as a string.
        Assert.Equal(["ShowStickeeAds(\"12\")"], _side.Calls);
    }

    [Fact]
    public void Each_request_calls_its_java_method_with_decimal_strings()
    {
        _host.Engine.MakeCurrent();
        var c = _cms;
        c.ShowBanner(TarvolinCMS.BANNER_ID);
        c.HideBanner();
        c.IsBannerAvailable(1);
        c.ShowInterstitial(TarvolinCMS.INTERSTITIAL_HOME);
        c.ShowStartInterstitial(TarvolinCMS.INTERSTITIAL_APPSTART_ID);
        c.ShowExitInterstitial(TarvolinCMS.INTERSTITIAL_APPEXIT_ID);
        c.IsInterstitialAvailable(TarvolinCMS.INTERSTITIAL_BACK_FORWARD);
        c.IsVideoRewardAvailable(TarvolinCMS.WATCH_VIDEO_ID);
        c.ShowVideoReward(7);
        c.ShowStickeeAds(12);
        c.HideStickeeAds(12);
        c.IsStickeeAdsAvailable(12);
        c.IsADreadyForActionForID(TarvolinCMS.INTERSTITIAL_RESTART);
        c.GetCurrentTimeFromServer();
        c.GetValueFromServer(10, 83);
        // The two setters only store their number as text and call nothing, so the 21 calls here
        // leave 19 entries. GetValueFromServerByButton then sends the stored pair, which is why it
        // must come after both.
        c.SetOptionIDByButton(-3);
        c.SetFieldIDByButton(1234567);
        c.GetValueFromServerByButton();
        c.CMSLoadingStarted();
        c.CMSLoadingHidden();
        // The three parts go out as one argument joined by '#'.
        c.FlurryEvent("drink", "flavour", "kiwi");

        Assert.Equal(
        [
            "ShowBanner(\"1\")", "HideBanner()", "IsBannerAvailable(\"1\")", "ShowInterstitial(\"3\")",
            "ShowStartInterstitial(\"5\")", "ShowExitInterstitial(\"6\")", "IsInterstitialAvailable(\"2\")",
            "IsVideoRewardAvailable(\"7\")", "ShowVideoReward(\"7\")", "ShowStickeeAds(\"12\")", "HideStickeeAds(\"12\")",
            "IsStickeeAdsAvailable(\"12\")", "IsADreadyForActionForID(\"4\")", "GetCurrentTimeFromServer()",
            "getValueFromServer(\"10\", \"83\")", "getValueFromServer(\"-3\", \"1234567\")", "CMSLoadingStarted()",
            "CMSLoadingHidden()", "FlurryEvent(\"drink#flavour#kiwi\")",
        ], _side.Calls);
        Assert.Equal("-3", c.optionID);
        Assert.Equal("1234567", c.fieldID);
    }

    [Fact]
    public void A_failed_request_is_logged_and_the_game_goes_on()
    {
        _side.Fails = _ => true;
        _host.Engine.MakeCurrent();

        // Only the first line is compared, because a failed call may log its reason after it.
        var lines = Logged(() => _cms.ShowInterstitial(3));
        Assert.Equal(ErrorContacting, lines[0]);
        Assert.Equal(ErrorContacting, Logged(() => _cms.GetValueFromServer(10, 83))[0]);
        // Index 1, because the handler first logs that the ad is available and only then makes the
        // call that fails.
        Assert.Equal(ErrorContacting, Send("StickeeStatus", "Ready#12")[1]);
        // FlurryEvent is the exception among these requests: its failure leaves no line in the
        // log.
        Assert.Empty(Logged(() => _cms.FlurryEvent("a", "b", "c")));

        _host.Engine.GetModule<NativeBridge>()!.Side = null; // no native side at all
        Assert.Equal(ErrorContacting, Logged(() => _cms.HideBanner())[0]);
        _host.Frames(3);
    }

    [Fact]
    public void A_video_check_that_cannot_reach_the_plugin_counts_as_no_video()
    {
        // Set to true so that the test sees the failed check clear it; a video reported earlier
        // must not go on counting as ready.
        TarvolinCMS.bVideoRewardReady = true;
        _side.Fails = m => m == "IsVideoRewardAvailable";

        var lines = Logged(() => _cms.IsVideoRewardAvailable(7));

        Assert.Equal(ErrorContacting, lines[0]);
        // Warnings are filtered out first, then Skip(1) passes over the contact error checked
        // above. What remains ends with the same line that a "NotReady#7" message gives.
        Assert.Equal(["BRISI - TEST VIDEO ODGLEDAN ", "VIDEO IS NOT READY ID 7"], lines.Where(l => !l.StartsWith("Warning", StringComparison.Ordinal)).Skip(1));
        Assert.False(TarvolinCMS.bVideoRewardReady);
    }

    [Fact]
    public void Any_text_to_any_handler_is_taken_and_the_banner_height_stays_a_number_on_the_screen()
    {
        // Mostly shaped like real messages, so that every branch is reached; some of it anything at all.
        var word = Gen.OneOf(Gen.OneOf("Ready", "NotReady", "Started", "Ended", "Reward", "TEST", "true", "false", "5", "", "-1", "1e30", "100000", "0.5"), Gen.String);
        var field = Gen.OneOf(Gen.OneOf("6", "7", "8", "10", "83", "x", "", " 7", "-1", "1e40", "NaN", "2147483648"), Gen.String);
        // Joins a word and up to three fields with '#': "Ready" with "7" and "x" gives
        // "Ready#7#x", and no fields gives just "Ready".
        var shaped = Gen.Select(word, field.Array[0, 3]).Select((w, f) => string.Join("#", f.Prepend(w)));
        // The weights 6, 2 and 1 make about two thirds of the samples shaped, two ninths any
        // string and one ninth null.
        var message = Gen.Frequency((6, shaped.Select(m => (string?)m)), (2, Gen.String.Select(m => (string?)m)), (1, Gen.Bool.Select(_ => (string?)null)));
        _host.Engine.MakeCurrent();

        foreach (var handler in Handlers)
        {
            var method = typeof(TarvolinCMS).GetMethod(handler)!;
            // The samples of all ten handlers share one component, so its state carries over from
            // one to the next, and a single thread keeps them from running at the same time. With
            // 1000 samples each, 10,000 messages are tried.
            message.Sample(text =>
            {
                try
                {
                    method.Invoke(_cms, [text]);
                }
                catch (TargetInvocationException e)
                {
                    // Reflection wraps what the handler throws, so the inner exception is passed
                    // on together with the handler and the text that caused it.
                    throw new InvalidOperationException($"{handler}(\"{text}\") threw", e.InnerException);
                }
                var height = float.TryParse(_cms.bannerHeight, NumberStyles.Float, CultureInfo.InvariantCulture, out var h) ? h : float.NaN;
                // A height that does not parse becomes NaN, which fails both comparisons. Negating
                // the whole range check makes NaN an error, whereas "height < 0 || height > limit"
                // would let it through.
                if (!(height >= 0 && height <= _host.Device.ScreenHeight))
                    throw new InvalidOperationException($"after {handler}(\"{text}\") the banner is \"{_cms.bannerHeight}\" pixels high on a screen of {_host.Device.ScreenHeight}");
                // Negated for the same reason: a NaN position is reported too.
                if (!(Math.Abs(HolderAt.Y) <= Canvas.ReferenceHeight) || HolderAt.X != 0)
                    throw new InvalidOperationException($"after {handler}(\"{text}\") the top buttons are at {HolderAt}, off the screen");
            }, iter: 1000, threads: 1);
        }

        // Lets the engine run on after the last message, so that errors logged in later frames are
        // caught as well.
        _host.Frames(2);
        Assert.DoesNotContain(_host.Log.Lines, l => l.StartsWith("Error:", StringComparison.Ordinal));
    }

    /// <summary>
    /// xUnit calls this after each test case, which ends the host made in the constructor.
    /// </summary>
    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData("ShowMessage", "hello\nError: forged line")]
    [InlineData("BannerStatus", "Ready\r\nWarning: forged line")]
    [InlineData("ReturnedValueFromServer", "key#value\u2028Error: forged line")]
    [InlineData("SetCMSBannerHeight", "12\nError: forged line")]
    public void A_line_break_in_a_message_from_the_plug_in_cannot_forge_a_log_line(string handler, string message)
    {
        var lines = Send(handler, message);

        // The first check covers a break kept inside one entry, including the Unicode line and
        // paragraph separators; the second covers a log that splits the text, where the rest of
        // the message would become an entry of its own.
        Assert.All(lines, l => Assert.DoesNotMatch("[\r\n\u2028\u2029]", l));
        Assert.DoesNotContain(lines, l => l.StartsWith("Error: forged", StringComparison.Ordinal) || l.StartsWith("Warning: forged", StringComparison.Ordinal));
    }
}
