using Brrrista.Platform.Core;

namespace Brrrista.Game.Shell;

/// <summary>The intro scene: three pictures, cleared after 3 s; "Splash" follows after 5 s.</summary>
public sealed class SplashS : Component
{
    public SceneObject? s1;
    public SceneObject? s2;
    public SceneObject? img;

    protected override void Start()
    {
        Invoke(nameof(starttoff), 3f);
        Invoke(nameof(MySplash), 5f);
    }

    public void starttoff()
    {
        s2?.SetActive(false);
        s1?.SetActive(false);
        img?.SetActive(false);
    }

    public void MySplash() => Engine.Scenes.LoadScene(SceneNames.Splash);
}
