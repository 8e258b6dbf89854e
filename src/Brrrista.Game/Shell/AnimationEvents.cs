using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Rendering;

namespace Brrrista.Game.Shell;

/// <summary>Receives the events of an object's animation clips and passes them on to the scene flow, the sound service or the scene controller.</summary>
public sealed class AnimationEvents : Component
{
    /// <summary>The object's animation controller (kept for the scene data; no event uses it).</summary>
    public Animator? anim;

    public void AnimEventHideSceneAnimStarted() => LevelTransition.Instance?.AnimEventHideSceneAnimStarted();

    public void AnimEventShowSceneAnimFinished() => LevelTransition.Instance?.AnimEventShowSceneAnimFinished();

    public void CleaningAnimationFinished() => SceneObject.Parent?.SendMessage("CleaningAnimationFinished", null, requireReceiver: false);

    /// <summary>Plays the first active particle effect on this object or below it.</summary>
    public void StartParticles()
    {
        var effects = new List<ParticleEffect>();
        SceneObject.GetComponentsInChildren(effects);
        effects.Find(static e => e.Enabled)?.Play();
    }

    public void SelectFlavorBGZoomInFinished() => SendToMainCamera("FillSlushContainer");

    public void SelectFlavorBGZoomOutFinished() => SendToMainCamera("SelectFlavorBGZoomOutFinished");

    public void FlavorContainerStartFilling()
    {
        var sound = SoundManager.Instance;
        sound?.Play_Sound(sound.FillFlavor);
    }

    public void FlavorContainerEndFilling()
    {
        var sound = SoundManager.Instance;
        sound?.Stop_Sound(sound.FillFlavor);
    }

    public void FlavorContainerOpened() { }

    public void FillSlushFlavorFinished() => SendToMainCamera("FillSlushContainerFinished");

    public void PitcherFinishFillingWaterToMold() { }

    /// <summary>The pitcher's pouring animation: the water starts.</summary>
    public void PitcherStarFillingWaterToMold() => SceneObject.Parent?.GetComponent<Scenes.Preparation.DragItem>()?.PitcherFillMold();

    /// <summary>The pitcher's pouring animation is over.</summary>
    public void PitcherAnimEnd() => SceneObject.Parent?.GetComponent<Scenes.Preparation.DragItem>()?.AnimationFinished();

    static void SendToMainCamera(string message) => Camera.Main?.SceneObject.SendMessage(message, null, requireReceiver: true);
}
