/*
 * Finds instance methods by name through reflection and invokes them on components with no
 * argument or one. Methods lists the candidates for a type and name, most derived class first;
 * Pick chooses one by whether an argument is given and fits; Convert or DefaultOf then prepares
 * the value. Send goes over an object's components through Call, which logs failures, while
 * MakeRoutine uses the same lookup to get an iterator. The lookup cache is shared by all threads,
 * the argument array is per thread.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Brrrista.Platform.Core;

/// <summary>Calls methods by name on components, with the lookups cached per type.</summary>
internal static class MessageDispatch
{
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    static readonly ConcurrentDictionary<(Type, string), Receiver[]> Cache = new();
    [ThreadStatic] static object?[]? _oneArg;

    /// <summary>A method that takes a message, with its one parameter's type (null for none): asking the method each time would allocate.</summary>
    readonly record struct Receiver(MethodInfo Method, Type? Parameter);

    static Receiver[] Methods(Type t, string name) => Cache.GetOrAdd((t, name), static k =>
    {
        var found = new List<Receiver>();
        // Private methods of a base class show up only when that class is asked itself, hence the
        // walk up the chain. It ends before object, whose own methods are therefore not found.
        for (var type = k.Item1; type is not null && type != typeof(object); type = type.BaseType)
            foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                var ps = m.GetParameters();
                // An override and the method it overrides share one base definition, so just the
                // most derived is kept. Overloads and hiding methods have their own and stay as
                // further candidates.
                if (m.Name == k.Item2 && ps.Length <= 1 && !m.IsGenericMethodDefinition &&
                    !found.Exists(f => f.Method.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(new Receiver(m, ps.Length == 0 ? null : ps[0].ParameterType));
            }
        return found.ToArray();
    });

    public static bool HasMethod(Type t, string name) => Methods(t, name).Length > 0;

    /// <summary>Sends to every component of the object; true when some component received it.</summary>
    public static bool Send(SceneObject o, string name, object? arg, bool requireReceiver, bool hasArgument)
    {
        var any = false;
        var comps = o.Components;
        // The list is live and a called method may add components to it: indexing with a fresh
        // Count tolerates that, where foreach would throw.
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            any |= Call(c, name, arg, hasArgument);
        }
        if (!any && requireReceiver) Storage.Log.Error($"SendMessage {name} has no receiver! ({o.Path})");
        return any;
    }

    /// <summary>Calls the method on one component; false when it has no such method.</summary>
    public static bool Call(Component c, string name, object? arg, bool hasArgument)
    {
        if (Pick(Methods(c.GetType(), name), arg, hasArgument) is not { } r) return false;
        var m = r.Method;
        try
        {
            if (r.Parameter is not { } p) m.Invoke(c, null);
            else
            {
                _oneArg ??= new object?[1];
                // A message sent without an argument still fills the parameter: an int gets 0, a
                // string null.
                _oneArg[0] = hasArgument ? Convert(arg, p) : DefaultOf(p);
                var result = m.Invoke(c, _oneArg);
                _oneArg[0] = null;
                _ = result;
            }
        }
        catch (TargetInvocationException e)
        {
            Storage.Log.Exception(e.InnerException ?? e, $"{c.GetType().Name}.{name} on {c.SceneObject.Path}");
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            _oneArg![0] = null;
            Storage.Log.Error($"{c.GetType().Name}.{name} on {c.SceneObject.Path} cannot take the argument '{arg}': {e.Message}");
        }
        // True even after a logged failure, since a receiver existed; Send then doesn't also
        // report a missing one.
        return true;
    }

    /// <summary>Makes the iterator of a sequence method, or logs why it cannot.</summary>
    public static IEnumerator? MakeRoutine(Component c, string name, object? arg)
    {
        if (Pick(Methods(c.GetType(), name), arg, arg is not null) is not { } r || !typeof(IEnumerator).IsAssignableFrom(r.Method.ReturnType))
        {
            Storage.Log.Error($"Sequence '{name}' couldn't be started: {c.GetType().Name} has no such sequence method");
            return null;
        }
        var args = r.Parameter is not { } p ? null : new[] { arg is null ? DefaultOf(p) : Convert(arg, p) };
        return (IEnumerator?)r.Method.Invoke(c, args);
    }

    /// <summary>
    /// With an argument, a fitting one-parameter method wins, else the parameterless one runs and
    /// the argument is dropped. Without one the preference is reversed. Given Hit() and Hit(int),
    /// "5" picks Hit(int). On a tie the first, most derived candidate stays.
    /// </summary>
    static Receiver? Pick(Receiver[] rs, object? arg, bool hasArgument)
    {
        Receiver? noParam = null, oneParam = null;
        foreach (var r in rs)
        {
            if (r.Parameter is not { } p) noParam ??= r;
            else if (!hasArgument || Accepts(p, arg)) oneParam ??= r;
        }
        return hasArgument ? oneParam ?? noParam : noParam ?? oneParam;
    }

    static bool Accepts(Type p, object? arg) => arg is null ? !p.IsValueType : p.IsInstanceOfType(arg) || IsConvertible(arg, p);

    /// <summary>
    /// Looks at types, not values: "abc" passes for an int and fails later in Convert with a
    /// FormatException.
    /// </summary>
    static bool IsConvertible(object arg, Type p) =>
        arg is IConvertible && (p == typeof(int) || p == typeof(float) || p == typeof(double) || p == typeof(bool) || p == typeof(string));

    static object? Convert(object? arg, Type p)
    {
        if (arg is null || p.IsInstanceOfType(arg)) return arg;
        // The invariant culture makes "1.5" read as 1.5 whatever the system's locale.
        return System.Convert.ChangeType(arg, p, System.Globalization.CultureInfo.InvariantCulture);
    }

    static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;
}
