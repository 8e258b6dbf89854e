using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Autoplay;

/// <summary>
/// Plays the game as a child would, through a hand of scripted input (pointer down, move, up; the back
/// key) that the host merges into the frame's input. Each frame, before the engine runs, it looks at the
/// active scene: a new scene gets its player from <see cref="AutoplayScenes"/>, and the current step of
/// that player moves the hand. In a scene it has no player for it waits.
/// </summary>
public sealed class AutoplayPlayer
{
    readonly Engine _engine;
    readonly ScriptedInput _hand;
    readonly AutoplayView _view;
    Scene? _scene;
    IEnumerator<AutoplayStep>? _steps;
    AutoplayStep? _step;
    IEnumerator<AutoplayStep>? _closing;
    AutoplayStep? _closeStep;

    public AutoplayPlayer(Engine engine, ScriptedInput hand, int seed)
    {
        _engine = engine;
        _hand = hand;
        _view = new AutoplayView(engine, new Random(seed));
    }

    /// <summary>The name of the scene being played; null while waiting.</summary>
    public string? Playing => _steps is null ? null : _scene?.Name;

    /// <summary>Moves the hand for the coming frame; call once per frame before the engine's frame.</summary>
    public void Tick(float seconds)
    {
        _engine.MakeCurrent();
        var scene = _engine.Scenes.ActiveScene;
        if (!ReferenceEquals(scene, _scene)) Enter(scene);
        if (CloseWhatCovers(seconds)) return;
        if (_steps is null) return;
        try
        {
            if (_step is null)
            {
                if (!_steps.MoveNext())
                {
                    Log.Info($"Autoplay has done all it knows in \"{scene.Name}\" and waits");
                    Stop();
                    return;
                }
                _step = _steps.Current;
            }
            if (_step.Advance(_hand, seconds)) _step = null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A player that trips over the scene must not end the game; it only stops playing.
            Log.Exception(e, $"autoplay in \"{scene.Name}\"");
            Stop();
        }
    }

    // Something over the scene (an ad) is closed before the scene's own play goes on, as a child would.
    bool CloseWhatCovers(float seconds)
    {
        if (_closing is null && !_hand.IsDown)
        {
            foreach (var path in AutoplayScenes.CloseFirst)
            {
                if (!_view.IsShown(path)) continue;
                Log.Info($"Autoplay closes \"{path}\"");
                _closing = Close(path).GetEnumerator();
                break;
            }
        }
        if (_closing is null) return false;
        if (_closeStep is null)
        {
            if (!_closing.MoveNext())
            {
                _closing = null;
                return false;
            }
            _closeStep = _closing.Current;
        }
        if (_closeStep.Advance(_hand, seconds)) _closeStep = null;
        return true;
    }

    IEnumerable<AutoplayStep> Close(string path)
    {
        yield return _view.Pause(0.8f, 1.4f);
        yield return _view.Tap(path);
        yield return _view.Wait(0.5f);
    }

    void Enter(Scene scene)
    {
        Stop();
        _scene = scene;
        var player = AutoplayScenes.For(scene.Name);
        if (player is null)
        {
            Log.Info($"Autoplay waits in \"{scene.Name}\": it has no player for this scene");
            return;
        }
        Log.Info($"Autoplay plays \"{scene.Name}\"");
        _steps = player.Play(_view).GetEnumerator();
    }

    void Stop()
    {
        _step?.Abandon(_hand);
        if (_hand.IsDown) _hand.Release();
        _step = null;
        _steps?.Dispose();
        _steps = null;
    }
}
