/*
 * Maps bare class names to component types, filled one assembly at a time under a lock. The static
 * constructor registers the assembly that declares Component; types from another assembly are
 * found only after it has been passed to Register.
 */
using System.Reflection;
using Brrrista.Platform.Core;

namespace Brrrista.Platform.Scenes;

/// <summary>Component types by their class name, as scene data writes them.</summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, Type> ByName = new();
    static readonly HashSet<Assembly> Scanned = new();
    static readonly object Lock = new();

    static ComponentTypes() => Register(typeof(Component).Assembly);

    /// <summary>Adds every component class of an assembly.</summary>
    public static void Register(Assembly assembly)
    {
        lock (Lock)
        {
            if (!Scanned.Add(assembly)) return;
            foreach (var t in assembly.GetTypes())
            {
                if (!typeof(Component).IsAssignableFrom(t) || t.IsAbstract || t.GetConstructor(Type.EmptyTypes) is null) continue;
                // The key leaves out the namespace, so two different classes with the same short
                // name cannot both be registered.
                if (ByName.TryGetValue(t.Name, out var other) && other != t)
                    throw new InvalidOperationException($"two component types are named {t.Name}: {other.FullName} and {t.FullName}");
                ByName[t.Name] = t;
            }
        }
    }

    public static Type? Find(string name)
    {
        lock (Lock) return ByName.TryGetValue(name, out var t) ? t : null;
    }
}
