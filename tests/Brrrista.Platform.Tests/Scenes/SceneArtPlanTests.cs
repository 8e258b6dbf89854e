/*
 * Checks when the art store brings a scene's pictures into memory and when it frees their pixels,
 * as a run moves through a planned order of scenes. The constructor writes pictures and scenes
 * into a throw-away folder; StartPlanned then makes the host, hands it the plan, loads Intro and
 * waits. From there a test loads further scenes and asks the art store what is ready or still has
 * pixels. Files that a test adds or replaces must be written before StartPlanned, because art is
 * listed once, when the host is first made.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Platform.Tests.Scenes;

/// <summary>Pictures follow the run's scenes: brought in ahead of the scene that shows them, let go behind it.</summary>
public sealed class SceneArtPlanTests : IDisposable
{
    const string Square = """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8" fill="#3080ff"/></svg>""";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no folder, host or art store is
    /// shared between tests.
    /// </summary>
    readonly TestAssets _assets = new();

    public SceneArtPlanTests()
    {
        // The pictures have the same content, so the tests tell them apart by name alone.
        foreach (var name in new[] { "intro", "kept", "shared", "home", "play", "other", "pick", "end" }) _assets.Art(name, Square);
        // The overlaps matter: "shared" is in Intro and Play but not in Home between them, and
        // "kept" is in Intro alone. Other, Pick and End are outside the default plan.
        _assets
            .Scene("Intro", Showing("intro", "kept", "shared"))
            .Scene("Home", Showing("home"))
            .Scene("Play", Showing("play", "shared"))
            .Scene("Other", Showing("other"))
            .Scene("Pick", Showing("pick"))
            .Scene("End", Showing("end"));
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Builds a scene with one object per picture, named after it, which is how host.Object("kept")
    /// finds its object later. Doubled braces come out as single ones: "home" gives "Image: {
    /// sprite: art/home }".
    /// </summary>
    static string Showing(params string[] pictures) =>
        "objects:\n" + string.Concat(pictures.Select(p => $"  - name: {p}\n    rect: {{ size: [8, 8] }}\n    components:\n      - Image: {{ sprite: art/{p} }}\n"));

    /// <summary>
    /// Without arguments the plan is Intro, Home, Play. Intro is loaded whatever the plan says, so
    /// an order passed in should begin with it.
    /// </summary>
    HeadlessHost StartPlanned(params string[] order)
    {
        var host = _assets.Host;
        host.Art.FollowsScenes = true;
        host.Engine.Scenes.PlanArt(order.Length > 0 ? order : ["Intro", "Home", "Play"]);
        host.Engine.Scenes.LoadSceneNow("Intro");
        // Has to happen while Intro is loaded: the object must outlive that scene for "kept" to
        // stay in use afterwards.
        SceneObject.DontDestroyOnLoad(host.Object("kept"));
        Settle(host);
        return host;
    }

    /// <summary>
    /// Waits in two steps, first until the pictures are queued, then until the queue is worked off.
    /// Idle alone would prove little, as the store can be idle before the queueing is done. The
    /// time limits turn a hang into a failed test.
    /// </summary>
    static void Settle(HeadlessHost host)
    {
        Assert.True(host.Engine.Scenes.ArtQueued.Wait(TimeSpan.FromSeconds(20)), "every scene's pictures are queued");
        Assert.True(SpinWait.SpinUntil(() => host.Art.IsIdle, TimeSpan.FromSeconds(20)), "the background work ends");
    }

    static Texture TextureOf(HeadlessHost host, string name) => host.Art.Get(name).Texture;

    [Fact]
    public void The_next_scenes_pictures_are_in_memory_before_they_show_and_a_left_scenes_own_pictures_go()
    {
        var host = StartPlanned();
        Assert.True(host.Art.IsReady("home"), "the scene ahead is brought in while the first shows");
        Assert.False(host.Art.IsReady("play"), "the one after that is not yet");
        // Taken while Intro shows, so that the same texture can be checked for pixels after the
        // scene is left.
        var intro = TextureOf(host, "intro");

        host.Engine.Scenes.LoadSceneNow("Home");
        Settle(host);
        Assert.Multiple(
            () => Assert.True(host.Art.IsReady("play"), "now it is the scene ahead"),
            () => Assert.False(intro.HasPixels, "only the intro shows it"),
            () => Assert.False(host.Art.IsReady("intro")),
            () => Assert.True(TextureOf(host, "kept").HasPixels, "an object kept across loads still shows it"),
            () => Assert.True(TextureOf(host, "shared").HasPixels, "a later scene shows it"));

        host.Engine.Scenes.LoadSceneNow("Play");
        Assert.False(host.Art.IsReady("home"));

        // Back home: asked for, its pictures come from the disk cache before the frame that builds it.
        host.Engine.Scenes.LoadScene("Home");
        // LoadScene only asks for the scene, and the frame below builds it. Waiting in between
        // gives the pictures time to be ready first.
        Settle(host);
        Assert.True(host.Art.IsReady("home"));
        host.Frame();
        Assert.Equal("Home", host.Engine.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("was needed after its pixels were let go", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_the_run_comes_back_to_keeps_its_pictures_until_it_is_left_for_the_last_time()
    {
        // Pick stands at the third and fifth place, so leaving it for Play is not yet the last
        // time.
        var host = StartPlanned("Intro", "Home", "Pick", "Play", "Pick", "End");
        foreach (var scene in new[] { "Home", "Pick", "Play", "Pick" }) host.Engine.Scenes.LoadSceneNow(scene);
        var pick = TextureOf(host, "pick");
        Assert.True(pick.HasPixels, "it was kept while the run went to Play and back");

        host.Engine.Scenes.LoadSceneNow("End");
        Assert.False(pick.HasPixels);
    }

    [Fact]
    public void A_scene_asked_for_keeps_the_pictures_it_shares_with_the_scene_left_through_the_one_on_the_way()
    {
        // Back shares "shared" with Play, while Pass shows nothing and so gives no reason of its
        // own to keep a picture. After Play the plan holds just End, so the request for Back is
        // what must keep "shared" alive.
        _assets.Scene("Pass", "objects: []\n").Scene("Back", Showing("home", "shared"));
        var host = StartPlanned("Intro", "Back", "Pass", "Play", "End");
        host.Engine.Scenes.LoadSceneNow("Back");
        host.Engine.Scenes.LoadSceneNow("Pass");
        host.Engine.Scenes.LoadSceneNow("Play");
        var shared = TextureOf(host, "shared");

        // Going back, which the plan does not foresee: asked for while the cover closes, then through the pass.
        host.Engine.Scenes.PrepareArt("Back");
        host.Engine.Scenes.LoadSceneNow("Pass");
        Assert.True(shared.HasPixels, "the scene on its way needs it");
        Assert.False(TextureOf(host, "play").HasPixels, "what only the scene left shows still goes");
        host.Engine.Scenes.LoadSceneNow("Back");
        Assert.True(shared.HasPixels);
    }

    [Fact]
    public void A_picture_only_an_animation_of_a_scene_swaps_in_comes_and_goes_with_that_scene()
    {
        // "press" is named in the HandDown clip alone, reached from the scene through Animator,
        // controller and clip. The Home written here replaces the constructor's.
        _assets.Art("press", Square)
            .Write("animations/Hand.controller.yaml", "defaultState: idle\nstates:\n  - { name: idle, clip: HandIdle }\n  - { name: down, clip: HandDown }\n")
            .Write("animations/HandIdle.anim.yaml", SwapsIn("home"))
            .Write("animations/HandDown.anim.yaml", SwapsIn("press"))
            .Scene("Home", HandOver("home"));
        var host = StartPlanned();
        Assert.True(host.Art.IsReady("press"), "brought in with the scene ahead, though only a clip names it");

        host.Engine.Scenes.LoadSceneNow("Home");
        var press = TextureOf(host, "press");
        Assert.True(press.HasPixels);
        host.Engine.Scenes.LoadSceneNow("Play");
        Assert.False(press.HasPixels, "let go with the scene that plays it");
    }

    [Fact]
    public void A_picture_shown_before_any_scene_brought_it_in_is_named_in_the_log_once()
    {
        var host = StartPlanned();
        host.Engine.Scenes.LoadScene("Pick"); // asked for: brought in ahead
        host.Frame();
        host.Engine.Scenes.LoadSceneNow("Other"); // built at once, off the plan
        host.Engine.Scenes.LoadSceneNow("Home");
        host.Engine.Scenes.LoadSceneNow("Other");

        var said = host.Log.Lines.Where(l => l.Contains("was shown before any scene brought it in", StringComparison.Ordinal)).ToList();
        // The third word of the log line is the picture's name. One single entry shows that the
        // second visit to Other adds no line, and that Pick, asked for ahead, and Home, which is
        // planned, add none.
        Assert.Equal(["other"], said.Select(l => l.Split(' ')[2]));
    }

    [Fact]
    public void A_broken_animation_keeps_none_of_its_scenes_other_pictures_back()
    {
        // The list bracket is never closed, so the controller cannot be parsed, yet the scene's
        // own Image still names art/home.
        _assets.Write("animations/Hand.controller.yaml", "states: [\n").Scene("Home", HandOver("home"));
        var host = StartPlanned();
        Assert.True(host.Art.IsReady("home"));
    }

    static string HandOver(string picture) =>
        $"objects:\n  - name: hand\n    rect: {{ size: [8, 8] }}\n    components:\n      - Image: {{ sprite: art/{picture} }}\n      - Animator: {{ controller: animations/Hand }}\n";

    static string SwapsIn(string picture) => $"length: 1\ncurves:\n  - {{ path: '', property: sprite, keys: [{{ t: 0, value: art/{picture} }}] }}\n";

    [Fact]
    public void Scenes_off_the_plan_are_drawn_into_the_disk_cache_without_being_kept()
    {
        var host = StartPlanned();

        // Progress counts as complete although "other" is not in memory: its single .rgba file in
        // the cache folder is enough.
        Assert.Equal(1f, host.Art.Progress);
        Assert.True(host.Art.IsDone);
        Assert.False(host.Art.IsReady("other"));
        Assert.Single(Directory.GetFiles(host.Art.CacheFolder, "other.*.rgba"));
    }
}
