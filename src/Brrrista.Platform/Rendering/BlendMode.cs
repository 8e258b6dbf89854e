namespace Brrrista.Platform.Rendering;

/// <summary>How a graphic's colours mix with what is already drawn (all colours premultiplied).</summary>
public enum BlendMode
{
    /// <summary>Over what is there: src + dst × (1 − src alpha).</summary>
    Normal,

    /// <summary>Light added (glints, sparkles): src + dst; alpha still covers as in normal.</summary>
    Additive,

    /// <summary>Darkens like paint or a tint over what is there: src × dst + dst × (1 − src alpha).</summary>
    Multiply,
}
