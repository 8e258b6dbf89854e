using System.Diagnostics;
using Brrrista.Game;
using Brrrista.Game.Autoplay;
using Brrrista.Platform.Hosting;

namespace Brrrista.Monkey;

/// <summary>What one run of the monkey found.</summary>
public sealed record MonkeyResult(int Events, double Seconds, IReadOnlyDictionary<string, int> EventsPerScene, IReadOnlyList<string> Failures, int WaysHome, int Restarts)
{
    public double EventsPerSecond => Seconds > 0 ? Events / Seconds : 0;
}

/// <summary>
/// Plays the real game in the headless host as a small child would, for a number of events: a seeded
/// stream of gestures, now and then a stretch of the autoplay to carry the drink on to its next steps, and
/// at random moments a walk home by the back key and the home buttons alone. Any error in the log, any
/// exception, and any walk home that does not arrive is a failure.
/// </summary>
public static class MonkeyRun
{
    /// <summary>With <paramref name="withIce"/> every drink makes its ice first, as the grown-ups' switch or --with-ice does.</summary>
    public static MonkeyResult Run(int events, int seed, Action<string>? progress = null, bool withIce = false)
    {
        var random = new Random(seed);
        var failures = new List<string>();
        var perScene = new Dictionary<string, int>(StringComparer.Ordinal);
        var clock = Stopwatch.StartNew();
        var host = Start(seed, withIce);
        var steps = withIce ? [.. DrinkSteps, SceneNames.MakeIce] : DrinkSteps;
        var hands = new ChildHands(host, random);
        var seenLines = 0;
        var waysHome = 0;
        var restarts = 0;
        var nextWayHome = random.Next(500, 3000);
        var nextAutoplay = random.Next(20, 200);

        for (var done = 0; done < events && failures.Count < 10;)
        {
            try
            {
                if (done >= nextAutoplay)
                {
                    PlayOn(host, seed + done, steps[random.Next(steps.Length)], random.Next(0, 6));
                    // The home screen is where every walk home ends: leave it sooner, so the drink's steps get their share.
                    nextAutoplay = done + (host.Engine.Scenes.ActiveScene.Name == SceneNames.Home ? random.Next(10, 80) : random.Next(40, 300));
                }
                else if (done >= nextWayHome)
                {
                    waysHome++;
                    if (WayHome.Walk(host) is { } stuck) failures.Add($"event {done} (seed {seed}): {stuck}");
                    nextWayHome = done + random.Next(500, 3000);
                }
                else
                {
                    var scene = host.Engine.Scenes.ActiveScene.Name;
                    perScene[scene] = perScene.GetValueOrDefault(scene) + 1;
                    hands.Play(hands.Next());
                    done++;
                }
            }
            catch (Exception e)
            {
                failures.Add($"event {done} (seed {seed}): {e.GetType().Name}: {e.Message}");
            }

            var lines = host.Log.Lines;
            for (; seenLines < lines.Count; seenLines++)
                if (lines[seenLines].StartsWith("Error", StringComparison.Ordinal)) failures.Add($"event {done} (seed {seed}), in {host.Engine.Scenes.ActiveScene.Name}: {lines[seenLines]}");

            if (host.Window.QuitRequested)
            {
                // The child found the way out of the game; a new start carries on.
                host.Dispose();
                host = Start(seed + done, withIce);
                hands = new ChildHands(host, random);
                seenLines = 0;
                restarts++;
            }
            if (done % 10000 == 0 && done > 0) progress?.Invoke($"{done} events, {clock.Elapsed.TotalSeconds:F0} s");
        }
        host.Dispose();
        // A long run that never got its hands into a step of the drink has not tried it.
        if (events >= EventsToReachEveryStep)
            foreach (var step in steps.Where(step => !perScene.ContainsKey(step)))
                failures.Add($"seed {seed}: no event in \"{step}\" in {events} events");
        return new MonkeyResult(events, clock.Elapsed.TotalSeconds, perScene, failures, waysHome, restarts);
    }

    static HeadlessHost Start(int seed, bool withIce)
    {
        var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: 640, height: 360, seed: seed, loadAllArt: true, artCache: HeadlessHost.SharedArtCache);
        host.Renderer.Record = false;
        GameBase.Start(host.Engine, withIce: withIce);
        return host;
    }

    /// <summary>The steps of the drink, each of which the child's hands must reach.</summary>
    public static readonly string[] DrinkSteps = [SceneNames.Home, SceneNames.CupDecoration, SceneNames.SelectFlavor, SceneNames.CutFruit, SceneNames.MixSlush, SceneNames.SlushDecoration, SceneNames.DrinkSlush];

    const float MaxSecondsToAStep = 400f;

    /// <summary>Events after which every step of the drink must have had some (a run of this many reaches each many times).</summary>
    const int EventsToReachEveryStep = 50_000;

    /// <summary>
    /// The autoplay carries the drink on until it is at that step (or it gives up after a while), and a few
    /// seconds into it, so that the child's hands reach every step.
    /// </summary>
    static void PlayOn(HeadlessHost host, int seed, string step, float secondsInto)
    {
        host.Input.Release();
        var player = new AutoplayPlayer(host.Engine, host.Input, seed);
        var limit = (int)(MaxSecondsToAStep / host.FrameTime);
        var into = (int)(secondsInto / host.FrameTime);
        for (var i = 0; i < limit && into > 0; i++)
        {
            player.Tick(host.FrameTime);
            host.Frame();
            if (host.Engine.Scenes.ActiveScene.Name == step) into--;
        }
        host.Input.Release();
        host.Frame();
    }
}
