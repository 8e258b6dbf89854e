using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Animation;

/// A drawn picture with the members clips find by name (as the UI image has them).
public sealed class AnimPicture : Graphic
{
    public Sprite? Sprite { get; set; }
    public float FillAmount { get; set; } = 1;
    public override void Draw(RenderContext context) { }
}

/// Hears animation events; writes them down as "Name" or "Name(arg)".
public sealed class AnimListener : Component
{
    public readonly List<string> Heard = new();

    public void Begin() => Heard.Add("Begin");
    public void Mid() => Heard.Add("Mid");
    public void End() => Heard.Add("End");
    public void Tick() => Heard.Add("Tick");
    public void HitWith(int n) => Heard.Add($"HitWith({n})");
}

/// Counts animation events without writing anything down, for the allocation tests.
public sealed class EventTally : Component
{
    public int Ticks, Hits, HitTotal;

    public void Tick() => Ticks++;

    public void HitWith(int n)
    {
        Hits++;
        HitTotal += n;
    }
}

internal static class AnimationTestData
{
    /// Writes a clip and a one-state controller of the same name ("animations/NAME" for both).
    public static TestAssets Clip(this TestAssets assets, string name, string yaml) => assets
        .Write($"animations/{name}.anim.yaml", yaml)
        .Write($"animations/{name}.controller.yaml", $"states:\n  - {{ name: Play, clip: {name} }}\n");

    public static TestAssets Controller(this TestAssets assets, string name, string yaml) =>
        assets.Write($"animations/{name}.controller.yaml", yaml);

    /// A root object with a listener and an animator playing the controller.
    public static Animator Animate(this TestAssets assets, string objectName, string controller)
    {
        var o = new SceneObject(objectName, assets.Engine);
        o.AddComponent<AnimListener>();
        var a = o.AddComponent<Animator>();
        a.Controller = assets.Engine.Assets.Load<AnimatorController>("animations/" + controller);
        return a;
    }

    public static List<string> Heard(this Animator a) => a.GetComponent<AnimListener>()!.Heard;

    public static float X(this Animator a) => a.Transform.LocalPosition.X;
}
