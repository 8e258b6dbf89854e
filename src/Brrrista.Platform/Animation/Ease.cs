namespace Brrrista.Platform.Animation;

/// <summary>The easing of a curve segment, as clip data names it ("easeOutBack").</summary>
public enum EaseType
{
    Linear,
    Step,
    EaseIn,
    EaseOut,
    EaseInOut,
    EaseOutBack,
    EaseInBack,
    EaseOutBounce,
    EaseOutElastic,
}

/// <summary>
/// Easing functions: progress 0..1 in, eased progress out (0 at 0, 1 at 1; back, bounce and elastic
/// overshoot in between).
/// </summary>
public static class Ease
{
    const float Back = 1.70158f;
    const float BackPlusOne = Back + 1f;
    const float ElasticPeriod = 2f * MathF.PI / 3f;

    public static float Linear(float t) => t;

    /// <summary>Holds the start until the very end.</summary>
    public static float Step(float t) => t >= 1f ? 1f : 0f;

    /// <summary>Starts slow (cubic).</summary>
    public static float In(float t) => t * t * t;

    /// <summary>Ends slow (cubic).</summary>
    public static float Out(float t)
    {
        var u = 1f - t;
        return 1f - u * u * u;
    }

    /// <summary>Starts and ends slow (cubic).</summary>
    public static float InOut(float t)
    {
        if (t < 0.5f) return 4f * t * t * t;
        var u = -2f * t + 2f;
        return 1f - u * u * u / 2f;
    }

    /// <summary>Overshoots the end a little and settles back.</summary>
    public static float OutBack(float t)
    {
        var u = t - 1f;
        return 1f + BackPlusOne * u * u * u + Back * u * u;
    }

    /// <summary>Pulls back a little before it goes.</summary>
    public static float InBack(float t) => BackPlusOne * t * t * t - Back * t * t;

    /// <summary>Drops to the end and bounces on it.</summary>
    public static float OutBounce(float t)
    {
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }

    /// <summary>Springs past the end and wobbles into it.</summary>
    public static float OutElastic(float t)
    {
        if (t <= 0f) return 0f;
        if (t >= 1f) return 1f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t * 10f - 0.75f) * ElasticPeriod) + 1f;
    }

    /// <summary>Applies the easing of that kind.</summary>
    public static float Evaluate(EaseType type, float t) => type switch
    {
        EaseType.Step => Step(t),
        EaseType.EaseIn => In(t),
        EaseType.EaseOut => Out(t),
        EaseType.EaseInOut => InOut(t),
        EaseType.EaseOutBack => OutBack(t),
        EaseType.EaseInBack => InBack(t),
        EaseType.EaseOutBounce => OutBounce(t),
        EaseType.EaseOutElastic => OutElastic(t),
        _ => t,
    };

    /// <summary>The function of that kind, for <see cref="Tween"/>.</summary>
    public static Func<float, float> Of(EaseType type) => type switch
    {
        EaseType.Step => Step,
        EaseType.EaseIn => In,
        EaseType.EaseOut => Out,
        EaseType.EaseInOut => InOut,
        EaseType.EaseOutBack => OutBack,
        EaseType.EaseInBack => InBack,
        EaseType.EaseOutBounce => OutBounce,
        EaseType.EaseOutElastic => OutElastic,
        _ => Linear,
    };
}
