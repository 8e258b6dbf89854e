using System.Collections;
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Animation;

/// <summary>
/// Code-driven movement with easing, as timed sequences: <c>StartSequence(Tween.MoveAnchored(t, to,
/// 0.4f, Ease.OutBack))</c>. Start values are read when the sequence starts; the last step sets the
/// end value exactly. Scaled time unless <c>unscaled</c> is set.
/// </summary>
public static class Tween
{
    /// <summary>Calls <paramref name="step"/> with the eased progress: 0 at once, then every frame, 1 at the end.</summary>
    public static IEnumerator Run(float seconds, Action<float> step, Func<float, float>? ease = null, bool unscaled = false)
    {
        ArgumentNullException.ThrowIfNull(step);
        ease ??= Ease.Linear;
        if (!(seconds > 0f))
        {
            step(1f);
            yield break;
        }
        step(0f);
        var elapsed = 0f;
        while (true)
        {
            yield return null;
            var time = (Engine.Current ?? throw new InvalidOperationException("no engine is running")).Time;
            elapsed += unscaled ? time.UnscaledDeltaTime : time.DeltaTime;
            if (elapsed >= seconds)
            {
                step(1f);
                yield break;
            }
            step(ease(elapsed / seconds));
        }
    }

    /// <summary>Moves a number from one value to another.</summary>
    public static IEnumerator Float(float from, float to, float seconds, Action<float> set, Func<float, float>? ease = null, bool unscaled = false)
        => Run(seconds, p => set(Mix(from, to, p)), ease, unscaled);

    /// <summary>Moves the local position.</summary>
    public static IEnumerator Move(Transform transform, Vector3 to, float seconds, Func<float, float>? ease = null, bool unscaled = false)
        => Toward(() => transform.LocalPosition, v => transform.LocalPosition = v, to, Vector3.Lerp, seconds, ease, unscaled);

    /// <summary>Moves a UI object's anchored position.</summary>
    public static IEnumerator MoveAnchored(Transform transform, Vector2 to, float seconds, Func<float, float>? ease = null, bool unscaled = false)
        => Toward(() => transform.AnchoredPosition, v => transform.AnchoredPosition = v, to, Vector2.Lerp, seconds, ease, unscaled);

    /// <summary>Scales to a local scale.</summary>
    public static IEnumerator ScaleTo(Transform transform, Vector3 to, float seconds, Func<float, float>? ease = null, bool unscaled = false)
        => Toward(() => transform.LocalScale, v => transform.LocalScale = v, to, Vector3.Lerp, seconds, ease, unscaled);

    /// <summary>Turns to a local rotation in degrees.</summary>
    public static IEnumerator RotateTo(Transform transform, float degrees, float seconds, Func<float, float>? ease = null, bool unscaled = false)
        => Toward(() => transform.LocalRotation, v => transform.LocalRotation = v, degrees, Mix, seconds, ease, unscaled);

    // Starts from wherever the value is when the tween first runs, not when it is made.
    static IEnumerator Toward<T>(Func<T> get, Action<T> set, T to, Func<T, T, float, T> mix, float seconds, Func<float, float>? ease, bool unscaled)
        where T : struct
    {
        T? from = null;
        return Run(seconds, p =>
        {
            from ??= get();
            set(mix(from.Value, to, p));
        }, ease, unscaled);
    }

    /// <summary>Fades a canvas group.</summary>
    public static IEnumerator Fade(CanvasGroup group, float alpha, float seconds, Func<float, float>? ease = null, bool unscaled = false)
    {
        float? from = null;
        return Run(seconds, p =>
        {
            from ??= group.Alpha;
            group.Alpha = Mix(from.Value, alpha, p);
        }, ease, unscaled);
    }

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static IEnumerator Fade(Graphic graphic, float alpha, float seconds, Func<float, float>? ease = null, bool unscaled = false)
    {
        float? from = null;
        return Run(seconds, p =>
        {
            from ??= graphic.Color.A;
            graphic.Color = graphic.Color with { A = Mix(from.Value, alpha, p) };
        }, ease, unscaled);
    }

    static float Mix(float from, float to, float p) => p >= 1f ? to : from + (to - from) * p;
}
