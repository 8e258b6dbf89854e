using Brrrista.Game;
using Brrrista.Game.Autoplay;
using Brrrista.Game.Scenes.Finish;
using Brrrista.Game.Shell;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Soak;

/// <summary>
/// Plays drink after drink with the autoplay in the headless host, from the home screen back to it, and
/// after each drink takes the figures of what the game still holds. Errors in the log and drinks that do
/// not come home are failures.
/// </summary>
public static class SoakRun
{
    /// <summary>A drink that takes longer than this (game time) is stuck.</summary>
    const float MaxSecondsPerDrink = 600f;

    /// <summary>
    /// With <paramref name="resizes"/> the window is made twice as big as each drink begins and small
    /// again once it is home, so that pictures are drawn again and swapped in drink after drink. With
    /// <paramref name="withIce"/> every drink makes its ice first.
    /// </summary>
    public static (List<DrinkFigures> Figures, List<string> Failures) Run(int drinks, int seed, Action<DrinkFigures>? each = null, bool resizes = false, bool withIce = false)
    {
        LiveObjects.Counting = true;
        var figures = new List<DrinkFigures>();
        var failures = new List<string>();
        using var host = new HeadlessHost(GameBase.FindAssetsRoot(), width: SmallWidth, height: SmallHeight, seed: seed, loadAllArt: true, artCache: HeadlessHost.SharedArtCache);
        host.Renderer.Record = false;
        GameBase.Start(host.Engine, withIce: withIce);
        var player = new AutoplayPlayer(host.Engine, host.Input, seed);
        var frames = 0;

        for (var drink = 1; drink <= drinks && failures.Count == 0; drink++)
        {
            var start = frames;
            var drank = false;
            for (var limit = frames + (int)(MaxSecondsPerDrink / host.FrameTime); ; frames++)
            {
                if (frames >= limit)
                {
                    failures.Add($"drink {drink} did not come home within {MaxSecondsPerDrink} s; it is in {host.Engine.Scenes.ActiveScene.Name}");
                    break;
                }
                player.Tick(host.FrameTime);
                host.Frame();
                var scene = host.Engine.Scenes.ActiveScene.Name;
                if (resizes && scene != SceneNames.Home && host.Window.Height == SmallHeight) Resize(host, 2);
                if (scene == SceneNames.DrinkSlush) drank = true;
                else if (drank && scene == SceneNames.Home) break;
            }
            // Home again: the release of the finger, and a while for the home screen to settle, before the figures.
            if (resizes) Resize(host, 1);
            host.Input.Release();
            for (var i = 0; i < 120; i++, frames++) host.Frame();
            foreach (var line in host.Log.Lines)
                if (line.StartsWith("Error", StringComparison.Ordinal)) failures.Add($"drink {drink}: {line}");
            host.Log.Clear(); // the host's own record of the log; the game keeps none
            var taken = Take(host, drink, (frames - start) * host.FrameTime);
            figures.Add(taken);
            each?.Invoke(taken);
        }
        return (figures, failures);
    }

    const int SmallWidth = 640, SmallHeight = 360;

    static void Resize(HeadlessHost host, int times)
    {
        host.Window.Width = SmallWidth * times;
        host.Window.Height = SmallHeight * times;
    }

    static DrinkFigures Take(HeadlessHost host, int drink, double seconds)
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var engine = host.Engine;
        var inScenes = 0;
        foreach (var scene in new[] { engine.Scenes.ActiveScene, engine.Scenes.KeptScene })
            foreach (var root in scene.Roots) inScenes += Count(root);
        var kept = Path.Combine(host.Folders.DataFolder, KeptDrinks.FolderName);
        return new DrinkFigures(
            drink,
            seconds,
            GC.GetTotalMemory(forceFullCollection: true),
            LiveObjects.Textures.Count,
            LiveObjects.RenderTextures.Count,
            LiveObjects.SceneObjects.Count,
            LiveObjects.AudioSources.Count,
            inScenes,
            engine.RunningSequenceCount,
            engine.GetModule<PhysicsWorld>()?.BodyCount ?? 0,
            engine.GetModule<RenderTexturePool>()?.FreeCount ?? 0,
            Directory.Exists(kept) ? Directory.GetFiles(kept, "*.png").Length : 0,
            new object?[] { GameData.SlushImage, GameData.FinishedCupSprite, GameData.FinishedSlushSprite }.Count(p => p is not null));
    }

    static int Count(SceneObject o)
    {
        var n = 1;
        foreach (var child in o.Children) n += Count(child);
        return n;
    }

    /// <summary>
    /// What grew from the given drink on: managed memory by more than allowedBytes, or any count at the
    /// last drink above its largest value among the first drinks measured (from that drink through the next few).
    /// </summary>
    public static List<string> Growth(IReadOnlyList<DrinkFigures> figures, int fromDrink, long allowedBytes)
    {
        var growth = new List<string>();
        var from = figures.Where(f => f.Drink >= fromDrink).ToList();
        if (from.Count < 2) return growth;
        var last = from[^1];
        var baseline = from.Take(Math.Max(1, Math.Min(3, from.Count - 1))).ToList();
        var managed = last.ManagedBytes - baseline.Min(f => f.ManagedBytes);
        if (managed > allowedBytes) growth.Add($"managed memory grew by {managed / 1048576.0:F1} MB from drink {fromDrink} to drink {last.Drink}");
        var lastFlat = last.Flat().ToList();
        for (var i = 0; i < lastFlat.Count; i++)
        {
            var most = baseline.Max(f => f.Flat().ElementAt(i).Value);
            if (lastFlat[i].Value > most) growth.Add($"{lastFlat[i].Name} grew from {most} to {lastFlat[i].Value} by drink {last.Drink}");
        }
        return growth;
    }
}
