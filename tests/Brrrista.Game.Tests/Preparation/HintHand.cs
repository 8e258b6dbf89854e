using Brrrista.Game.Shell;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Rendering;

namespace Brrrista.Game.Tests.Preparation;

/// <summary>What the child sees of the hint hand.</summary>
internal static class HintHand
{
    /// <summary>The hand is drawn: its holder is in the scene and not faded out.</summary>
    public static bool Shows(HeadlessHost host)
    {
        host.Engine.MakeCurrent();
        return Tutorial.Instance is { } t && t.SceneObject.ActiveInHierarchy && t.GetComponent<CanvasGroup>() is { Alpha: > 0.05f };
    }

    /// <summary>Watches the hand for a while and fails if it is drawn in any frame.</summary>
    public static void StaysAway(HeadlessHost host, float seconds, string why)
    {
        for (var i = 0; i < (int)(seconds * 60); i++)
        {
            host.Frame();
            Assert.False(Shows(host), why);
        }
    }
}
