using System.Collections.Concurrent;
using Brrrista.Platform.Core;

namespace Brrrista.Platform.Scenes;

/// <summary>
/// Pictures follow the scenes in the order a run reaches them: the first scene's are brought in before
/// it is built, the next scenes' while one shows, and the rest are drawn into the disk cache behind them.
/// When the run leaves a scene, its pictures that no later scene names (and that nothing kept across
/// loads shows) are let go; the disk cache keeps them for the next time. A scene may come more than once
/// in the order (a step the drink comes back to): the run's place in it is followed forward.
/// </summary>
internal sealed class SceneArtPlan
{
    /// <summary>
    /// Scenes after the one shown whose pictures are brought in ahead: one, as a covered change of scene
    /// asks for its target's pictures itself (<see cref="SceneManager.PrepareArt"/>) while the cover closes.
    /// </summary>
    const int ScenesAhead = 1;

    readonly SceneBuilder _builder;
    readonly IScenePictures _pictures;
    readonly string[] _order;
    readonly ConcurrentDictionary<string, string[]> _art = new(StringComparer.Ordinal);
    readonly string[] _everyScene;
    string? _shown;
    int _at = -1; // the shown scene's place in the order
    readonly HashSet<string> _asked = new(StringComparer.Ordinal);
    TaskCompletionSource? _queued;

    public SceneArtPlan(SceneBuilder builder, IScenePictures pictures, IReadOnlyList<string> order, IEnumerable<string> otherScenes)
    {
        _builder = builder;
        _pictures = pictures;
        _order = [.. order];
        _everyScene = [.. _order.Concat(otherScenes.Where(s => !_order.Contains(s, StringComparer.Ordinal)).Order(StringComparer.Ordinal))];
        if (_order.Length > 0) _pictures.Prefetch(ArtOf(_order[0]));
    }

    // Once the first scene shows: until then its pictures have every worker to themselves. Reading the
    // other scenes' data is work for the background too; their definitions are then at hand for the builds.
    Task QueueTheRest() => Task.Run(() =>
    {
        foreach (var scene in _order.Skip(1).Take(ScenesAhead)) _pictures.Prefetch(ArtOf(scene));
        foreach (var scene in _everyScene) _pictures.CacheInBackground(ArtOf(scene));
    });

    /// <summary>The background work of queuing every scene's pictures (their data is read there).</summary>
    public Task Queued => _queued?.Task ?? Task.CompletedTask;

    /// <summary>The pictures a scene's data names (with its prefabs); none when it cannot be read.</summary>
    public string[] ArtOf(string scene) => _art.GetOrAdd(scene, s =>
    {
        try
        {
            return [.. _builder.ArtNames(s)];
        }
        catch (Exception)
        {
            return []; // the scene's own load reports what is wrong with it
        }
    });

    /// <summary>A load of that scene was asked for: its pictures come first.</summary>
    public void Requested(string scene)
    {
        _asked.Add(scene);
        _pictures.Prefetch(ArtOf(scene));
    }

    /// <summary>A scene is built: the pictures of the one left go where no later scene needs them, and the next scenes' come.</summary>
    public void Shown(Scene scene, Scene kept)
    {
        var left = _shown;
        var leftAt = _at;
        _shown = scene.Name;
        _at = PlaceOf(scene.Name, _at + 1);
        _asked.Remove(scene.Name);
        if (_queued is null)
        {
            _queued = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var done = _queued;
            QueueTheRest().ContinueWith(t => done.TrySetResult(), TaskScheduler.Default);
            return;
        }
        if (left is not null && left != scene.Name)
        {
            var needed = new HashSet<string>(ArtOf(scene.Name), StringComparer.Ordinal);
            if (leftAt >= 0)
                foreach (var later in _order.Skip(leftAt + 1)) needed.UnionWith(ArtOf(later));
            else needed.UnionWith(_order.SelectMany(ArtOf)); // a scene off the plan lets only its own pictures go
            foreach (var coming in _asked) needed.UnionWith(ArtOf(coming)); // the scene a transition leads to, wherever it is in the plan
            var goes = ArtOf(left).Where(n => !needed.Contains(n)).ToArray();
            if (goes.Length > 0) _pictures.Release(goes, ShownTextures.Of(kept));
        }
        // A scene on the way to one asked for (the transition) leaves the prefetch to that request.
        if (_at >= 0 && _asked.Count == 0)
            foreach (var ahead in _order.Skip(_at + 1).Take(ScenesAhead)) _pictures.Prefetch(ArtOf(ahead));
    }

    // The next place of the scene from a place on, round to the start; -1 when the order does not have it.
    int PlaceOf(string scene, int from)
    {
        if (_order.Length == 0) return -1;
        for (var i = 0; i < _order.Length; i++)
        {
            var at = (from + i) % _order.Length;
            if (_order[at] == scene) return at;
        }
        return -1;
    }
}
