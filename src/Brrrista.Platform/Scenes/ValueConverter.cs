/*
 * Converts YAML nodes into values for typed fields, with Convert choosing a branch from the target
 * type. The Parse methods and list branches read nodes through two gatekeepers, Scalar and Items,
 * while lists and mappings lead back into conversion for their contents. References to scene
 * objects cannot be answered on the spot: they are queued on the BuildContext, Convert returns
 * ReferencePending.Value, and the assignLater callback delivers the object afterwards. Callers
 * must therefore test the result for that marker before storing it. Input of the wrong shape
 * raises a SceneDataException carrying the file and the node's line.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using YamlDotNet.RepresentationModel;

namespace Brrrista.Platform.Scenes;

/// <summary>Turns YAML values into field values: numbers, vectors, colours, enums, assets, references, lists.</summary>
internal static class ValueConverter
{
    /// <summary>
    /// Parsing ignores the machine's regional settings, so "1.5" reads the same where the decimal
    /// sign is a comma.
    /// </summary>
    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// Matching is case-sensitive and limited to the spellings listed: "True" passes, "TRUE"
    /// throws.
    /// </summary>
    public static bool ParseBool(YamlNode n, string file) => Scalar(n, file) switch
    {
        "true" or "True" or "yes" or "1" => true,
        "false" or "False" or "no" or "0" => false,
        var s => throw new SceneDataException(file, n.Start.Line, $"'{s}' is not true or false"),
    };

    public static float ParseFloat(YamlNode n, string file)
    {
        var s = Scalar(n, file);
        // The Float style takes a sign, a decimal point and an exponent but no thousands
        // separators: "1e3" gives 1000, "1,000" throws.
        return float.TryParse(s, NumberStyles.Float, Inv, out var f) ? f : throw new SceneDataException(file, n.Start.Line, $"'{s}' is not a number");
    }

    public static Vector2 ParseVector2(YamlNode n, string file)
    {
        // A single number fills both components, so 2 becomes (2, 2).
        if (n is YamlScalarNode) { var f = ParseFloat(n, file); return new Vector2(f); }
        var items = Items(n, file, 2, 2);
        return new Vector2(ParseFloat(items[0], file), ParseFloat(items[1], file));
    }

    public static Vector3 ParseVector3(YamlNode n, string file)
    {
        if (n is YamlScalarNode) { var f = ParseFloat(n, file); return new Vector3(f); }
        // Two items are enough here, with z falling back to 0: [1, 2] becomes (1, 2, 0), whereas
        // the scalar 2 above becomes (2, 2, 2).
        var items = Items(n, file, 2, 3);
        return new Vector3(ParseFloat(items[0], file), ParseFloat(items[1], file), items.Count > 2 ? ParseFloat(items[2], file) : 0);
    }

    public static Color ParseColor(YamlNode n, string file)
    {
        if (n is YamlScalarNode s)
        {
            // FromHex knows nothing of the scene, so its FormatException is rethrown with the file
            // and line attached.
            try { return Color.FromHex(s.Value ?? ""); }
            catch (FormatException e) { throw new SceneDataException(file, n.Start.Line, e.Message); }
        }
        var items = Items(n, file, 3, 4);
        // The fourth item may be left out, which gives 1.
        return new Color(ParseFloat(items[0], file), ParseFloat(items[1], file), ParseFloat(items[2], file), items.Count > 3 ? ParseFloat(items[3], file) : 1);
    }

    static string Scalar(YamlNode n, string file) =>
        n is YamlScalarNode s ? s.Value ?? "" : throw new SceneDataException(file, n.Start.Line, "expected a single value");

    /// <summary>
    /// The count is checked here, so callers may index below min freely; items from min up to max
    /// need a Count test first.
    /// </summary>
    static IList<YamlNode> Items(YamlNode n, string file, int min, int max)
    {
        if (n is not YamlSequenceNode seq || seq.Children.Count < min || seq.Children.Count > max)
            throw new SceneDataException(file, n.Start.Line, min == max ? $"expected a list of {min} numbers" : $"expected a list of {min} to {max} numbers");
        return seq.Children;
    }

    /// <summary>Converts a node to a value of the type, or queues a reference to be resolved later.</summary>
    public static object? Convert(YamlNode n, Type t, BuildContext ctx, Action<object?> assignLater)
    {
        var file = ctx.File;
        // Must come before the string branch, which would otherwise return the text "null". Value
        // types cannot hold null, so for them the node falls through to their own parser.
        if (n is YamlScalarNode { Value: "null" or "~" } && !t.IsValueType) return null;
        if (t == typeof(string)) return Scalar(n, file);
        if (t == typeof(int))
        {
            var s = Scalar(n, file);
            return int.TryParse(s, NumberStyles.Integer, Inv, out var i) ? i : throw new SceneDataException(file, n.Start.Line, $"'{s}' is not a whole number");
        }
        if (t == typeof(float)) return ParseFloat(n, file);
        if (t == typeof(double)) return (double)ParseFloat(n, file);
        if (t == typeof(bool)) return ParseBool(n, file);
        if (t == typeof(Vector2)) return ParseVector2(n, file);
        if (t == typeof(Vector3)) return ParseVector3(n, file);
        if (t == typeof(Color)) return ParseColor(n, file);
        if (t == typeof(RectF))
        {
            var it = Items(n, file, 4, 4);
            return new RectF(ParseFloat(it[0], file), ParseFloat(it[1], file), ParseFloat(it[2], file), ParseFloat(it[3], file));
        }
        if (t.IsEnum)
        {
            var s = Scalar(n, file);
            return Enum.TryParse(t, s, ignoreCase: true, out var e)
                ? e
                : throw new SceneDataException(file, n.Start.Line, $"'{s}' is not one of {string.Join(", ", Enum.GetNames(t))}");
        }
        // An interface field counts as a reference, except for IList and IReadOnlyList, which are
        // interfaces too and would otherwise be read as a path instead of reaching ReadList.
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t) || t.IsInterface && !IsListType(t))
        {
            var path = Scalar(n, file);
            ctx.QueueReference(path, t, n.Start.Line, assignLater);
            return ReferencePending.Value;
        }
        if (t == typeof(SceneEvent)) return ReadEvent(n, ctx);
        if (t.IsArray || IsListType(t)) return ReadList(n, t, ctx, assignLater);
        // Asked before the mapping branch, so a loadable type is read as an asset name even if it
        // could also be constructed.
        if (ctx.Engine.Assets.CanLoad(t))
        {
            var name = Scalar(n, file);
            return ctx.LoadAsset(t, name, n.Start.Line);
        }
        // A class needs a public parameterless constructor. The last alternative admits structs
        // without one, because GetConstructor finds nothing for them although CreateInstance can
        // still make a zeroed instance.
        if (n is YamlMappingNode map && (t.IsClass || t.IsValueType) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null || t.IsValueType && n is YamlMappingNode)
        {
            var obj = Activator.CreateInstance(t)!;
            // A struct is boxed in obj, so the fields have to be set on this very box to show up
            // in the returned value.
            MemberBinder.Apply(obj, (YamlMappingNode)n, ctx, boxedTarget: null);
            return obj;
        }
        throw new SceneDataException(file, n.Start.Line, $"cannot read a value of type {t.Name}");
    }

    static bool IsListType(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() is var g && (g == typeof(List<>) || g == typeof(IList<>) || g == typeof(IReadOnlyList<>));

    static object ReadList(YamlNode n, Type t, BuildContext ctx, Action<object?> assignLater)
    {
        if (n is not YamlSequenceNode seq) throw new SceneDataException(ctx.File, n.Start.Line, "expected a list");
        var elem = t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elem))!;
        object? result = null;
        // Counts elements still waiting for a reference. For two references it reaches 2; the
        // first callback fills its slot and leaves 1, the second leaves 0 and hands over the
        // finished list.
        var pending = 0;
        for (var i = 0; i < seq.Children.Count; i++)
        {
            // The callback runs after the loop has moved on, and all iterations share i, so each
            // needs its own copy.
            var index = i;
            // Reserves the slot before converting, so a late reference lands in its original
            // position. A value type needs a default instance, since its list rejects null.
            list.Add(elem.IsValueType ? Activator.CreateInstance(elem) : null);
            var v = Convert(seq.Children[i], elem, ctx, resolved =>
            {
                list[index] = resolved;
                // assigned again once complete: arrays are copies, and a get-only list took its items already
                if (--pending == 0) assignLater(t.IsArray ? ToArray(list, elem) : list);
            });
            // The count rises only once Convert has returned, so a queued callback must not run
            // during that call.
            if (ReferenceEquals(v, ReferencePending.Value)) pending++;
            else list[index] = v;
        }
        // May still have null slots for pending references; the callback passes on the completed
        // list, or a fresh array.
        result = t.IsArray ? ToArray(list, elem) : list;
        return result;
    }

    /// <summary>
    /// The element type is known only at run time, hence the untyped Array. Each call makes a
    /// separate copy that later changes to the list do not reach.
    /// </summary>
    static Array ToArray(IList list, Type elem)
    {
        var a = Array.CreateInstance(elem, list.Count);
        list.CopyTo(a, 0);
        return a;
    }

    static SceneEvent ReadEvent(YamlNode n, BuildContext ctx)
    {
        var ev = new SceneEvent();
        if (n is not YamlSequenceNode seq) throw new SceneDataException(ctx.File, n.Start.Line, "an event is a list of { target, method, arg }");
        foreach (var item in seq)
        {
            if (item is not YamlMappingNode m) throw new SceneDataException(ctx.File, item.Start.Line, "an event call is { target: path, method: name, arg: value }");
            // Declared inside the loop so that the queued callbacks below fill in the call they
            // belong to.
            var call = new SceneEvent.Call();
            foreach (var (k, v) in m.Children)
            {
                switch (YamlData.Key(k, ctx.File))
                {
                    case "target": ctx.QueueReference(Scalar(v, ctx.File), typeof(SceneObject), v.Start.Line, o => call.Target = (SceneObject?)o); break;
                    case "method": call.Method = Scalar(v, ctx.File); break;
                    // Quoting decides the argument's type: 5 arrives as an int, "5" as text.
                    case "arg": call.Argument = YamlData.PlainValue(v as YamlScalarNode ?? throw new SceneDataException(ctx.File, v.Start.Line, "an event argument is a single value")); break;
                    case "argObject": ctx.QueueReference(Scalar(v, ctx.File), typeof(SceneObject), v.Start.Line, o => call.Argument = o); break;
                    case var other: throw new SceneDataException(ctx.File, k.Start.Line, $"unknown event key '{other}'");
                }
            }
            // Checked after the whole mapping is read, because the keys may come in any order.
            if (call.Method.Length == 0) throw new SceneDataException(ctx.File, item.Start.Line, "an event call needs a 'method'");
            ctx.CheckEventMethod(call, item.Start.Line);
            ev.Calls.Add(call);
        }
        return ev;
    }
}

/// <summary>Marks a value that arrives once references are resolved.</summary>
internal sealed class ReferencePending
{
    /// <summary>
    /// Compared by reference, and distinct from null, which is a real result for a field set to
    /// null.
    /// </summary>
    public static readonly ReferencePending Value = new();
}
