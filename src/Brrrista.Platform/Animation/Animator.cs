using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: the current state's clip is applied each
/// frame in the animation phase, transitions follow the parameters, and clip events call methods by
/// name on this object's components. Enabling (or reactivating) it starts again from the default
/// state with the parameters at their defaults, and shows that state's first frame at once.
/// </summary>
public sealed class Animator : Component
{
    AnimatorController? _controller;
    float[]? _values;
    ClipBinding?[]? _bindings;
    HashSet<string>? _warned;
    AnimationSystem? _system;

    int _state = -1;
    float _time;          // seconds into the clip; wrapped for looping clips
    int _loops;
    bool _fromStart;      // the next advance includes t = 0 (events at the very start)
    bool _inTransition;
    float _fadeElapsed, _fadeDuration;
    bool _running;
    int _generation;      // changes on every state entry and stop: events and poses check it to bail out

    /// <summary>The state machine played; changing it restarts from its default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            _values = null;
            _bindings = null;
            if (_system is not null) Restart();
        }
    }

    /// <summary>Advance with real time, so the animation runs while the time scale is 0 (pop-ups).</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Multiplies the speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state playing; during a cross-fade, the state being faded in. "" when not playing.</summary>
    public string CurrentState => _running ? _controller!.States[_state].Name : "";

    /// <summary>Time in the current state in clip lengths (1.5 = halfway through the second pass).</summary>
    public float NormalizedTime => _running ? Normalized() : 0f;

    public bool IsInTransition => _running && _inTransition;

    /// <summary>True while it plays: active, enabled and with a controller. Otherwise it poses nothing and ignores states asked for.</summary>
    public bool IsPlaying => _running;

    public bool HasState(string state) => _controller is not null && _controller.StateIndex(state) >= 0;

    // ---- lifecycle ----

    protected internal override void OnEnable()
    {
        _system = Engine.GetModule<AnimationSystem>();
        _system?.Add(this);
        Restart();
    }

    protected internal override void OnDisable()
    {
        _system?.Remove(this);
        _system = null;
        Stop();
    }

    protected internal override void OnCopied()
    {
        _values = null;
        _bindings = null;
        _warned = null;
        _system = null;
        _state = -1;
        _running = false;
        _inTransition = false;
        _generation = 0;
    }

    void Stop()
    {
        _running = false;
        _inTransition = false;
        _state = -1;
        _generation++;
    }

    void Restart()
    {
        Stop();
        if (_controller is null) return;
        _values ??= new float[_controller.Parameters.Count];
        for (var i = 0; i < _values.Length; i++) _values[i] = _controller.Parameters[i].Default;
        _running = true;
        Enter(_controller.DefaultState, 0f);
        ApplyPose();
    }

    // ---- playing ----

    /// <summary>Jumps to a state at a normalized time (0 = its start, whose events fire with the next advance).</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var index = StateOrWarn(state);
        if (index < 0) return;
        _inTransition = false;
        Enter(index, normalizedTime);
        ApplyPose();
    }

    /// <summary>Blends from the current pose into a state over that many seconds.</summary>
    public void CrossFade(string state, float seconds)
    {
        if (seconds <= 0f)
        {
            Play(state);
            return;
        }
        var index = StateOrWarn(state);
        if (index >= 0) BeginTransition(index, seconds, insideStep: false);
    }

    int StateOrWarn(string state)
    {
        if (!_running)
        {
            WarnOnce("!play", $"Animator on {SceneObject.Path} is not playing (inactive, disabled or without a controller); '{state}' is ignored");
            return -1;
        }
        var index = _controller!.StateIndex(state);
        if (index < 0) WarnOnce("state:" + state, $"Animator on {SceneObject.Path}: {_controller.Name} has no state '{state}'");
        return index;
    }

    // ---- parameters ----

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name) != 0f;
    public void SetTrigger(string name) => Set(name, 1f);
    public void ResetTrigger(string name) => Set(name, 0f);
    public void SetFloat(string name, float value) => Set(name, value);
    public float GetFloat(string name) => Get(name);
    public void SetInteger(string name, int value) => Set(name, value);
    public int GetInteger(string name) => (int)Get(name);

    void Set(string name, float value)
    {
        var i = ParameterOrWarn(name);
        if (i >= 0) _values![i] = value;
    }

    float Get(string name)
    {
        var i = ParameterOrWarn(name);
        return i >= 0 ? _values![i] : 0f;
    }

    int ParameterOrWarn(string name)
    {
        if (_controller is null)
        {
            WarnOnce("!controller", $"Animator on {SceneObject.Path} has no controller; parameter '{name}' is ignored");
            return -1;
        }
        var i = _controller.ParameterIndex(name);
        if (i < 0)
        {
            WarnOnce("param:" + name, $"Animator on {SceneObject.Path}: {_controller.Name} has no parameter '{name}'");
            return -1;
        }
        _values ??= DefaultValues(_controller);
        return i;
    }

    static float[] DefaultValues(AnimatorController c)
    {
        var v = new float[c.Parameters.Count];
        for (var i = 0; i < v.Length; i++) v[i] = c.Parameters[i].Default;
        return v;
    }

    void WarnOnce(string key, string message)
    {
        _warned ??= new HashSet<string>(StringComparer.Ordinal);
        if (_warned.Add(key)) Log.Warning(message);
    }

    // ---- the frame ----

    /// <summary>Advances by one frame's time: events, pose, then at most one transition.</summary>
    internal void Step(float dt)
    {
        if (!_running) return;
        var gen = _generation;
        var state = _controller!.States[_state];
        var scaled = dt * Speed;
        if (!(scaled > 0f)) scaled = 0f;
        var prevNorm = Normalized();
        var fromStart = _fromStart;
        _fromStart = false;

        Advance(state.Clip, scaled * state.Speed, fromStart);
        if (gen != _generation) return;

        if (_inTransition) _fadeElapsed += scaled;
        ApplyPose();
        if (gen != _generation) return;
        if (_inTransition && _fadeElapsed >= _fadeDuration) _inTransition = false;
        if (!_inTransition) TryTransitions(prevNorm, fromStart);
    }

    void Advance(AnimationClip? clip, float delta, bool fromStart)
    {
        var len = clip?.Length ?? 1f;
        var loop = clip is { Loop: true } && len > 0f;
        var lo = _time;
        var hi = lo + delta;
        var wraps = 0;
        if (loop && hi >= len)
        {
            wraps = (int)(hi / len);
            _time = hi - wraps * len;
            if (_time >= len) { _time -= len; wraps++; } // rounding at the seam
            if (_time < 0f) _time = 0f;
            _loops += wraps;
        }
        else _time = hi;

        if (clip is null || clip.EventArray.Length == 0) return;
        if (!loop)
        {
            FireEvents(clip.EventArray, lo, hi, fromStart);
            return;
        }
        // each pass through the seam: the rest of this pass, then the next from its start
        var gen = _generation;
        for (var pass = 0; pass <= wraps; pass++)
        {
            var end = pass < wraps ? len : _time;
            if (!FireEvents(clip.EventArray, lo, end, fromStart) || gen != _generation) return;
            lo = 0f;
            fromStart = true;
        }
    }

    /// <summary>Fires the events in (from, to], or [from, to] when inclusive; false when one of them changed the state.</summary>
    bool FireEvents(AnimationEvent[] events, float from, float to, bool inclusive)
    {
        var gen = _generation;
        for (var i = 0; i < events.Length; i++)
        {
            var e = events[i];
            if (e.Time > to) break;
            if (e.Time < from || (e.Time == from && !inclusive)) continue;
            SceneObject.SendMessage(e.Method, e.Argument, requireReceiver: true);
            if (gen != _generation) return false;
        }
        return true;
    }

    void ApplyPose()
    {
        if (!_running) return;
        var binding = BindingFor(_state);
        if (binding is null) return;
        var clip = binding.Clip;
        var t = clip.Loop ? _time : Math.Min(_time, clip.Length);
        var weight = _inTransition ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
        binding.Apply(t, weight, Engine);
    }

    void TryTransitions(float prevNorm, bool fromStart)
    {
        var c = _controller!;
        var norm = Normalized();
        var loop = c.States[_state].Clip is { Loop: true };
        var values = _values!;
        var transitions = c.Resolved;
        for (var i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (t.From >= 0 ? t.From != _state : t.To == _state) continue; // "Any" never restarts the state it is in
            if (t.HasExitTime && !ExitTimePassed(t.ExitTime, prevNorm, norm, loop, fromStart)) continue;
            var conditions = t.Conditions;
            var holds = true;
            for (var k = 0; k < conditions.Length && holds; k++) holds = Holds(conditions[k], values[conditions[k].Parameter]);
            if (!holds) continue;
            for (var k = 0; k < conditions.Length; k++)
                if (conditions[k].IsTrigger) values[conditions[k].Parameter] = 0f;
            BeginTransition(t.To, t.Duration, insideStep: true);
            return;
        }
    }

    static bool Holds(in AnimatorController.ResolvedCondition c, float v) => c.Mode switch
    {
        ConditionMode.True => v != 0f,
        ConditionMode.False => v == 0f,
        ConditionMode.Greater => v > c.Value,
        ConditionMode.Less => v < c.Value,
        ConditionMode.Equals => v == c.Value,
        _ => v != c.Value,
    };

    static bool ExitTimePassed(float exit, float prevNorm, float norm, bool loop, bool fromStart)
    {
        if (!loop || exit >= 1f) return norm >= exit;
        // looping: once per pass, when the position in the pass crosses the exit time
        var before = fromStart ? -1e-6f : prevNorm;
        return MathF.Floor(norm - exit) > MathF.Floor(before - exit);
    }

    void BeginTransition(int to, float duration, bool insideStep)
    {
        if (duration > 0f)
        {
            BindingFor(to)?.CaptureFrom();
            _inTransition = true;
            _fadeElapsed = 0f;
            _fadeDuration = duration;
        }
        else _inTransition = false;
        Enter(to, 0f);
        if (!insideStep) return;

        // inside the frame: the new state starts now, with its first frame and its events at 0
        var gen = _generation;
        if (!_inTransition) ApplyPose();
        if (gen != _generation) return;
        _fromStart = false;
        var clip = _controller!.States[to].Clip;
        if (clip is not null) FireEvents(clip.EventArray, 0f, 0f, inclusive: true);
    }

    void Enter(int state, float normalizedTime)
    {
        _state = state;
        _generation++;
        var clip = _controller!.States[state].Clip;
        var len = clip?.Length ?? 1f;
        var n = Math.Max(0f, normalizedTime);
        if (clip is { Loop: true } && len > 0f)
        {
            _loops = (int)MathF.Floor(n);
            _time = (n - _loops) * len;
        }
        else
        {
            _loops = 0;
            _time = n * len;
        }
        _fromStart = n == 0f;
    }

    float Normalized()
    {
        var clip = _controller!.States[_state].Clip;
        var len = clip?.Length ?? 1f;
        return len > 0f ? _loops + _time / len : 1f;
    }

    ClipBinding? BindingFor(int state)
    {
        var c = _controller!;
        var clip = c.States[state].Clip;
        if (clip is null) return null;
        _bindings ??= new ClipBinding?[c.States.Count];
        if (_bindings[state] is { } b) return b;
        // states that share a clip share its binding
        for (var i = 0; i < _bindings.Length; i++)
            if (_bindings[i] is { } other && ReferenceEquals(other.Clip, clip)) return _bindings[state] = other;
        return _bindings[state] = ClipBinding.Bind(clip, SceneObject);
    }
}
