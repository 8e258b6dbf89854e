using System.Reflection;
using System.Runtime.CompilerServices;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Game.Tests;

/// <summary>
/// Which static fields may hold state that outlives a run. Allowed: constants, what the compiler makes
/// for lambdas and iterators, <c>static readonly RunStatic&lt;T&gt;</c> (a value per engine, reset for each
/// run), and <c>static readonly</c> fields of a type nobody can change (numbers, strings, enums,
/// delegates, structs and classes made only of such read-only fields, frozen, immutable and read-only
/// collections of them). Every other static field is an offender; an auto-property counts as its
/// field and is named by the property. A run static whose first value is a changeable object must
/// make a new one for each run (give it a factory), or the runs share it.
/// </summary>
internal static class StaticFieldRule
{
    const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    public static List<string> Offenders(Assembly assembly) => Offenders(assembly.GetTypes());

    public static List<string> Offenders(params Type[] types)
    {
        var offenders = new List<string>();
        foreach (var type in types)
        {
            if (IsCompilerGenerated(type)) continue;
            foreach (var field in type.GetFields(Statics))
                if (!IsAllowed(field)) offenders.Add($"{type.FullName}.{NameOf(field)}");
        }
        offenders.Sort(StringComparer.Ordinal);
        return offenders;
    }

    /// <summary>Run statics that give two runs the same changeable object as their first value.</summary>
    public static List<string> SharedFirstValues(params Type[] types)
    {
        var shared = new List<string>();
        using var first = new HeadlessHost(GameBase.FindAssetsRoot());
        using var second = new HeadlessHost(GameBase.FindAssetsRoot());
        foreach (var type in types)
            foreach (var field in type.GetFields(Statics))
            {
                var t = field.FieldType;
                if (!t.IsGenericType || t.GetGenericTypeDefinition() != typeof(RunStatic<>)) continue;
                if (IsImmutable(t.GetGenericArguments()[0], new HashSet<Type>()) || field.GetValue(null) is not { } runStatic) continue;
                var value = t.GetProperty(nameof(RunStatic<int>.Value))!;
                first.Engine.MakeCurrent();
                var a = value.GetValue(runStatic);
                second.Engine.MakeCurrent();
                if (a is not null && ReferenceEquals(a, value.GetValue(runStatic))) shared.Add($"{type.FullName}.{field.Name}");
            }
        shared.Sort(StringComparer.Ordinal);
        return shared;
    }

    static bool IsAllowed(FieldInfo field)
    {
        if (field.IsLiteral) return true;
        if (!field.IsInitOnly) return false;
        var t = field.FieldType;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(RunStatic<>)) return true;
        return IsImmutable(t, new HashSet<Type>());
    }

    static readonly Type[] ReadOnlyViews =
    [
        typeof(IReadOnlyList<>), typeof(IReadOnlyCollection<>), typeof(IReadOnlySet<>),
        typeof(IReadOnlyDictionary<,>), typeof(IEnumerable<>),
    ];

    static bool IsImmutable(Type t, HashSet<Type> seen)
    {
        if (!seen.Add(t)) return true; // already being checked further up
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal) || t == typeof(Type)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return true;
        if (t.IsArray || t.IsPointer) return false;
        if (t.IsGenericType)
        {
            var definition = t.GetGenericTypeDefinition();
            var ns = definition.Namespace ?? "";
            var readOnly = ns is "System.Collections.Frozen" or "System.Collections.Immutable" || ReadOnlyViews.Contains(definition);
            if (readOnly) return t.GetGenericArguments().All(a => IsImmutable(a, seen));
        }
        if (t.IsInterface || t.IsAbstract && !t.IsSealed) return false; // something else may stand behind it
        for (var c = t; c is not null && c != typeof(object) && c != typeof(ValueType); c = c.BaseType)
            foreach (var f in c.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!(f.IsInitOnly || t.IsValueType) || !IsImmutable(f.FieldType, seen)) return false;
        return true;
    }

    static bool IsCompilerGenerated(Type type) =>
        type.IsDefined(typeof(CompilerGeneratedAttribute), false) || type.Name.StartsWith('<');

    static string NameOf(FieldInfo field) =>
        field.Name.StartsWith('<') && field.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)
            ? field.Name[1..field.Name.IndexOf('>')]
            : field.Name;
}
