namespace Brrrista.Platform.Core;

/// <summary>
/// A static of the game that lasts one run: every engine keeps its own value, which starts from the
/// initial value when the run starts. This is how the game declares a static that outlives a scene;
/// a plain mutable static field fails the game's static-field test.
/// </summary>
/// <remarks>
/// Declare it next to the name the game uses, for example
/// <code>
/// static readonly RunStatic&lt;bool&gt; _bAnimationActive = new(false);
/// public static bool bAnimationActive { get => _bAnimationActive.Value; set => _bAnimationActive.Value = value; }
/// </code>
/// or use <c>Value</c> directly. Give a factory (<c>new(() =&gt; new List&lt;int&gt;())</c>) when the
/// initial value is a mutable object, so each run gets its own (the test fails on one shared by two runs). The value belongs to
/// <see cref="Engine.Current"/>; reading it with no engine running is a fault and throws.
/// </remarks>
public sealed class RunStatic<T>
{
    readonly Func<T> _initial;
    readonly int _slot = RunStatics.NewSlot();

    /// <summary>A static that starts each run at the default value of its type (false, 0, null).</summary>
    public RunStatic() => _initial = static () => default!;

    /// <summary>A static that starts each run at <paramref name="initial"/> (a value, or an object no one changes).</summary>
    public RunStatic(T initial) => _initial = () => initial;

    /// <summary>A static that starts each run with a fresh value from <paramref name="initial"/>.</summary>
    public RunStatic(Func<T> initial) => _initial = initial ?? throw new ArgumentNullException(nameof(initial));

    /// <summary>The current engine's value.</summary>
    public T Value
    {
        get => Box.Value;
        set => Box.Value = value;
    }

    RunStatics.Box<T> Box => RunStatics.OfCurrentEngine.Get(_slot, _initial);
}
