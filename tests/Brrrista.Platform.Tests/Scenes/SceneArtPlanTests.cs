/*
 * Checks when pictures are loaded and let go as a run moves through its scenes. The constructor
 * writes one picture per name and the scenes that show them; StartPlanned turns scene following
 * on, gives the plan, loads Intro and waits. Tests then load further scenes and ask host.Art, or a
 * texture they hold, whether the pixels are there. Loading ahead runs in the background, so Settle
 * must come before a check that a picture is ready.
 */
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;

namespace Brrrista.Platform.Tests.Scenes;

/// <summary>Pictures follow the run's scenes: brought in ahead of the scene that shows them, let go behind it.</summary>
public sealed class SceneArtPlanTests : IDisposable
{
    const string Square = """<svg xmlns="http://www.w3.org/2000/svg" width="8" height="8"><rect width="8" height="8" fill="#3080ff"/></svg>""";

    readonly TestAssets _assets = new();

    public SceneArtPlanTests()
    {
        // Who shows what carries the tests: "shared" is in Intro and Play, "kept" only in Intro,
        // and Other, Pick and End are outside the default plan.
        foreach (var name in new[] { "intro", "kept", "shared", "home", "play", "other", "pick", "end" }) _assets.Art(name, Square);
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
    /// Doubled braces in the interpolated text come out as single YAML braces. Each picture becomes
    /// an object of the same name, which StartPlanned relies on to find "kept".
    /// </summary>
    static string Showing(params string[] pictures) =>
        "objects:\n" + string.Concat(pictures.Select(p => $"  - name: {p}\n    rect: {{ size: [8, 8] }}\n    components:\n      - Image: {{ sprite: art/{p} }}\n"));

    /// <summary>
    /// The plan has to be in place before Intro loads, so that the first load already knows what
    /// lies ahead. With no names given, the plan is Intro, Home, Play.
    /// </summary>
    HeadlessHost StartPlanned(params string[] order)
    {
        var host = _assets.Host;
        host.Art.FollowsScenes = true;
        host.Engine.Scenes.PlanArt(order.Length > 0 ? order : ["Intro", "Home", "Play"]);
        host.Engine.Scenes.LoadSceneNow("Intro");
        SceneObject.DontDestroyOnLoad(host.Object("kept"));
        Settle(host);
        return host;
    }

    static void Settle(HeadlessHost host)
    {
        // The order of the two waits matters. Before all pictures are queued, the art store could
        // be idle simply because its work had not arrived yet.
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
        // The texture is taken while Intro still shows it. Its pixels can then be checked after
        // the scene is left without asking the store for the picture again.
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
        // Home is behind the run now and nothing later in the plan shows it, so its picture goes
        // as soon as Play is loaded.
        Assert.False(host.Art.IsReady("home"));

        // Back home: asked for, its pictures come from the disk cache before the frame that builds it.
        host.Engine.Scenes.LoadScene("Home");
        Settle(host);
        Assert.True(host.Art.IsReady("home"));
        // LoadScene only asks for the scene; this frame builds it, after Settle has let its
        // pictures arrive.
        host.Frame();
        Assert.Equal("Home", host.Engine.Scenes.ActiveScene.Name);
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("was needed after its pixels were let go", StringComparison.Ordinal));
    }

    [Fact]
    public void A_scene_the_run_comes_back_to_keeps_its_pictures_until_it_is_left_for_the_last_time()
    {
        // Pick stands third and fifth in the plan, so leaving it for Play must not drop its
        // picture. After the second visit only End is left, and the pixels go.
        var host = StartPlanned("Intro", "Home", "Pick", "Play", "Pick", "End");
        foreach (var scene in new[] { "Home", "Pick", "Play", "Pick" }) host.Engine.Scenes.LoadSceneNow(scene);
        var pick = TextureOf(host, "pick");
        Assert.True(pick.HasPixels, "it was kept while the run went to Play and back");

        host.Engine.Scenes.LoadSceneNow("End");
        Assert.False(pick.HasPixels);
    }

    [Fact]
    public void Scenes_off_the_plan_are_drawn_into_the_disk_cache_without_being_kept()
    {
        var host = StartPlanned();

        Assert.Equal(1f, host.Art.Progress);
        Assert.True(host.Art.IsDone);
        Assert.False(host.Art.IsReady("other"));
        // The picture was drawn, since its one cache file exists, yet it is not held in memory.
        Assert.Single(Directory.GetFiles(host.Art.CacheFolder, "other.*.rgba"));
    }
}
