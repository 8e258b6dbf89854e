/*
 * Turns the YAML text of animation clips and animator controllers into the objects that Animator
 * plays. The two Load methods map a name to a file, check that it exists and pass its text to
 * ReadClip or ReadController, which walk the root mapping and give each list item to a small
 * reader of its own. Those readers gather fields in whatever order they are written and test for
 * required ones after the loop; an unknown key is an error at its own line. A controller gets its
 * clips through a callback, which LoadController ties to the asset store. Nothing is kept between
 * calls.
 */
using System.Globalization;
using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Scenes;
using YamlDotNet.RepresentationModel;

namespace Brrrista.Platform.Animation;

/// <summary>Reads .anim.yaml and .controller.yaml files; every error names the file and line.</summary>
internal static class AnimationDataReader
{
    /// <summary>
    /// Serves both as the folder of the files and as the start of asset names. It is added only
    /// when missing, and the match is case-sensitive: "Bob" and "animations/Bob" give the same
    /// result, while "Animations/Bob" becomes "animations/Animations/Bob".
    /// </summary>
    const string Prefix = "animations/";
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>"animations/Bob" (or "Bob") to the file animations/Bob.{kind}.yaml.</summary>
    public static string FileOf(string name, string kind) =>
        (name.StartsWith(Prefix, StringComparison.Ordinal) ? name : Prefix + name) + "." + kind + ".yaml";

    /// <summary>The asset name of an animation written in a controller ("Bob" or "animations/Bob").</summary>
    public static string AssetName(string name) => name.StartsWith(Prefix, StringComparison.Ordinal) ? name : Prefix + name;

    /// <summary>
    /// Hands the store on to ReadClip, so sprite names used in the clip's keys are checked against
    /// it.
    /// </summary>
    public static AnimationClip LoadClip(AssetStore store, string name)
    {
        var file = FileOf(name, "anim");
        // ReadState relies on this exception type: it catches it and reports the controller line
        // that names the clip.
        if (!store.FileExists(file)) throw new FileNotFoundException($"{file} does not exist", file);
        return ReadClip(store.ReadText(file), AssetName(name), file, store);
    }

    public static AnimatorController LoadController(AssetStore store, string name)
    {
        var file = FileOf(name, "controller");
        if (!store.FileExists(file)) throw new FileNotFoundException($"{file} does not exist", file);
        // Clip names get the prefix before they reach the store, so both spellings ask for the
        // same asset. The store comes back to LoadClip through the loader that
        // AnimationSystem.Attach registers.
        return ReadController(store.ReadText(file), AssetName(name), file, clip => store.Load<AnimationClip>(AssetName(clip)));
    }

    // ---- clips ----

    public static AnimationClip ReadClip(string yaml, string name, string file, AssetStore? assets)
    {
        var root = YamlData.ReadMapping(yaml, file, "expected a mapping of fields");
        // Nullable so that a clip without a length can be told from one with length 0, which is
        // accepted.
        float? length = null;
        var loop = false;
        var curves = new List<AnimationCurve>();
        var events = new List<AnimationEvent>();
        // Runs parallel to the events list, index for index. An event's time can only be checked
        // once the length is known, and the length may be written after the events, so the lines
        // have to be kept until then.
        var eventLines = new List<long>();
        foreach (var (k, v) in root.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "length": length = Float(v, file); break;
                case "loop": loop = Bool(v, file); break;
                case "curves":
                    foreach (var c in Seq(v, file, "curves")) curves.Add(ReadCurve(c, file, assets));
                    break;
                case "events":
                    foreach (var e in Seq(v, file, "events"))
                    {
                        events.Add(ReadEvent(e, file));
                        eventLines.Add(e.Start.Line);
                    }
                    break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown key '{other}' (expected length, loop, curves, events)");
            }
        }
        if (length is not { } len) throw new SceneDataException(file, root.Start.Line, "a clip needs a 'length' in seconds");
        if (len < 0) throw new SceneDataException(file, root.Start.Line, "a clip's length cannot be negative");
        // Looking at the last key is enough, because ReadCurve refuses curves without keys or with
        // keys out of time order. The small tolerance absorbs rounding: in a 1 s clip a last key
        // at 1.00005 passes and one at 1.001 fails. No line is kept per curve, so the error points
        // at the start of the root mapping.
        foreach (var c in curves)
            if (c.Keys[^1].Time > len + 1e-4f)
                throw new SceneDataException(file, root.Start.Line, $"the curve '{c.PropertyName}' of '{c.Path}' has a key at {c.Keys[^1].Time} s, after the end ({len} s)");
        for (var i = 0; i < events.Count; i++)
            if (events[i].Time < 0 || events[i].Time > len + 1e-4f)
                throw new SceneDataException(file, eventLines[i], $"the event {events[i].Method} at {events[i].Time} s lies outside the clip (0..{len} s)");
        // Pulls events that passed only thanks to the tolerance back onto the end. Animator plays
        // each full pass of a looping clip up to exactly its length, so an event left at 1.00005
        // in a 1 s loop would never fire.
        for (var i = 0; i < events.Count; i++)
            if (events[i].Time > len) events[i] = new AnimationEvent(len, events[i].Method, events[i].Argument);
        return new AnimationClip(name, len, loop, curves, events);
    }

    /// <summary>
    /// Reads one animated property of one object. The path may be left out and then stays empty;
    /// the property and at least one key are required.
    /// </summary>
    static AnimationCurve ReadCurve(YamlNode node, string file, AssetStore? assets)
    {
        var map = Map(node, file, "a curve is { path, property, keys }");
        string path = "", property = "";
        YamlSequenceNode? keys = null;
        // Starts at the curve's own line so that a missing property still has a place to report,
        // then moves to the property's value once that is read.
        long propertyLine = node.Start.Line;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "path": path = Scalar(v, file); break;
                case "property": property = Scalar(v, file); propertyLine = v.Start.Line; break;
                // Only the list is taken here. ReadKey must know the property to tell how a value
                // is written, and the file may put the keys before the property.
                case "keys": keys = Seq(v, file, "keys"); break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown curve key '{other}' (expected path, property, keys)");
            }
        }
        if (!AnimationCurve.TryParseProperty(property, out var prop, out _))
            throw new SceneDataException(file, propertyLine, property.Length == 0
                ? "a curve needs a 'property'"
                : $"unknown property '{property}' (position[.x|.y|.z], anchoredPosition[.x|.y], size[.x|.y], scale[.x|.y], rotation, color, alpha, groupAlpha, active, sprite, fillAmount, enabled:Type)");
        if (keys is null || keys.Children.Count == 0) throw new SceneDataException(file, node.Start.Line, $"the curve '{property}' has no keys");

        var frames = new Keyframe[keys.Children.Count];
        for (var i = 0; i < frames.Length; i++)
        {
            var keyNode = keys.Children[i];
            frames[i] = ReadKey(keyNode, prop, file, assets);
            // Equal times are allowed: 0, 0.5, 0.5 passes, while 0, 0.5, 0.4 is refused at the
            // third key's line.
            if (i > 0 && frames[i].Time < frames[i - 1].Time)
                throw new SceneDataException(file, keyNode.Start.Line, $"keys must be in time order ({frames[i].Time} s comes after {frames[i - 1].Time} s)");
            if (frames[i].Time < 0) throw new SceneDataException(file, keyNode.Start.Line, "a key's time cannot be negative");
            // The first key sets the shape for the whole curve, so a position curve that begins
            // with [1, 2] cannot go on with [1, 2, 3].
            if (i > 0 && frames[i].Dimension != frames[0].Dimension)
                throw new SceneDataException(file, keyNode.Start.Line, $"this key is {AnimationCurve.ShapeName(frames[i].Dimension)} but the first is {AnimationCurve.ShapeName(frames[0].Dimension)}");
        }
        // The constructor makes checks of its own, but its exception knows nothing of the file, so
        // the message is passed on with the file and the line where the curve starts.
        try
        {
            return new AnimationCurve(path, property, frames);
        }
        catch (ArgumentException e)
        {
            throw new SceneDataException(file, node.Start.Line, e.Message);
        }
    }

    /// <summary>
    /// The curve's property decides how the value is read: a boolean, a sprite name, a colour, a
    /// list of numbers or a single number. The value is therefore held as a raw node until all
    /// fields have been seen.
    /// </summary>
    static Keyframe ReadKey(YamlNode node, AnimatedProperty prop, string file, AssetStore? assets)
    {
        var map = Map(node, file, "a key is { t, value, ease }");
        float? t = null;
        YamlNode? value = null;
        var ease = EaseType.Linear;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "t": case "time": t = Float(v, file); break;
                case "value": value = v; break;
                // The name is checked for every property, but on-off and sprite keys are built
                // without it, so there it has no effect on the key.
                case "ease": ease = ParseEase(v, file); break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown key field '{other}' (expected t, value, ease)");
            }
        }
        if (t is not { } time) throw new SceneDataException(file, node.Start.Line, "a key needs a time 't'");
        if (value is null) throw new SceneDataException(file, node.Start.Line, "a key needs a 'value'");
        switch (prop)
        {
            case AnimatedProperty.Active or AnimatedProperty.Enabled:
                return new Keyframe(time, Bool(value, file));
            case AnimatedProperty.Sprite:
                var spriteName = Scalar(value, file);
                // Without a store, sprite names are taken as they stand and not checked.
                if (assets is not null && !assets.IsKnownAsset(typeof(Sprite), spriteName))
                    throw new SceneDataException(file, value.Start.Line, $"sprite '{spriteName}' does not exist");
                return new Keyframe(time, null, spriteName);
            case AnimatedProperty.Color:
                return new Keyframe(time, ValueConverter.ParseColor(value, file), ease);
            case AnimatedProperty.Position or AnimatedProperty.AnchoredPosition or AnimatedProperty.Size or AnimatedProperty.Scale:
                // A lone number is accepted for scale only, and the key then holds that one
                // number, not a vector.
                if (value is YamlScalarNode)
                {
                    if (prop != AnimatedProperty.Scale) throw new SceneDataException(file, value.Start.Line, "expected a list [x, y]" + (prop == AnimatedProperty.Position ? " or [x, y, z]" : ""));
                    return new Keyframe(time, Float(value, file), ease);
                }
                // Anything that is not a list, such as a mapping, counts as 0 and so ends in the
                // error below.
                var count = value is YamlSequenceNode s ? s.Children.Count : 0;
                // The "or" belongs to the pattern, not to the whole condition: three values are
                // accepted for Position and Scale, while AnchoredPosition and Size take exactly
                // two.
                if (count == 2 || (count == 3 && prop is AnimatedProperty.Position or AnimatedProperty.Scale))
                {
                    var v3 = ValueConverter.ParseVector3(value, file);
                    // The parser returns three components in either case. Two written values must
                    // stay a Vector2, since ReadCurve compares the dimensions of the keys: [3, 4]
                    // becomes (3, 4), not (3, 4, 0).
                    return count == 2 ? new Keyframe(time, new Vector2(v3.X, v3.Y), ease) : new Keyframe(time, v3, ease);
                }
                throw new SceneDataException(file, value.Start.Line, prop is AnimatedProperty.Position or AnimatedProperty.Scale ? "expected [x, y] or [x, y, z]" : "expected [x, y]");
            default:
                return new Keyframe(time, Float(value, file), ease);
        }
    }

    /// <summary>
    /// Compares with the enum's names, ignoring case, so "easein" works. Enum.TryParse would also
    /// accept numbers such as "2"; this loop refuses them.
    /// </summary>
    static EaseType ParseEase(YamlNode v, string file)
    {
        var s = Scalar(v, file);
        foreach (var e in Enum.GetValues<EaseType>())
            if (string.Equals(e.ToString(), s, StringComparison.OrdinalIgnoreCase)) return e;
        throw new SceneDataException(file, v.Start.Line, $"unknown ease '{s}' (linear, step, easeIn, easeOut, easeInOut, easeOutBack, easeInBack, easeOutBounce, easeOutElastic)");
    }

    /// <summary>
    /// Checks only that a time and a method are present. Whether the time lies inside the clip is
    /// left to ReadClip, which knows the length. Without 'arg' the argument is null.
    /// </summary>
    static AnimationEvent ReadEvent(YamlNode node, string file)
    {
        var map = Map(node, file, "an event is { t, method, arg }");
        float? t = null;
        string? method = null;
        object? arg = null;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "t": case "time": t = Float(v, file); break;
                case "method": method = Scalar(v, file); break;
                case "arg": arg = ScalarValue(v, file); break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown event field '{other}' (expected t, method, arg)");
            }
        }
        if (t is null) throw new SceneDataException(file, node.Start.Line, "an event needs a time 't'");
        if (string.IsNullOrEmpty(method)) throw new SceneDataException(file, node.Start.Line, "an event needs a 'method'");
        return new AnimationEvent(t.Value, method, arg);
    }

    static object ScalarValue(YamlNode n, string file) =>
        n is YamlScalarNode s ? YamlData.PlainValue(s) : throw new SceneDataException(file, n.Start.Line, "an event's 'arg' is a single value");

    // ---- controllers ----

    public static AnimatorController ReadController(string yaml, string name, string file, Func<string, AnimationClip> clips)
    {
        var root = YamlData.ReadMapping(yaml, file, "expected a mapping of fields");
        // Keyed by object identity, so elements that compare equal still keep a line each.
        var lines = new Dictionary<object, long>(ReferenceEqualityComparer.Instance);
        var parameters = new List<AnimatorParameter>();
        var states = new List<AnimatorState>();
        var transitions = new List<AnimatorTransition>();
        string? defaultState = null;
        foreach (var (k, v) in root.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "parameters":
                    foreach (var p in Seq(v, file, "parameters")) parameters.Add(Remember(lines, ReadParameter(p, file), p));
                    break;
                case "defaultState": defaultState = Scalar(v, file); break;
                case "states":
                    foreach (var s in Seq(v, file, "states")) states.Add(Remember(lines, ReadState(s, file, clips), s));
                    break;
                case "transitions":
                    // The same dictionary goes down into ReadTransition, so that the conditions
                    // inside a transition are recorded with their own lines as well.
                    foreach (var t in Seq(v, file, "transitions")) transitions.Add(Remember(lines, ReadTransition(t, file, lines), t));
                    break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown key '{other}' (expected parameters, defaultState, states, transitions)");
            }
        }
        // The constructor sees all the elements together, and its exception can carry the one at
        // fault. That element is looked up to find its line; if there is none, or it was not
        // recorded, the start of the root mapping is used.
        try
        {
            return new AnimatorController(name, parameters, states, defaultState, transitions);
        }
        catch (AnimationDataException e)
        {
            var line = e.Element is not null && lines.TryGetValue(e.Element, out var l) ? l : root.Start.Line;
            throw new SceneDataException(file, line, e.Message);
        }
    }

    /// <summary>
    /// Returns the item so that recording the line and adding to a list fit in one expression.
    /// </summary>
    static T Remember<T>(Dictionary<object, long> lines, T item, YamlNode node) where T : notnull
    {
        lines[item] = node.Start.Line;
        return item;
    }

    static AnimatorParameter ReadParameter(YamlNode node, string file)
    {
        var map = Map(node, file, "a parameter is { name, type, default }");
        string? name = null;
        AnimatorParameterType? type = null;
        YamlNode? def = null;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "name": name = Scalar(v, file); break;
                case "type":
                    var s = Scalar(v, file);
                    type = s.ToLowerInvariant() switch
                    {
                        "bool" => AnimatorParameterType.Bool,
                        "trigger" => AnimatorParameterType.Trigger,
                        "float" => AnimatorParameterType.Float,
                        "int" => AnimatorParameterType.Int,
                        _ => throw new SceneDataException(file, v.Start.Line, $"unknown parameter type '{s}' (bool, trigger, float, int)"),
                    };
                    break;
                // Kept as a raw node, because the type that decides how to read it may come later
                // in the mapping.
                case "default": def = v; break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown parameter field '{other}' (expected name, type, default)");
            }
        }
        if (string.IsNullOrEmpty(name)) throw new SceneDataException(file, node.Start.Line, "a parameter needs a 'name'");
        if (type is not { } t) throw new SceneDataException(file, node.Start.Line, $"parameter '{name}' needs a 'type'");
        // All types end up as one float, which is how Animator holds parameter values: true
        // becomes 1, a missing default 0. Whole numbers are exact up to 16,777,216; 16,777,217 is
        // rounded to that.
        var value = def is null ? 0f : t switch
        {
            AnimatorParameterType.Bool or AnimatorParameterType.Trigger => Bool(def, file) ? 1f : 0f,
            AnimatorParameterType.Int => WholeNumber(def, file),
            _ => Float(def, file),
        };
        return new AnimatorParameter(name, t, value);
    }

    static AnimatorState ReadState(YamlNode node, string file, Func<string, AnimationClip> clips)
    {
        var map = Map(node, file, "a state is { name, clip, speed }");
        string? name = null;
        // A state may go without a clip. Animator then applies no pose and counts the state as 1
        // second long.
        AnimationClip? clip = null;
        var speed = 1f;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "name": name = Scalar(v, file); break;
                case "clip":
                    var clipName = Scalar(v, file);
                    // The order of the handlers matters. An error in the clip's data already names
                    // its own file and line and must pass unchanged; a missing clip file is
                    // reported at this controller's line, and any other failure is wrapped with
                    // its message. The general handler would otherwise swallow the first two.
                    try { clip = clips(clipName); }
                    catch (SceneDataException) { throw; }
                    catch (FileNotFoundException) { throw new SceneDataException(file, v.Start.Line, $"animation '{clipName}' does not exist ({FileOf(clipName, "anim")})"); }
                    catch (Exception e) { throw new SceneDataException(file, v.Start.Line, $"animation '{clipName}' could not be loaded: {e.Message}"); }
                    break;
                case "speed": speed = Float(v, file); break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown state field '{other}' (expected name, clip, speed)");
            }
        }
        if (string.IsNullOrEmpty(name)) throw new SceneDataException(file, node.Start.Line, "a state needs a 'name'");
        return new AnimatorState(name, clip, speed);
    }

    /// <summary>
    /// Reads one arrow between states. Names are only checked for being present here, not for
    /// matching a state.
    /// </summary>
    static AnimatorTransition ReadTransition(YamlNode node, string file, Dictionary<object, long> lines)
    {
        var map = Map(node, file, "a transition is { from, to, conditions, exitTime, duration }");
        string? from = null, to = null;
        // Animator requires all of them to hold, so an empty list never blocks the transition.
        var conditions = new List<AnimatorCondition>();
        // Null says that no exit time was written, which is not the same as 0. Animator compares
        // exit times with normalized time, so 0.5 means halfway through the clip, not half a
        // second.
        float? exitTime = null;
        // With 0 the new state replaces the old one at once; a positive number of seconds gives a
        // cross-fade.
        var duration = 0f;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "from": from = Scalar(v, file); break;
                case "to": to = Scalar(v, file); break;
                case "conditions":
                    foreach (var c in Seq(v, file, "conditions")) conditions.Add(Remember(lines, ReadCondition(c, file), c));
                    break;
                case "exitTime": exitTime = Float(v, file); break;
                case "duration": duration = Float(v, file); break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown transition field '{other}' (expected from, to, conditions, exitTime, duration)");
            }
        }
        if (string.IsNullOrEmpty(from)) throw new SceneDataException(file, node.Start.Line, "a transition needs 'from' (a state or Any)");
        if (string.IsNullOrEmpty(to)) throw new SceneDataException(file, node.Start.Line, "a transition needs 'to'");
        return new AnimatorTransition(from, to, conditions, exitTime, duration);
    }

    static AnimatorCondition ReadCondition(YamlNode node, string file)
    {
        var map = Map(node, file, "a condition is { param, mode, value }");
        string? param = null;
        // Lets a condition consist of its parameter alone: { param: Jump } holds while Jump is not
        // 0. The true and false modes ignore 'value'; the other four compare with it, or with 0
        // when it is left out.
        var mode = ConditionMode.True;
        var value = 0f;
        foreach (var (k, v) in map.Children)
        {
            switch (YamlData.Key(k, file))
            {
                case "param": case "parameter": param = Scalar(v, file); break;
                case "mode":
                    var s = Scalar(v, file);
                    mode = s.ToLowerInvariant() switch
                    {
                        "true" => ConditionMode.True,
                        "false" => ConditionMode.False,
                        "greater" => ConditionMode.Greater,
                        "less" => ConditionMode.Less,
                        "equals" => ConditionMode.Equals,
                        "notequals" => ConditionMode.NotEquals,
                        _ => throw new SceneDataException(file, v.Start.Line, $"unknown condition mode '{s}' (true, false, greater, less, equals, notEquals)"),
                    };
                    break;
                case "value": value = Float(v, file); break;
                case var other: throw new SceneDataException(file, k.Start.Line, $"unknown condition field '{other}' (expected param, mode, value)");
            }
        }
        if (string.IsNullOrEmpty(param)) throw new SceneDataException(file, node.Start.Line, "a condition needs a 'param'");
        return new AnimatorCondition(param, mode, value);
    }

    // ---- YAML helpers ----


    static string Scalar(YamlNode n, string file) => n is YamlScalarNode s ? s.Value ?? "" : throw new SceneDataException(file, n.Start.Line, "expected a single value");

    static float Float(YamlNode n, string file) => ValueConverter.ParseFloat(n, file);

    static bool Bool(YamlNode n, string file) => ValueConverter.ParseBool(n, file);

    /// <summary>
    /// Accepts a sign and surrounding spaces, whatever the system's culture. "1.5" and numbers
    /// beyond the int range, such as 3000000000, are errors and are not rounded or cut.
    /// </summary>
    static int WholeNumber(YamlNode n, string file)
    {
        var s = Scalar(n, file);
        return int.TryParse(s, NumberStyles.Integer, Inv, out var i) ? i : throw new SceneDataException(file, n.Start.Line, $"'{s}' is not a whole number");
    }

    /// <summary>
    /// The shape text serves as the whole error message, so callers describe the expected fields in
    /// it.
    /// </summary>
    static YamlMappingNode Map(YamlNode n, string file, string shape) => n as YamlMappingNode ?? throw new SceneDataException(file, n.Start.Line, shape);

    static YamlSequenceNode Seq(YamlNode n, string file, string what)
    {
        if (n is YamlSequenceNode s) return s;
        // A key with nothing after it, such as "events:", counts as an empty list, so a section
        // can be left blank. For a curve's keys this still ends in the "has no keys" error. The
        // match is exact: "Null" is refused.
        if (n is YamlScalarNode { Value: "" or "~" or "null" }) return new YamlSequenceNode();
        throw new SceneDataException(file, n.Start.Line, $"'{what}' must be a list");
    }
}
