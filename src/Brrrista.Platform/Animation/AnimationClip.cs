using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Scenes;

namespace Brrrista.Platform.Animation;

/// <summary>What a curve animates on its target object.</summary>
public enum AnimatedProperty
{
    /// <summary>Local position; keys [x, y] keep z.</summary>
    Position,
    PositionX,
    PositionY,
    PositionZ,
    AnchoredPosition,
    AnchoredPositionX,
    AnchoredPositionY,
    /// <summary>The rect's size delta.</summary>
    Size,
    SizeX,
    SizeY,
    /// <summary>Local scale; a single number scales x and y alike.</summary>
    Scale,
    ScaleX,
    ScaleY,
    /// <summary>Local rotation about z in degrees.</summary>
    Rotation,
    /// <summary>The colour of the object's graphic.</summary>
    Color,
    /// <summary>The alpha of the object's graphic colour.</summary>
    Alpha,
    /// <summary>The alpha of the object's canvas group.</summary>
    GroupAlpha,
    /// <summary>The object's active flag (stepped).</summary>
    Active,
    /// <summary>The sprite of the first component with a Sprite property (stepped).</summary>
    Sprite,
    /// <summary>A FillAmount property of a component on the object.</summary>
    FillAmount,
    /// <summary>The enabled flag of a component named by <see cref="AnimationCurve.ComponentType"/> (stepped).</summary>
    Enabled,
}

/// <summary>
/// One key of a curve. Numbers, vectors and colours are kept in <see cref="Value"/> (x, y, z, w =
/// r, g, b, a; flags are 0 or 1); a sprite key holds the sprite or its asset name.
/// </summary>
public readonly struct Keyframe
{
    public Keyframe(float time, float value, EaseType ease = EaseType.Linear) : this(time, new Vector4(value, 0, 0, 0), 1, ease) { }
    public Keyframe(float time, Vector2 value, EaseType ease = EaseType.Linear) : this(time, new Vector4(value, 0, 0), 2, ease) { }
    public Keyframe(float time, Vector3 value, EaseType ease = EaseType.Linear) : this(time, new Vector4(value, 0), 3, ease) { }
    public Keyframe(float time, Color value, EaseType ease = EaseType.Linear) : this(time, new Vector4(value.R, value.G, value.B, value.A), 4, ease) { }
    public Keyframe(float time, bool value) : this(time, new Vector4(value ? 1 : 0, 0, 0, 0), 1, EaseType.Step) { }

    /// <summary>A sprite key: the sprite itself, or an asset name ("art/home/cup") loaded when the clip is first played.</summary>
    public Keyframe(float time, Sprite? sprite, string? spriteName = null)
    {
        Time = time;
        Ease = EaseType.Step;
        Sprite = sprite;
        SpriteName = spriteName;
    }

    Keyframe(float time, Vector4 value, int dimension, EaseType ease)
    {
        Time = time;
        Value = value;
        Dimension = dimension;
        Ease = ease;
    }

    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; }

    public Vector4 Value { get; }

    /// <summary>Number of components given (1 for a number or flag, 2, 3, 4 for a colour, 0 for a sprite).</summary>
    public int Dimension { get; }

    /// <summary>Easing of the segment that starts at this key.</summary>
    public EaseType Ease { get; }

    public Sprite? Sprite { get; }
    public string? SpriteName { get; }
}

/// <summary>Keys over time for one property of the animated object or of a child by path.</summary>
public sealed class AnimationCurve
{
    readonly Keyframe[] _keys;
    Sprite?[]? _sprites;

    /// <summary>
    /// Makes a curve. <paramref name="property"/> is written as in clip data ("anchoredPosition.y",
    /// "enabled:Button"); keys must be in time order and of one shape.
    /// </summary>
    public AnimationCurve(string path, string property, params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (!TryParseProperty(property, out var p, out var componentType))
            throw new ArgumentException($"unknown animated property '{property}'", nameof(property));
        if (keys.Length == 0) throw new ArgumentException("a curve needs at least one key", nameof(keys));
        for (var i = 1; i < keys.Length; i++)
            if (keys[i].Time < keys[i - 1].Time)
                throw new ArgumentException($"the keys of '{property}' are not in time order ({keys[i - 1].Time} before {keys[i].Time})", nameof(keys));
        Path = path ?? "";
        PropertyName = property;
        Property = p;
        ComponentType = componentType;
        _keys = (Keyframe[])keys.Clone();
        Dimension = keys[0].Dimension;
        foreach (var k in keys)
            if (k.Dimension != Dimension) throw new ArgumentException($"the keys of '{property}' mix values of different shapes", nameof(keys));
        if (!Accepts(p, Dimension)) throw new ArgumentException($"'{property}' cannot take {ShapeName(Dimension)}", nameof(keys));
    }

    /// <summary>Child path relative to the animated object; "" is the object itself.</summary>
    public string Path { get; }

    /// <summary>The property as written ("position.x").</summary>
    public string PropertyName { get; }

    public AnimatedProperty Property { get; }

    /// <summary>For <see cref="AnimatedProperty.Enabled"/>: the component's type name.</summary>
    public string? ComponentType { get; }

    public ReadOnlySpan<Keyframe> Keys => _keys;

    /// <summary>Shape of the values (see <see cref="Keyframe.Dimension"/>).</summary>
    public int Dimension { get; }

    /// <summary>True for properties that jump from key to key and never blend.</summary>
    public bool IsStepped => Property is AnimatedProperty.Active or AnimatedProperty.Sprite or AnimatedProperty.Enabled;

    /// <summary>The value at a time in seconds (held before the first key and after the last).</summary>
    public Vector4 Sample(float time)
    {
        var keys = _keys;
        if (time <= keys[0].Time || keys.Length == 1) return keys[0].Value;
        var last = keys.Length - 1;
        if (time >= keys[last].Time) return keys[last].Value;
        var i = SegmentAt(time);
        ref readonly var a = ref keys[i];
        ref readonly var b = ref keys[i + 1];
        var span = b.Time - a.Time;
        if (span <= 0f || IsStepped) return span <= 0f ? b.Value : a.Value;
        var u = Ease.Evaluate(a.Ease, (time - a.Time) / span);
        return a.Value + (b.Value - a.Value) * u;
    }

    /// <summary>Index of the last key at or before the time (0 before the first).</summary>
    public int KeyIndexAt(float time)
    {
        var keys = _keys;
        if (time < keys[0].Time) return 0;
        if (time >= keys[^1].Time) return keys.Length - 1;
        return SegmentAt(time);
    }

    // Binary search: the last key whose time is <= time; equal times resolve to the later key.
    int SegmentAt(float time)
    {
        int lo = 0, hi = _keys.Length - 1;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (_keys[mid].Time <= time) lo = mid;
            else hi = mid - 1;
        }
        return lo;
    }

    /// <summary>The sprite of a key, loading named sprites on first use.</summary>
    internal Sprite? SpriteAt(int index, AssetStore assets)
    {
        _sprites ??= ResolveSprites(assets);
        return _sprites[index];
    }

    Sprite?[] ResolveSprites(AssetStore assets)
    {
        var result = new Sprite?[_keys.Length];
        for (var i = 0; i < _keys.Length; i++)
            result[i] = _keys[i].Sprite ?? (_keys[i].SpriteName is { } name ? assets.TryLoad<Sprite>(name) : null);
        return result;
    }

    internal static bool Accepts(AnimatedProperty p, int dimension) => p switch
    {
        AnimatedProperty.Position => dimension is 2 or 3,
        AnimatedProperty.AnchoredPosition or AnimatedProperty.Size => dimension == 2,
        AnimatedProperty.Scale => dimension is 1 or 2 or 3,
        AnimatedProperty.Color => dimension == 4,
        AnimatedProperty.Sprite => dimension == 0,
        _ => dimension == 1,
    };

    internal static string ShapeName(int dimension) => dimension switch
    {
        0 => "a sprite",
        1 => "a single value",
        4 => "a colour",
        _ => $"a list of {dimension} numbers",
    };

    /// <summary>Reads a property as clip data writes it.</summary>
    public static bool TryParseProperty(string text, out AnimatedProperty property, out string? componentType)
    {
        componentType = null;
        if (text.StartsWith("enabled:", StringComparison.OrdinalIgnoreCase))
        {
            componentType = text["enabled:".Length..].Trim();
            property = AnimatedProperty.Enabled;
            return componentType.Length > 0;
        }
        property = text.ToLowerInvariant() switch
        {
            "position" => AnimatedProperty.Position,
            "position.x" => AnimatedProperty.PositionX,
            "position.y" => AnimatedProperty.PositionY,
            "position.z" => AnimatedProperty.PositionZ,
            "anchoredposition" => AnimatedProperty.AnchoredPosition,
            "anchoredposition.x" => AnimatedProperty.AnchoredPositionX,
            "anchoredposition.y" => AnimatedProperty.AnchoredPositionY,
            "size" or "sizedelta" => AnimatedProperty.Size,
            "size.x" or "sizedelta.x" => AnimatedProperty.SizeX,
            "size.y" or "sizedelta.y" => AnimatedProperty.SizeY,
            "scale" => AnimatedProperty.Scale,
            "scale.x" => AnimatedProperty.ScaleX,
            "scale.y" => AnimatedProperty.ScaleY,
            "rotation" => AnimatedProperty.Rotation,
            "color" or "colour" => AnimatedProperty.Color,
            "alpha" => AnimatedProperty.Alpha,
            "groupalpha" => AnimatedProperty.GroupAlpha,
            "active" => AnimatedProperty.Active,
            "sprite" => AnimatedProperty.Sprite,
            "fillamount" => AnimatedProperty.FillAmount,
            _ => (AnimatedProperty)(-1),
        };
        return property >= 0;
    }
}

/// <summary>A call by method name at a time of a clip, on the animated object's components.</summary>
public sealed class AnimationEvent(float time, string method, object? argument = null)
{
    public float Time { get; } = time;
    public string Method { get; } = method;

    /// <summary>A number, flag or text, or null for a call without argument.</summary>
    public object? Argument { get; } = argument;
}

/// <summary>
/// An animation as data: curves on properties of an object and its children, a length, looping and
/// events. Loaded from "animations/NAME" (file animations/NAME.anim.yaml) or made in code.
/// </summary>
public sealed class AnimationClip
{
    readonly AnimationCurve[] _curves;
    readonly AnimationEvent[] _events;

    public AnimationClip(string name, float length, bool loop, IEnumerable<AnimationCurve> curves, IEnumerable<AnimationEvent>? events = null)
    {
        if (!(length >= 0) || float.IsInfinity(length)) throw new ArgumentOutOfRangeException(nameof(length), length, "a clip's length is a number of seconds, 0 or more");
        Name = name;
        Length = length;
        Loop = loop;
        _curves = curves.ToArray();
        _events = (events ?? []).ToArray();
        foreach (var e in _events)
            if (e.Time < 0 || e.Time > length) throw new ArgumentException($"the event {e.Method} at {e.Time} s lies outside the clip (0..{length} s)", nameof(events));
        // stable: events at the same time keep their written order
        _events = [.. _events.OrderBy(e => e.Time)];
    }

    /// <summary>The asset name ("animations/TransitionHide") or the name given in code.</summary>
    public string Name { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationCurve> Curves => _curves;

    /// <summary>The events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    internal AnimationCurve[] CurveArray => _curves;
    internal AnimationEvent[] EventArray => _events;

    /// <summary>Reads clip data (the text of a .anim.yaml file); errors name the file and line.</summary>
    public static AnimationClip Parse(string yaml, string name, string file = "(code)", AssetStore? assets = null)
        => AnimationDataReader.ReadClip(yaml, name, file, assets);
}
