using Brrrista.Platform.Core;

namespace Brrrista.Game.Shell;

/// <summary>Goes on from the intro scene to "Splash" when an event of the scene's data calls it.</summary>
public sealed class IntroLoading : Component
{
    public void LoadSpashScreen() => Engine.Scenes.LoadScene(SceneNames.Splash);
}
