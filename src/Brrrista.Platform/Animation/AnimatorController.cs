namespace Brrrista.Platform.Animation;

public enum AnimatorParameterType
{
    Bool,
    Trigger,
    Float,
    Int,
}

public enum ConditionMode
{
    /// <summary>A bool is true or a trigger is set.</summary>
    True,
    /// <summary>A bool is false or a trigger is not set.</summary>
    False,
    Greater,
    Less,
    Equals,
    NotEquals,
}

/// <summary>A named value the game sets and transitions test.</summary>
public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float Default = 0);

/// <summary>A state: a clip played at a speed. A state without a clip animates nothing for one second.</summary>
public sealed record AnimatorState(string Name, AnimationClip? Clip, float Speed = 1);

/// <summary>One test of a parameter; <see cref="Value"/> is used by the comparing modes.</summary>
public sealed record AnimatorCondition(string Parameter, ConditionMode Mode, float Value = 0);

/// <summary>
/// A way from one state (or from any state, <see cref="AnyState"/>) to another, taken when every
/// condition holds and, with an exit time, once the state's normalized time has passed it.
/// </summary>
public sealed record AnimatorTransition(string From, string To, IReadOnlyList<AnimatorCondition> Conditions, float? ExitTime = null, float Duration = 0)
{
    public const string AnyState = "Any";
}

/// <summary>
/// A state machine as data: parameters, states with clips, a default state and transitions. Loaded
/// from "animations/NAME" (file animations/NAME.controller.yaml) or made in code; shared by every
/// <see cref="Animator"/> that plays it.
/// </summary>
public sealed class AnimatorController
{
    readonly Dictionary<string, int> _stateIndex = new(StringComparer.Ordinal);
    readonly Dictionary<string, int> _paramIndex = new(StringComparer.Ordinal);

    /// <summary>Makes a controller; throws <see cref="ArgumentException"/> naming a missing state or parameter.</summary>
    public AnimatorController(string name, IEnumerable<AnimatorParameter> parameters, IEnumerable<AnimatorState> states, string? defaultState, IEnumerable<AnimatorTransition>? transitions = null)
    {
        Name = name;
        Parameters = parameters.ToArray();
        States = states.ToArray();
        Transitions = (transitions ?? []).ToArray();

        for (var i = 0; i < Parameters.Count; i++)
            if (!_paramIndex.TryAdd(Parameters[i].Name, i)) throw new AnimationDataException($"parameter '{Parameters[i].Name}' is declared twice", Parameters[i]);
        for (var i = 0; i < States.Count; i++)
        {
            if (!_stateIndex.TryAdd(States[i].Name, i)) throw new AnimationDataException($"state '{States[i].Name}' is declared twice", States[i]);
            if (!(States[i].Speed >= 0)) throw new AnimationDataException($"state '{States[i].Name}' has a negative speed", States[i]);
        }
        if (States.Count == 0) throw new AnimationDataException("a controller needs at least one state", this);

        if (string.IsNullOrEmpty(defaultState)) DefaultState = 0;
        else if (_stateIndex.TryGetValue(defaultState, out var d)) DefaultState = d;
        else throw new AnimationDataException($"the default state '{defaultState}' is not one of the states", this);

        Resolved = new ResolvedTransition[Transitions.Count];
        for (var i = 0; i < Transitions.Count; i++)
        {
            var t = Transitions[i];
            var from = -1;
            if (t.From != AnimatorTransition.AnyState && !_stateIndex.TryGetValue(t.From, out from))
                throw new AnimationDataException($"transition from '{t.From}': no such state", t);
            if (!_stateIndex.TryGetValue(t.To, out var to))
                throw new AnimationDataException($"transition to '{t.To}': no such state", t);
            if (t.Conditions.Count == 0 && t.ExitTime is null)
                throw new AnimationDataException($"transition {t.From} -> {t.To} has neither conditions nor an exit time", t);
            if (!(t.Duration >= 0)) throw new AnimationDataException($"transition {t.From} -> {t.To} has a negative duration", t);
            var conds = new ResolvedCondition[t.Conditions.Count];
            for (var c = 0; c < conds.Length; c++)
            {
                var cond = t.Conditions[c];
                if (!_paramIndex.TryGetValue(cond.Parameter, out var p))
                    throw new AnimationDataException($"transition {t.From} -> {t.To} tests '{cond.Parameter}', which is not a parameter", cond);
                var type = Parameters[p].Type;
                var fits = cond.Mode is ConditionMode.True or ConditionMode.False
                    ? type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger
                    : type is AnimatorParameterType.Float or AnimatorParameterType.Int;
                if (!fits) throw new AnimationDataException($"'{cond.Parameter}' is a {type.ToString().ToLowerInvariant()}: it cannot be tested with '{cond.Mode}'", cond);
                conds[c] = new ResolvedCondition(p, cond.Mode, cond.Value, type == AnimatorParameterType.Trigger);
            }
            Resolved[i] = new ResolvedTransition(from, to, conds, t.ExitTime ?? float.NaN, t.Duration);
        }
    }

    /// <summary>The asset name ("animations/TransitionImage") or the name given in code.</summary>
    public string Name { get; }

    public IReadOnlyList<AnimatorParameter> Parameters { get; }
    public IReadOnlyList<AnimatorState> States { get; }
    public IReadOnlyList<AnimatorTransition> Transitions { get; }

    /// <summary>Index of the state entered when an animator starts.</summary>
    public int DefaultState { get; }

    internal ResolvedTransition[] Resolved { get; }

    public int StateIndex(string state) => _stateIndex.TryGetValue(state, out var i) ? i : -1;

    public int ParameterIndex(string parameter) => _paramIndex.TryGetValue(parameter, out var i) ? i : -1;

    /// <summary>Reads controller data (the text of a .controller.yaml file); clips are found by name through the resolver.</summary>
    public static AnimatorController Parse(string yaml, string name, Func<string, AnimationClip> clips, string file = "(code)")
        => AnimationDataReader.ReadController(yaml, name, file, clips);

    internal readonly record struct ResolvedCondition(int Parameter, ConditionMode Mode, float Value, bool IsTrigger);

    internal sealed record ResolvedTransition(int From, int To, ResolvedCondition[] Conditions, float ExitTime, float Duration)
    {
        public bool HasExitTime => !float.IsNaN(ExitTime);
    }
}

/// <summary>Animation data that does not hold together; <see cref="Element"/> is the offending part.</summary>
public sealed class AnimationDataException(string message, object? element) : ArgumentException(message)
{
    public object? Element { get; } = element;
}
