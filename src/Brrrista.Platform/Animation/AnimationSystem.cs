using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Animation;

/// <summary>
/// Steps the enabled animators of one engine in the animation phase (after Update and sequences,
/// before LateUpdate) and teaches the asset store to load clips and controllers.
/// </summary>
public sealed class AnimationSystem : IEngineModule
{
    readonly ComponentList _animators = new();
    Engine _engine = null!;

    /// <summary>Number of enabled animators (for diagnostics and tests).</summary>
    public int AnimatorCount { get; private set; }

    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.Assets.RegisterLoader<AnimationClip>(
            static (store, name) => AnimationDataReader.LoadClip(store, name),
            static (store, name) => store.FileExists(AnimationDataReader.FileOf(name, "anim")));
        engine.Assets.RegisterLoader<AnimatorController>(
            static (store, name) => AnimationDataReader.LoadController(store, name),
            static (store, name) => store.FileExists(AnimationDataReader.FileOf(name, "controller")));
        // A picture only a clip swaps in (the hint hand's press) comes with the scenes that play it, not
        // drawn in the frame that first shows it.
        var store = engine.Assets;
        store.RegisterPicturesOf("animations/", name => SpritesOf(store, name));
        engine.OnAnimation(0, Run);
    }

    /// <summary>The sprites the clips of a controller swap in; none when it is missing or broken (its Animator reports that).</summary>
    static IEnumerable<string> SpritesOf(Scenes.AssetStore store, string controller)
    {
        AnimatorController loaded;
        try
        {
            if (!store.FileExists(AnimationDataReader.FileOf(controller, "controller"))) return [];
            loaded = store.Load<AnimatorController>(controller);
        }
        catch (Exception)
        {
            return [];
        }
        var names = new List<string>();
        foreach (var state in loaded.States)
            foreach (var curve in state.Clip?.CurveArray ?? [])
                if (curve.Property == AnimatedProperty.Sprite)
                    foreach (var key in curve.Keys)
                        if (key.SpriteName is { } name) names.Add(name);
        return names;
    }

    internal void Add(Animator animator)
    {
        _animators.Add(animator);
        AnimatorCount++;
    }

    internal void Remove(Animator animator)
    {
        _animators.Remove(animator);
        AnimatorCount--;
    }

    void Run()
    {
        var time = _engine.Time;
        var scaled = time.DeltaTime;
        var unscaled = time.UnscaledDeltaTime;
        // animators enabled by an event during this walk start with the next frame
        var n = _animators.Count;
        for (var i = 0; i < n; i++)
        {
            if (_animators[i] is not Animator a || a.IsDestroyed) continue;
            try { a.Step(a.UseUnscaledTime ? unscaled : scaled); }
            catch (Exception e) { Log.Exception(e, $"animator on {a.SceneObject.Path}"); }
        }
        _animators.Compact();
    }
}
