/*
 * Checks the grown-ups' question that stands between a request to open a web address and the
 * address being opened. Requests go in through Host.Device.OpenUrl, the check shows a sum with a
 * keypad, and Host.OpenedUrls lists what got through. xUnit creates a new instance of the class
 * for each test case, so each one has its own GateStage with its own host, temporary asset folder
 * and counters. The stage puts a full-screen button and a back-key probe under the check, which
 * reveal any input that leaks through to the game.
 */
using System.Numerics;
using System.Text.RegularExpressions;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Tests.Shell;

public sealed partial class ParentalGateTests : IDisposable
{
    const string Url = "https://example.org/brrrista";

    readonly GateStage _stage = new();

    HeadlessHost Host => _stage.Host;
    ParentalGate Gate => Host.Gate;

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void Typing_the_right_answer_opens_the_address_once_and_takes_the_check_away()
    {
        Host.Device.OpenUrl(Url);
        Host.Frame();

        Assert.True(Gate.IsOpen);
        Assert.Empty(Host.OpenedUrls);
        // The pattern allows exactly one digit on each side, so a question such as "7 + 8 = ?" has
        // to give 15 as CorrectAnswer.
        var sum = Regex.Match(Gate.Question, @"^(\d) \+ (\d) = \?$");
        Assert.True(sum.Success, Gate.Question);
        Assert.Equal(int.Parse(sum.Groups[1].Value) + int.Parse(sum.Groups[2].Value), Gate.CorrectAnswer);
        Assert.Equal(Gate.Question, Host.Object("ParentalGate/Overlay/Panel/Question").GetComponent<Text>()!.Value);
        // Ten keys show the digits 0 to 9; the answer has two of them, shown as they are typed.
        Assert.Equal(Enumerable.Range(0, 10).Select(d => d.ToString()), Gate.Keys.Select(k => k.GetComponentInChildren<Text>()!.Value));
        // Every answer has two digits. Nine plus nine is the most two single digits can give,
        // hence 18.
        Assert.InRange(Gate.CorrectAnswer, 10, 18);
        var entry = Host.Object("ParentalGate/Overlay/Panel/EntryBox/Entry").GetComponent<Text>()!;
        Assert.Equal("_ _", entry.Value);

        // The paths are copied into an array before typing, because the second tap takes the check
        // and its keys away.
        var keys = Gate.CorrectKeys.Select(k => k.Path).ToArray();
        Host.Tap(keys[0]);
        // With the answer 14 the entry reads "1 _" after the first key. The second key completes
        // the answer and opens the address without any confirming key.
        Assert.Equal(($"{Gate.CorrectAnswer / 10} _", true), (entry.Value, Gate.IsOpen));
        Assert.Empty(Host.OpenedUrls);
        Host.Tap(keys[1]);
        Assert.Equal([Url], Host.OpenedUrls);
        Assert.False(Gate.IsOpen);
        Assert.Contains(Host.Log.Lines, l => l.Contains("passed") && l.Contains(Url));

        // Gone from the screen: the same spot now reaches the game, and opens nothing more.
        Host.Frame();
        Assert.Null(SceneObject.FindIncludingInactive("ParentalGate"));
        Host.Tap("Cover/Below");
        Assert.Equal([Url], Host.OpenedUrls);
        // One click on the covered button shows that the tap did reach the game, so the unchanged
        // list of addresses means something.
        Assert.Equal(1, _stage.BelowClicks);
    }

    [Theory]
    [InlineData("wrong answer")]
    [InlineData("close button")]
    [InlineData("back key")]
    public void A_wrong_answer_the_close_button_and_the_back_key_close_it_without_opening(string how)
    {
        Host.Device.OpenUrl(Url);
        Host.Frame();
        switch (how)
        {
            case "wrong answer":
                // A wrong answer must still have two digits, or the check would go on waiting for
                // input. One less than the right answer works from 11 to 18, but 10 would give 9,
                // so 11 is used there.
                foreach (var key in Gate.KeysFor(Gate.CorrectAnswer == 10 ? 11 : Gate.CorrectAnswer - 1)) Host.Tap(key.Path);
                break;
            case "close button":
                Host.Tap(Gate.CloseButton!.Path);
                break;
            default:
                Host.Back();
                break;
        }

        Assert.False(Gate.IsOpen);
        // The overlay is looked for only after further frames, since IsOpen turns false before the
        // object has to be gone from the scene.
        Host.Frames(2);
        Assert.Null(SceneObject.FindIncludingInactive("ParentalGate"));
        Assert.Empty(Host.OpenedUrls);
        Assert.Contains(Host.Log.Lines, l => l.Contains("not opened") && l.Contains(Url));
        // Nothing of the game under it reacted, the back key included.
        Assert.Equal((0, 0), (_stage.BelowClicks, _stage.Backs.Count));
    }

    [Fact]
    public void A_request_while_it_shows_is_ignored_and_a_later_one_asks_again()
    {
        // A second request is dropped, not queued: address and question stay those of the first,
        // and only one overlay exists among the kept roots. After the answer just the first
        // address has opened, and a new request starts a fresh check.
        Host.Device.OpenUrl(Url);
        Host.Frame();
        var question = Gate.Question;
        Host.Device.OpenUrl("https://example.org/other");
        Host.Frame();
        Assert.Equal((Url, question), (Gate.Url, Gate.Question));
        Assert.Single(Host.Engine.Scenes.KeptScene.Roots, r => r.Name == "ParentalGate");

        TypeTheAnswer();
        Assert.Equal([Url], Host.OpenedUrls);

        Host.Device.OpenUrl("https://example.org/later");
        Host.Frame();
        Assert.True(Gate.IsOpen);
        TypeTheAnswer();
        Assert.Equal([Url, "https://example.org/later"], Host.OpenedUrls);
    }

    /// <summary>
    /// Types the answer from its first digit on. The check has to be open with nothing entered, and
    /// the last tap closes it.
    /// </summary>
    void TypeTheAnswer()
    {
        foreach (var key in Gate.CorrectKeys) Host.Tap(key.Path);
    }

    [Fact]
    public void The_clear_key_lets_a_grown_up_mend_a_wrong_first_digit()
    {
        Host.Device.OpenUrl(Url);
        Host.Frame();
        // Answers run from 10 to 18, so the right first digit is always 1 and a key taken for the
        // number 2 is wrong.
        var wrongFirst = Gate.KeysFor(2)[0];

        Host.Tap(wrongFirst.Path);
        Host.Tap(Gate.ClearKey!.Path);
        // Clearing empties the entry but keeps the check open with the same sum, so the answer can
        // be typed from the start.
        Assert.Equal(("", true), (Gate.Entered, Gate.IsOpen));
        TypeTheAnswer();

        Assert.Equal([Url], Host.OpenedUrls);
    }

    [Fact]
    public void A_child_tapping_anywhere_on_the_check_at_random_gets_through_about_once_in_a_hundred()
    {
        // Every key of the check, the close button included, tapped at random until the check goes.
        var random = new Random(7);
        var passes = 0;
        const int Tries = 600;
        for (var t = 0; t < Tries; t++)
        {
            Host.Device.OpenUrl(Url);
            Host.Frame();
            // The targets are collected anew for each try, because the check is taken down and
            // shown again between tries.
            var targets = Gate.Keys.Append(Gate.ClearKey!).Append(Gate.CloseButton!).Select(k => k.Path).ToArray();
            var opened = Host.OpenedUrls.Count;
            for (var taps = 0; Gate.IsOpen && taps < 50; taps++) Host.Tap(targets[random.Next(targets.Length)]);
            // The tap limit may end the loop with the check still open. Closing it here lets the
            // next request through, as a request made while it shows would be ignored.
            Gate.Close();
            Host.Frame();
            if (Host.OpenedUrls.Count > opened) passes++;
        }
        Assert.InRange(passes, 0, Tries * 15 / 1000); // at most 1.5 %
    }

    /// <summary>
    /// Each address is tried by both ways in, through the device and directly on the gate, where
    /// Open must return false. The last two cases have no scheme at all: a bare host name and an
    /// empty string.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("mailto:parent@example.org")]
    [InlineData("ftp://example.org/")]
    [InlineData("example.org")]
    [InlineData("")]
    public void Only_web_addresses_reach_the_check(string url)
    {
        Host.Device.OpenUrl(url);
        Assert.False(Gate.Open(url));
        Host.Frame();
        Assert.False(Gate.IsOpen);
        Assert.Null(SceneObject.FindIncludingInactive("ParentalGate"));
        Assert.Empty(Host.OpenedUrls);
    }

    [Fact]
    public void While_it_shows_no_touch_reaches_the_game_even_on_a_canvas_drawn_above_the_rest()
    {
        Host.Device.OpenUrl(Url);
        Host.Frame();
        var w = Host.Window.Width;
        var h = Host.Window.Height;
        // The dim in a corner, the panel between the keys, the lock, a drag across the screen.
        Host.Tap("ParentalGate/Overlay/Dim");
        Host.Press(new Vector2(4, h - 4));
        Host.Release();
        Host.Tap("ParentalGate/Overlay/Panel/Lock");
        // The point lies 3 % of the window height away from the panel's own point, so the press
        // lands on the panel and not on a key.
        Host.Press(Host.ScreenPointOf("ParentalGate/Overlay/Panel") + new Vector2(0, -h * 0.03f));
        Host.Release();
        Host.Press(new Vector2(w * 0.1f, h * 0.5f));
        Host.MoveTo(new Vector2(w * 0.9f, h * 0.5f));
        Host.Release();

        Assert.True(Gate.IsOpen);
        Assert.Equal(0, _stage.BelowClicks);
        Assert.Empty(Host.OpenedUrls);

        Gate.Close();
        Host.Frame();
        // The same button reacts once the check is gone, which proves that the zero clicks above
        // came from the check and not from a button that never worked.
        Host.Tap("Cover/Below");
        Assert.Equal(1, _stage.BelowClicks);
    }

    [Fact]
    public void It_pops_in_on_real_time_behind_a_frozen_time_scale_and_a_scene_load_refuses_it()
    {
        // With a time scale of 0 an animation on game time would never move. The overlay has to go
        // from alpha 0 and scale 0.8 to exactly 1 and 1 within 0.25 s all the same.
        Host.Engine.Time.TimeScale = 0;
        Host.Device.OpenUrl(Url);
        var group = Host.Object("ParentalGate/Overlay").GetComponent<CanvasGroup>()!;
        var panel = Host.Object("ParentalGate/Overlay/Panel").Transform;
        Assert.Equal((0f, 0.8f), (group.Alpha, panel.LocalScale.X));

        Host.Seconds(0.1f);
        Assert.InRange(group.Alpha, 0.1f, 0.99f);
        Host.Seconds(0.15f);
        Assert.Equal((1f, 1f), (group.Alpha, panel.LocalScale.X));

        // A scene load counts as a refusal: the check closes, the address stays unopened, and
        // exactly one log line tells why.
        Host.Engine.Scenes.LoadScene("Stage");
        Host.Frames(2);
        Assert.False(Gate.IsOpen);
        Assert.Empty(Host.OpenedUrls);
        Assert.Single(Host.Log.Lines, l => l.Contains("closed by a change of scene", StringComparison.Ordinal) && l.Contains(Url, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_its_overlay_the_check_opens_nothing()
    {
        // This second host starts on an empty folder, so there is no overlay prefab to load. The
        // request must then fail closed, with an error line that names the address.
        using var bare = new HeadlessHost(_stage.EmptyRoot);
        ParentalGate.Install(bare.Engine);
        bare.Device.OpenUrl(Url);
        bare.Frames(2);
        Assert.False(bare.Gate.IsOpen);
        Assert.Empty(bare.OpenedUrls);
        Assert.Contains(bare.Log.Lines, l => l.StartsWith("Error") && l.Contains(Url));
    }

    /// The real overlay prefab over placeholder pictures, under a stage whose full-screen button sits on
    /// a canvas sorted above the usual ones (as the scene-change cover is).
    sealed class GateStage : IDisposable
    {
        /// <summary>
        /// A new random folder name for each stage keeps tests that run side by side from sharing
        /// or deleting each other's files.
        /// </summary>
        readonly string _root = Path.Combine(Path.GetTempPath(), "brrrista-tests", Guid.NewGuid().ToString("N"));

        /// <summary>
        /// The order matters: the files must exist before the host reads them, the game's types
        /// must be registered before the scene that uses them loads, and Wire must be subscribed
        /// before the first load or the probes would be missing from it.
        /// </summary>
        public GateStage()
        {
            var prefab = File.ReadAllText(FindPrefab());
            Write("prefabs/ParentalGate.yaml", prefab);
            // The picture names come from the prefab text itself, so a picture added to the prefab
            // gets its placeholder without a change here. Distinct avoids writing a file twice
            // when a picture is used repeatedly.
            foreach (var art in ArtNames().Matches(prefab).Select(m => m.Value).Distinct())
                Write(art + ".svg", """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="64"><rect width="64" height="64" fill="#6fa8ff"/></svg>""");
            Write("scenes/Stage.yaml", """
                objects:
                  - name: Main Camera
                    tag: MainCamera
                    components:
                      - Camera: { orthographicSize: 5 }
                  - name: Cover
                    rect: {}
                    components:
                      - Canvas: { sortingOrder: 1000 }
                    children:
                      - name: Below
                        rect: { stretch: true }
                        components:
                          - Image: {}
                          - Button: {}
                """);
            Directory.CreateDirectory(EmptyRoot);
            Host = new HeadlessHost(_root);
            GameBase.RegisterTypes();
            ParentalGate.Install(Host.Engine);
            Host.Engine.MakeCurrent();
            Host.Engine.Scenes.SceneLoaded += _ => Wire();
            Host.Engine.Scenes.LoadSceneNow("Stage");
            Host.Frame();
        }

        public HeadlessHost Host { get; }
        public int BelowClicks { get; private set; }
        public List<int> Backs { get; } = new();
        public string EmptyRoot => Path.Combine(_root, "empty");

        /// <summary>
        /// Runs after every scene load, because a reload of "Stage" creates new objects without
        /// listener or probe. The counts live in the stage, so they carry on across loads.
        /// </summary>
        void Wire()
        {
            Host.Object("Cover/Below").GetComponent<Button>()!.OnClick.AddListener(() => BelowClicks++);
            Host.Object("Main Camera").AddComponent<BackProbe>().Seen = Backs;
        }

        void Write(string relative, string text)
        {
            // The relative name may contain folders, which are created first because
            // File.WriteAllText does not create them.
            var path = Path.Combine(_root, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }

        /// <summary>
        /// Climbs from the test binaries towards the drive root until a folder holds the prefab, so
        /// the depth of the build output does not matter. Past the root Parent is null, the loop
        /// ends and the exception names the starting point.
        /// </summary>
        static string FindPrefab()
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var file = Path.Combine(dir.FullName, "assets", "prefabs", "ParentalGate.yaml");
                if (File.Exists(file)) return file;
            }
            throw new FileNotFoundException("assets/prefabs/ParentalGate.yaml not found above " + AppContext.BaseDirectory);
        }

        public void Dispose()
        {
            // The host goes first so that it no longer uses the files. An IOException during the
            // delete is swallowed, so a leftover temporary folder does not fail a test.
            Host.Dispose();
            try { Directory.Delete(_root, recursive: true); }
            catch (IOException) { }
        }
    }

    /// Counts the back key as the game's own code would read it.
    sealed class BackProbe : Component
    {
        /// <summary>
        /// Wire replaces this list with the stage's own, so the frame numbers outlive the component
        /// and its scene.
        /// </summary>
        public List<int> Seen = new();

        protected override void Update()
        {
            if (Input.BackPressed) Seen.Add(Engine.Time.FrameCount);
        }
    }

    /// <summary>
    /// The match stops at the first character outside lower-case letters, digits, slash and hyphen,
    /// such as a dot or a quote. The names therefore come without an extension, and the caller adds
    /// ".svg".
    /// </summary>
    [GeneratedRegex(@"art/[a-z0-9/\-]+")]
    private static partial Regex ArtNames();
}
