/*
 * Checks how loaded pictures are redrawn after the window changes height. Each test writes SVG
 * pictures and scenes into temporary assets, starts a headless host through Start, changes the
 * window with Resize, lets simulated time pass the settling delay and then calls Settle until the
 * drawing threads' results are swapped in. Sprites keep their identity and canvas size while their
 * Texture is replaced, so the tests compare texture references and pixel heights. The order
 * matters: Settle returns once the art is idle, so time must first run past the delay or no redraw
 * will have begun.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Tests.Scenes;

/// <summary>Pictures follow the window's height once it settles: drawn again when noticeably bigger, swapped in at the same size.</summary>
public sealed class ArtFollowsWindowTests : IDisposable
{
    // 200 × 100 canvas units: 103 × 52 pixels in a window 720 high, 206 × 103 in one 1440 high.
    const string Wide = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect width="200" height="100" rx="30" fill="#3080ff"/></svg>""";

    readonly TestAssets _assets = new();
    /// <summary>
    /// Set by Start, which a test should call once, as Dispose releases just the host held here.
    /// </summary>
    HeadlessHost? _host;

    public ArtFollowsWindowTests()
    {
        foreach (var name in new[] { "intro", "kept", "shared", "home", "play" }) _assets.Art(name, Wide);
        // "shared" is in both Intro and Play, so it can be needed by a later scene after Intro is
        // gone, while "intro" cannot.
        _assets
            .Scene("Intro", Showing("intro", "kept", "shared"))
            .Scene("Home", Showing("home"))
            .Scene("Play", Showing("play", "shared"));
    }

    public void Dispose()
    {
        // The host goes first, because it works from the folder that the assets own.
        _host?.Dispose();
        _assets.Dispose();
    }

    /// <summary>
    /// Builds the scene text, one object per picture. The spaces in the string are the nesting of
    /// the format, so they must stay as they are.
    /// </summary>
    static string Showing(params string[] pictures) =>
        "objects:\n" + string.Concat(pictures.Select(p => $"  - name: {p}\n    rect: {{ size: [200, 100] }}\n    components:\n      - Image: {{ sprite: art/{p} }}\n"));

    HeadlessHost Start(int height, bool followScenes = false)
    {
        _host = new HeadlessHost(_assets.Root, width: height * 16 / 9, height: height);
        if (followScenes)
        {
            // Both lines come before the first load, so that the plan already exists when Intro
            // opens and Home can be brought in ahead.
            _host.Art.FollowsScenes = true;
            _host.Engine.Scenes.PlanArt(["Intro", "Home", "Play"]);
        }
        _host.Engine.Scenes.LoadSceneNow("Intro");
        // Must follow the load, since the object exists only from then on. It lets tests check a
        // picture that outlives its scene.
        SceneObject.DontDestroyOnLoad(_host.Object("kept"));
        Settle(_host);
        return _host;
    }

    static void Resize(HeadlessHost host, int height)
    {
        // Multiplies before dividing to keep the integer result close to 16:9: 720 gives 1280. The
        // host notices the change when frames run, not here.
        host.Window.Width = height * 16 / 9;
        host.Window.Height = height;
    }

    // Frames until every picture asked for is drawn and swapped in.
    static void Settle(HeadlessHost host)
    {
        Assert.True(host.Engine.Scenes.ArtQueued.Wait(TimeSpan.FromSeconds(20)), "every scene's pictures are queued");
        // Real time: the drawing threads keep their own pace, whatever the frames do.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!host.Art.IsIdle)
        {
            // Bounded by real time, so a drawing that never finishes fails the test instead of
            // hanging it.
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the pictures asked for are drawn and swapped in");
            // Yields to the drawing threads; the frame after it lets the host swap in what they
            // have finished.
            Thread.Sleep(1);
            host.Frame();
        }
        host.Frame();
    }

    static Sprite Shown(HeadlessHost host, string name) => host.Object(name).GetComponent<Image>()!.Sprite!;

    /// <summary>
    /// The picture is 100 units high and 1400 units span the window's height, rounded up to whole
    /// pixels: 720 gives 51.4, so 52, and 1440 gives 102.9, so 103.
    /// </summary>
    static int PixelsHigh(int windowHeight) => (int)MathF.Ceiling(100 * windowHeight / 1400f);

    /// <summary>
    /// The cases bracket the threshold for drawing again: growth of 22 % must not trigger it and
    /// growth of 39 % must.
    /// </summary>
    [Theory]
    [InlineData(1440, true)]   // twice the height
    [InlineData(1000, true)]   // 39 % bigger
    [InlineData(880, false)]   // 22 % bigger: not worth drawing again
    [InlineData(360, false)]   // smaller: the sharper pictures stay
    public void A_window_settled_noticeably_bigger_shows_its_pictures_drawn_for_it_at_the_same_size(int height, bool drawnAgain)
    {
        var host = Start(720);
        var before = Shown(host, "intro");
        var oldTexture = before.Texture;
        var size = before.Size;
        var rect = host.Object("intro").Transform.Rect;

        Resize(host, height);
        // 0.4 seconds must be too short and 0.6 in total long enough, so the settling delay has to
        // lie between them. Changing SettleSeconds beyond that range breaks this test.
        host.Seconds(0.4f);
        Assert.Same(oldTexture, before.Texture); // not before the height has settled
        host.Seconds(0.2f);
        Settle(host);

        var after = Shown(host, "intro");
        // The same Sprite object carries the new texture, so whatever already refers to it shows
        // the new drawing without being told.
        Assert.Same(before, after);
        Assert.Equal(size, after.Size);
        Assert.Equal(rect, host.Object("intro").Transform.Rect);
        Assert.Equal(drawnAgain ? PixelsHigh(height) : PixelsHigh(720), after.Texture.Height);
        Assert.Equal(drawnAgain ? PixelsHigh(height) : PixelsHigh(720), Shown(host, "kept").Texture.Height);
        // The height alone would not reveal a needless redraw at the old size; the texture
        // reference does.
        Assert.Equal(drawnAgain, !ReferenceEquals(oldTexture, after.Texture));
        if (drawnAgain) Assert.False(oldTexture.HasPixels, "the picture swapped out let its pixels go");
        Assert.DoesNotContain(host.Log.Lines, l => l.StartsWith("Warning", StringComparison.Ordinal) || l.StartsWith("Error", StringComparison.Ordinal));
    }

    [Fact]
    public void A_drag_of_the_windows_edge_draws_nothing_until_it_rests_and_then_only_for_where_it_rested()
    {
        var host = Start(720);
        var texture = Shown(host, "intro").Texture;

        for (var height = 760; height <= 1440; height += 40)
        {
            Resize(host, height);
            // Runs a few frames at each of the 18 heights. Each change has to start the wait
            // afresh, or work would begin partway through the drag.
            host.Frames(6);
            Assert.True(host.Art.IsIdle, $"work began at {height} pixels");
        }
        Assert.Same(texture, Shown(host, "intro").Texture);
        host.Seconds(ArtFollowsWindow.SettleSeconds + 0.1f);
        Settle(host);

        Assert.Equal(PixelsHigh(1440), Shown(host, "intro").Texture.Height);
        // The cache holds the two sizes and none of those passed on the way.
        Assert.Equal(2, Directory.GetFiles(host.Art.CacheFolder, "intro.*.rgba").Length);
    }

    [Fact]
    public void Made_bigger_the_scene_shown_and_the_one_brought_in_ahead_are_drawn_again_and_later_ones_come_at_the_new_size()
    {
        var host = Start(720, followScenes: true);
        // The sprite is held across the resize, so the check further down sees whether this very
        // object was redrawn though no scene shows it yet.
        var home = host.Art.Get("home");
        Assert.True(home.Texture.HasPixels, "brought in ahead");

        Resize(host, 1440);
        host.Seconds(ArtFollowsWindow.SettleSeconds + 0.1f);
        Settle(host);
        Assert.All(new[] { "intro", "kept", "shared" }, n => Assert.Equal(PixelsHigh(1440), Shown(host, n).Texture.Height));
        Assert.Equal(PixelsHigh(1440), home.Texture.Height);

        host.Engine.Scenes.LoadSceneNow("Home");
        Settle(host);
        // With Home open, Play is next in the plan, and its picture should be drawn straight at
        // 103 pixels.
        Assert.Equal(PixelsHigh(1440), host.Art.Get("play").Texture.Height); // the next one, drawn for the new size
    }

    [Fact]
    public void Made_smaller_the_pictures_in_memory_stay_sharp_and_those_brought_in_afterwards_come_at_the_new_size()
    {
        var host = Start(1440, followScenes: true);
        var intro = Shown(host, "intro");
        var sharp = intro.Texture;
        var size = intro.Size;

        Resize(host, 720);
        host.Seconds(ArtFollowsWindow.SettleSeconds + 0.1f);
        Settle(host);
        // Shrinking keeps the 103-pixel texture: drawing again would cost work and lose detail
        // that is already in memory.
        Assert.Same(sharp, intro.Texture);

        host.Engine.Scenes.LoadSceneNow("Home");
        Settle(host);
        // Two sizes now exist side by side: "play" is brought in after the resize at 52 pixels,
        // while "shared" was never let go, because Play needs it, and stays at 103.
        Assert.Equal(PixelsHigh(720), host.Art.Get("play").Texture.Height);
        Assert.Equal(PixelsHigh(1440), host.Art.Get("shared").Texture.Height); // still in memory for the next scene
        host.Engine.Scenes.LoadSceneNow("Play");
        Settle(host);

        // The intro's own picture was let go with it; coming back, it is brought in at the size of now.
        host.Engine.Scenes.LoadScene("Intro");
        Settle(host);
        // LoadScene, unlike LoadSceneNow, leaves the change to a later frame, so this confirms
        // that it has happened before the pictures are judged.
        Assert.Equal("Intro", host.Engine.Scenes.ActiveScene.Name);
        // Letting a picture go drops its pixels, not its Sprite: the same object returns with a
        // 52-pixel texture and an unchanged canvas size.
        Assert.Same(intro, Shown(host, "intro"));
        Assert.Equal(PixelsHigh(720), intro.Texture.Height);
        Assert.Equal(size, intro.Size);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("was needed after its pixels were let go", StringComparison.Ordinal));
    }

    [Fact]
    public void Resizes_there_and_back_across_scene_changes_leave_no_texture_behind()
    {
        var host = Start(720, followScenes: true);
        var names = new[] { "intro", "kept", "shared", "home", "play" };
        // Weak references record every texture seen without keeping it alive, which would defeat
        // the test.
        var seen = new List<WeakReference<Texture>>();
        void See()
        {
            foreach (var n in names) seen.Add(new WeakReference<Texture>(host.Art.Get(n).Texture));
        }

        See();
        foreach (var (height, scene) in new[] { (1440, "Home"), (720, "Play"), (1440, "Intro"), (720, "Home") })
        {
            Resize(host, height);
            host.Frames(3);
            // Changing scene inside the settling delay makes the resize and the loading overlap,
            // where a replaced texture could most easily stay referenced.
            host.Engine.Scenes.LoadScene(scene); // while the window has not settled yet
            host.Seconds(ArtFollowsWindow.SettleSeconds + 0.1f);
            Settle(host);
            See();
        }

        // Strong references to the textures in use now; compared by reference, as the question is
        // which objects live, not what they contain.
        var current = names.Select(n => host.Art.Get(n).Texture).ToHashSet(ReferenceEqualityComparer.Instance);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second collection frees objects that the first one only handed to their finalizers.
        GC.Collect();
        // Five pictures noted five times give 25 references, many to the same texture, so
        // duplicates are removed before counting.
        var alive = seen.Select(w => w.TryGetTarget(out var t) ? t : null).OfType<Texture>().Distinct(ReferenceEqualityComparer.Instance).ToList();
        Assert.Equal(current.Count, alive.Count);
        Assert.All(alive, t => Assert.Contains(t, current));
        // Keeps the current textures reachable up to here, so that they count as alive in the
        // checks above whatever the JIT decides about the variable's last use.
        GC.KeepAlive(current);
    }
}
