using System.Numerics;
using Brrrista.Platform.Animation;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Ui;

namespace Brrrista.Game.Shell;

/// <summary>
/// The parts of the grown-ups' check as its prefab names them, and its pop-in. The
/// <see cref="ParentalGate"/> fills in the sum, the keys' digits and the entry.
/// </summary>
public sealed class ParentalGateView : Component
{
    /// <summary>The text that shows the sum.</summary>
    public Text? Question { get; set; }

    /// <summary>The digit keys 0 to 9, in that order; each shows its digit in a text among its children.</summary>
    public List<Button> Keys { get; set; } = new();

    /// <summary>Shows the digits entered so far.</summary>
    public Text? Entry { get; set; }

    /// <summary>Clears the digits entered so far.</summary>
    public Button? Clear { get; set; }

    /// <summary>Closes the check without opening anything.</summary>
    public Button? Close { get; set; }

    /// <summary>The part that grows in; the whole overlay when unset.</summary>
    public Transform? Panel { get; set; }

    /// <summary>Seconds of real time the pop-in takes.</summary>
    public float PopInSeconds { get; set; } = 0.2f;

    /// <summary>Fades the overlay in and grows the panel from 0.8 of its size, in real time (it works behind a frozen time scale).</summary>
    public void PopIn()
    {
        var group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        var panel = Panel ?? Transform;
        var full = panel.LocalScale;
        StartSequence(Tween.Run(PopInSeconds, p =>
        {
            group.Alpha = Ease.Out(p);
            var s = 0.8f + 0.2f * Ease.OutBack(p);
            panel.LocalScale = new Vector3(full.X * s, full.Y * s, full.Z);
        }, unscaled: true));
    }
}
