/*
 * Turns an animation clip into direct writes on the objects under one animated object. Bind
 * resolves each curve's path and component once, and Animator.BindingFor keeps the result per
 * state, sharing it between states that play the same clip. Each pose then goes through Apply,
 * which samples the curves and hands numeric values to Write. A cross-fade needs CaptureFrom on
 * the incoming clip's binding before the first Apply with a weight below 1, because that fills the
 * From array the blend starts at. Read and Write must therefore pack a property into the same
 * Vector4 components.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Animation;

/// <summary>One curve tied to its target on one animated object.</summary>
internal sealed class CurveBinding
{
    public required AnimationCurve Curve;
    public required SceneObject Target;
    /// <summary>
    /// Which of the nullable fields are set depends on the curve's property. BindProperty fills
    /// them, and Read and Write rely on that when they use them without a null check. Transform
    /// properties and Active leave them all null.
    /// </summary>
    public Graphic? Graphic;
    public CanvasGroup? Group;
    public Component? Component;
    public Action<float>? SetFloat;
    public Func<float>? GetFloat;
    public Action<Sprite?>? SetSprite;
}

/// <summary>
/// A clip's curves bound to the objects and components of one animated object, looked up once;
/// curves whose child or property is missing were logged and left out.
/// </summary>
internal sealed class ClipBinding
{
    public readonly AnimationClip Clip;
    public readonly CurveBinding[] Curves;

    /// <summary>The values when a cross-fade began, blended from.</summary>
    public readonly Vector4[] From;

    ClipBinding(AnimationClip clip, CurveBinding[] curves)
    {
        Clip = clip;
        Curves = curves;
        // Slots run parallel to Curves, not to the clip's own curve list: if the second of three
        // curves was skipped, slot 1 belongs to the third.
        From = new Vector4[curves.Length];
    }

    /// <summary>
    /// Children and components are searched for only here, so one added or renamed later goes
    /// unnoticed until Animator drops its bindings, as it does when its controller changes or it is
    /// copied.
    /// </summary>
    public static ClipBinding Bind(AnimationClip clip, SceneObject root)
    {
        var bound = new List<CurveBinding>(clip.CurveArray.Length);
        foreach (var curve in clip.CurveArray)
        {
            // An empty path means the animated object itself.
            var target = curve.Path.Length == 0 ? root : root.FindChild(curve.Path);
            if (target is null)
            {
                Log.Warning($"Animation {clip.Name} on {root.Path}: no child '{curve.Path}'; its {curve.PropertyName} curve is skipped");
                continue;
            }
            var b = new CurveBinding { Curve = curve, Target = target };
            var missing = BindProperty(b);
            if (missing is not null)
            {
                Log.Warning($"Animation {clip.Name} on {root.Path}: {target.Path} has no {missing}; its {curve.PropertyName} curve is skipped");
                continue;
            }
            bound.Add(b);
        }
        return new ClipBinding(clip, bound.ToArray());
    }

    /// <summary>Finds what the property needs on the target; returns what is missing, or null.</summary>
    static string? BindProperty(CurveBinding b)
    {
        var o = b.Target;
        switch (b.Curve.Property)
        {
            case AnimatedProperty.Color or AnimatedProperty.Alpha:
                b.Graphic = o.GetComponent<Graphic>();
                return b.Graphic is null ? "graphic" : null;
            case AnimatedProperty.GroupAlpha:
                b.Group = o.GetComponent<CanvasGroup>();
                return b.Group is null ? "CanvasGroup" : null;
            case AnimatedProperty.Enabled:
                // The first live component with exactly this type name wins; a second one of the
                // same type on the object is left alone.
                foreach (var c in o.Components)
                    if (!c.IsDestroyed && c.TypeDescription.Name == b.Curve.ComponentType) { b.Component = c; return null; }
                return $"component {b.Curve.ComponentType}";
            case AnimatedProperty.Sprite:
                foreach (var c in o.Components)
                {
                    if (c.IsDestroyed || c.TypeDescription.SpriteSetter is not { } set) continue;
                    b.Component = c;
                    // Tying the setter to this component once makes each later pose a plain
                    // delegate call instead of a reflection call.
                    b.SetSprite = set.CreateDelegate<Action<Sprite?>>(c);
                    return null;
                }
                return "component with a Sprite";
            case AnimatedProperty.FillAmount:
                foreach (var c in o.Components)
                {
                    // A type without this accessor pair fails the pattern, and the search moves on
                    // to the next component. The getter is needed as well as the setter because a
                    // fade reads the starting value.
                    if (c.IsDestroyed || c.TypeDescription.FillAmount is not var (get, set)) continue;
                    b.Component = c;
                    b.SetFloat = set.CreateDelegate<Action<float>>(c);
                    b.GetFloat = get.CreateDelegate<Func<float>>(c);
                    return null;
                }
                return "component with a FillAmount";
            default:
                // The remaining properties live on the transform or on the object itself, so
                // nothing can be missing.
                return null;
        }
    }

    /// <summary>Remembers the current values as the start of a cross-fade.</summary>
    public void CaptureFrom()
    {
        // These are live values, so a fade that interrupts another starts from the half-blended
        // pose. A property that only the outgoing clip animates is not captured here, and this
        // binding does not write it either.
        for (var i = 0; i < Curves.Length; i++) From[i] = Read(Curves[i]);
    }

    /// <summary>Sets every curve's value at a clip time; with weight below 1, numbers blend from <see cref="From"/>.</summary>
    public void Apply(float time, float weight, Engine engine)
    {
        var curves = Curves;
        for (var i = 0; i < curves.Length; i++)
        {
            var b = curves[i];
            // The slot is skipped rather than removed, which keeps i aligned with From while the
            // other curves play on.
            if (b.Target.IsDestroyed) continue;
            var curve = b.Curve;
            if (curve.Property == AnimatedProperty.Sprite)
            {
                // Sprites cannot be mixed, so the incoming one shows from the first pose of a
                // fade, whatever the weight.
                b.SetSprite!(curve.SpriteAt(curve.KeyIndexAt(time), engine.Assets));
                continue;
            }
            var v = curve.Sample(time);
            // Fading from 100 to a sampled 200 gives 100 at weight 0 and 125 at weight 0.25; at
            // weight 1 From is ignored. Stepped curves take their new value at once.
            if (weight < 1f && !curve.IsStepped) v = Vector4.Lerp(From[i], v, weight);
            Write(b, v);
        }
    }

    /// <summary>
    /// A single number goes into X whichever axis it belongs to, so PositionY puts the Y coordinate
    /// in X.
    /// </summary>
    static Vector4 Read(CurveBinding b)
    {
        var t = b.Target.Transform;
        switch (b.Curve.Property)
        {
            case AnimatedProperty.Position: return new Vector4(t.LocalPosition, 0);
            case AnimatedProperty.PositionX: return new Vector4(t.LocalPosition.X, 0, 0, 0);
            case AnimatedProperty.PositionY: return new Vector4(t.LocalPosition.Y, 0, 0, 0);
            case AnimatedProperty.PositionZ: return new Vector4(t.LocalPosition.Z, 0, 0, 0);
            case AnimatedProperty.AnchoredPosition: return new Vector4(t.AnchoredPosition, 0, 0);
            case AnimatedProperty.AnchoredPositionX: return new Vector4(t.AnchoredPosition.X, 0, 0, 0);
            case AnimatedProperty.AnchoredPositionY: return new Vector4(t.AnchoredPosition.Y, 0, 0, 0);
            case AnimatedProperty.Size: return new Vector4(t.SizeDelta, 0, 0);
            case AnimatedProperty.SizeX: return new Vector4(t.SizeDelta.X, 0, 0, 0);
            case AnimatedProperty.SizeY: return new Vector4(t.SizeDelta.Y, 0, 0, 0);
            case AnimatedProperty.Scale: return new Vector4(t.LocalScale, 0);
            case AnimatedProperty.ScaleX: return new Vector4(t.LocalScale.X, 0, 0, 0);
            case AnimatedProperty.ScaleY: return new Vector4(t.LocalScale.Y, 0, 0, 0);
            case AnimatedProperty.Rotation: return new Vector4(t.LocalRotation, 0, 0, 0);
            case AnimatedProperty.Color: var c = b.Graphic!.Color; return new Vector4(c.R, c.G, c.B, c.A);
            case AnimatedProperty.Alpha: return new Vector4(b.Graphic!.Color.A, 0, 0, 0);
            case AnimatedProperty.GroupAlpha: return new Vector4(b.Group!.Alpha, 0, 0, 0);
            case AnimatedProperty.FillAmount: return new Vector4(b.GetFloat!(), 0, 0, 0);
            default: return default; // stepped properties never blend
        }
    }

    /// <summary>
    /// Single-axis cases read the current vector back and replace one component, so the other axes
    /// keep their values. Curves are written in clip order: if Position and PositionX share a
    /// target, the later one decides X.
    /// </summary>
    static void Write(CurveBinding b, Vector4 v)
    {
        var t = b.Target.Transform;
        switch (b.Curve.Property)
        {
            case AnimatedProperty.Position:
                // A curve with fewer than three numbers leaves the depth as it is.
                t.LocalPosition = new Vector3(v.X, v.Y, b.Curve.Dimension == 3 ? v.Z : t.LocalPosition.Z);
                break;
            case AnimatedProperty.PositionX: t.LocalPosition = t.LocalPosition with { X = v.X }; break;
            case AnimatedProperty.PositionY: t.LocalPosition = t.LocalPosition with { Y = v.X }; break;
            case AnimatedProperty.PositionZ: t.LocalPosition = t.LocalPosition with { Z = v.X }; break;
            case AnimatedProperty.AnchoredPosition: t.AnchoredPosition = new Vector2(v.X, v.Y); break;
            case AnimatedProperty.AnchoredPositionX: t.AnchoredPosition = t.AnchoredPosition with { X = v.X }; break;
            case AnimatedProperty.AnchoredPositionY: t.AnchoredPosition = t.AnchoredPosition with { Y = v.X }; break;
            case AnimatedProperty.Size: t.SizeDelta = new Vector2(v.X, v.Y); break;
            case AnimatedProperty.SizeX: t.SizeDelta = t.SizeDelta with { X = v.X }; break;
            case AnimatedProperty.SizeY: t.SizeDelta = t.SizeDelta with { Y = v.X }; break;
            case AnimatedProperty.Scale:
                var s = t.LocalScale;
                // One number scales X and Y alike: 1.2 gives (1.2, 1.2, current Z).
                t.LocalScale = b.Curve.Dimension switch
                {
                    1 => new Vector3(v.X, v.X, s.Z),
                    2 => new Vector3(v.X, v.Y, s.Z),
                    _ => new Vector3(v.X, v.Y, v.Z),
                };
                break;
            case AnimatedProperty.ScaleX: t.LocalScale = t.LocalScale with { X = v.X }; break;
            case AnimatedProperty.ScaleY: t.LocalScale = t.LocalScale with { Y = v.X }; break;
            case AnimatedProperty.Rotation: t.LocalRotation = v.X; break;
            case AnimatedProperty.Color: b.Graphic!.Color = new Color(v.X, v.Y, v.Z, v.W); break;
            case AnimatedProperty.Alpha: b.Graphic!.Color = b.Graphic.Color with { A = v.X }; break;
            case AnimatedProperty.GroupAlpha: b.Group!.Alpha = v.X; break;
            case AnimatedProperty.FillAmount: b.SetFloat!(v.X); break;
            // Exactly 0.5 counts as off. This can deactivate the object whose Animator is posing;
            // Apply still finishes its loop, and Animator.Step compares its generation afterwards.
            case AnimatedProperty.Active: b.Target.SetActive(v.X > 0.5f); break;
            case AnimatedProperty.Enabled: if (!b.Component!.IsDestroyed) b.Component.Enabled = v.X > 0.5f; break;
        }
    }
}
