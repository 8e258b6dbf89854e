/*
 * Writes the entries of a YAML mapping into an object's fields and properties by reflection. Apply
 * looks up each key with Find, has ValueConverter turn the node into the member's type and stores
 * the result with Set. Lookups, misses included, stay in a static cache keyed by type and name.
 */
using System.Collections.Concurrent;
using System.Reflection;
using YamlDotNet.RepresentationModel;

namespace Brrrista.Platform.Scenes;

/// <summary>Sets fields and properties by the names written in data (exact, or with the first letter's case changed).</summary>
internal static class MemberBinder
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    static readonly ConcurrentDictionary<(Type, string), MemberInfo?> Cache = new();

    public static MemberInfo? Find(Type t, string name) => Cache.GetOrAdd((t, name), static k =>
    {
        // Spelling outranks inheritance: each candidate is tried on the whole class chain, most
        // derived first, before the next. Climbing through BaseType also reaches private members
        // of base classes, which a lookup on the derived type would leave out.
        foreach (var candidate in Candidates(k.Item2))
            for (var x = k.Item1; x is not null && x != typeof(object); x = x.BaseType)
            {
                var f = x.GetField(candidate, Flags | BindingFlags.DeclaredOnly);
                if (f is not null && !f.IsInitOnly && !f.Name.Contains('<')) return f;
                var p = x.GetProperty(candidate, Flags | BindingFlags.DeclaredOnly);
                if (p is not null && p.SetMethod is not null) return p;
                // A list property without a setter still counts, because Set can refill the list
                // it returns.
                if (p is not null && p.GetMethod is not null && IsMutableCollection(p.PropertyType)) return p;
            }
        return null;
    });

    /// <summary>
    /// For "speed" the tries are "speed", "Speed", "speed" again and "_speed", so an exact match
    /// wins.
    /// </summary>
    static IEnumerable<string> Candidates(string name)
    {
        yield return name;
        if (name.Length == 0) yield break;
        yield return char.ToUpperInvariant(name[0]) + name[1..];
        yield return char.ToLowerInvariant(name[0]) + name[1..];
        yield return "_" + char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// Arrays implement IList too, but their fixed size rules out the Clear and Add that Set relies
    /// on.
    /// </summary>
    static bool IsMutableCollection(Type t) => typeof(System.Collections.IList).IsAssignableFrom(t) && !t.IsArray;

    public static Type TypeOf(MemberInfo m) => m is FieldInfo f ? f.FieldType : ((PropertyInfo)m).PropertyType;

    public static void Set(MemberInfo m, object target, object? value)
    {
        if (m is FieldInfo f) f.SetValue(target, value);
        else
        {
            var p = (PropertyInfo)m;
            if (p.SetMethod is not null) p.SetValue(target, value);
            else if (p.GetValue(target) is System.Collections.IList existing && value is System.Collections.IList items)
            {
                // The existing list instance stays and only its contents are replaced; a null
                // value never gets here and leaves the list as it was.
                existing.Clear();
                foreach (var i in items) existing.Add(i);
            }
        }
    }

    /// <summary>Applies every entry of the mapping to the object's members.</summary>
    public static void Apply(object target, YamlMappingNode fields, BuildContext ctx, object? boxedTarget)
    {
        var type = target.GetType();
        foreach (var (k, v) in fields.Children)
        {
            var name = YamlData.Key(k, ctx.File);
            var member = Find(type, name) ?? throw new SceneDataException(ctx.File, k.Start.Line, $"{type.Name} has no field '{name}'");
            var memberType = TypeOf(member);
            var value = ValueConverter.Convert(v, memberType, ctx, resolved => Set(member, target, resolved));
            // The marker is not a value to store; the callback given to the converter sets the
            // member once the reference is resolved.
            if (ReferenceEquals(value, ReferencePending.Value)) continue;
            try
            {
                Set(member, target, value);
            }
            catch (TargetInvocationException e) when (e.InnerException is ArgumentException refused)
            {
                // a property that refuses the value (an unknown layer name, say) is a fault of this line
                throw new SceneDataException(ctx.File, v.Start.Line, $"{type.Name}.{name}: {refused.Message}");
            }
        }
    }
}
