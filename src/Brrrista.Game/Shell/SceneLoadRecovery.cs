using System.Collections.Frozen;
using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Shell;

/// <summary>
/// The way out when a scene's data is broken: a step of the drink that cannot be built sends the child
/// back to the home screen; when the home screen itself, or a scene before it, cannot be built there is
/// nothing to go back to, and a plain screen tells the grown-ups that the game's files are damaged.
/// </summary>
internal sealed class SceneLoadRecovery
{
    static readonly FrozenSet<string> ScenesBeforeTheDrink =
        FrozenSet.ToFrozenSet([GameBase.FirstScene, SceneNames.Splash, SceneNames.Home, SceneNames.Transition]);

    readonly Engine _engine;

    SceneLoadRecovery(Engine engine) => _engine = engine;

    /// <summary>Watches the engine's scene loads for the rest of the run.</summary>
    public static void Attach(Engine engine) => engine.Scenes.SceneLoadFailed += new SceneLoadRecovery(engine).OnSceneLoadFailed;

    void OnSceneLoadFailed(string scene, string reason)
    {
        if (ScenesBeforeTheDrink.Contains(scene))
        {
            Log.Error($"The game cannot go on without the scene '{scene}'; showing the damaged-files screen.");
            DamagedFilesScreen.Show(_engine);
            return;
        }
        Log.Warning($"Scene '{scene}' could not be built ({reason}); going back to the home screen.");
        // The home screen uncovers itself and opens the input at the end of its start, as after any change.
        _engine.Scenes.LoadScene(SceneNames.Home);
    }
}
