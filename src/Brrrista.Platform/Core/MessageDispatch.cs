/*
 * Finds a component's method by name and calls it, either as a message or to make the iterator of
 * a sequence. Send offers the message to an object's components through Call, while MakeRoutine
 * serves a single component; both let Pick choose among receivers of the same name. Call logs what
 * the method throws, whereas MakeRoutine lets it reach the caller.
 */
using System.Collections;

namespace Brrrista.Platform.Core;

/// <summary>Calls methods by name on components, through their types' compiled receivers.</summary>
internal static class MessageDispatch
{
    public static bool HasMethod(Type t, string name) => ComponentType.Of(t).HasReceiver(name);

    /// <summary>Sends to every component of the object; true when some component received it.</summary>
    public static bool Send(SceneObject o, string name, object? arg, bool requireReceiver, bool hasArgument)
    {
        var any = false;
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.Destroyed) continue;
            // The |= evaluates Call even when an earlier component has already received the
            // message.
            any |= Call(c, name, arg, hasArgument);
        }
        if (!any && requireReceiver) Storage.Log.Error($"SendMessage {name} has no receiver! ({o.Path})");
        return any;
    }

    /// <summary>Calls the method on one component; false when it has no such method.</summary>
    public static bool Call(Component c, string name, object? arg, bool hasArgument)
    {
        if (Pick(c.TypeDescription.Receivers(name), arg, hasArgument) is not { } r) return false;
        try
        {
            r.Call(c, arg, hasArgument);
        }
        catch (MessageReceiver.ArgumentMismatchException e)
        {
            Storage.Log.Error($"{c.GetType().Name}.{name} on {c.SceneObject.Path} cannot take the argument '{arg}': {e.Message}");
        }
        catch (Exception e)
        {
            Storage.Log.Exception(e, $"{c.GetType().Name}.{name} on {c.SceneObject.Path}");
        }
        // Also true when the call failed: a receiver was found, so Send does not report it missing
        // on top of the logged error.
        return true;
    }

    /// <summary>Makes the iterator of a sequence method, or logs why it cannot.</summary>
    public static IEnumerator? MakeRoutine(Component c, string name, object? arg)
    {
        // A null argument counts as none here, so a method without a parameter is preferred to one
        // with.
        if (Pick(c.TypeDescription.Receivers(name), arg, arg is not null) is not { } r || !typeof(IEnumerator).IsAssignableFrom(r.Method.ReturnType))
        {
            Storage.Log.Error($"Sequence '{name}' couldn't be started: {c.GetType().Name} has no such sequence method");
            return null;
        }
        var args = r.Parameter is not { } p ? null : new[] { arg is null ? DefaultOf(p) : Convert(arg, p) };
        // For a C# iterator method this only creates the iterator; its body starts at the first
        // MoveNext.
        return (IEnumerator?)r.Method.Invoke(c, args);
    }

    static MessageReceiver? Pick(MessageReceiver[] rs, object? arg, bool hasArgument)
    {
        MessageReceiver? noParam = null, oneParam = null;
        foreach (var r in rs)
        {
            // The first fitting receiver of each kind wins.
            if (r.Parameter is not { } p) noParam ??= r;
            else if (!hasArgument || Accepts(p, arg)) oneParam ??= r;
        }
        // With an argument, a method without a parameter is the fallback and the argument is
        // dropped. The result is null when neither kind fits.
        return hasArgument ? oneParam ?? noParam : noParam ?? oneParam;
    }

    static bool Accepts(Type p, object? arg) => arg is null ? !p.IsValueType : p.IsInstanceOfType(arg) || IsConvertible(arg, p);

    /// <summary>
    /// Tests the types only, not whether the value converts: "abc" is accepted for an int, then
    /// fails in the conversion, which Call logs as an argument mismatch.
    /// </summary>
    static bool IsConvertible(object arg, Type p) =>
        arg is IConvertible && (p == typeof(int) || p == typeof(float) || p == typeof(double) || p == typeof(bool) || p == typeof(string));

    static object? Convert(object? arg, Type p)
    {
        if (arg is null || p.IsInstanceOfType(arg)) return arg;
        // The invariant culture makes "1.5" read as the same number whatever the machine's
        // regional settings.
        return System.Convert.ChangeType(arg, p, System.Globalization.CultureInfo.InvariantCulture);
    }

    static object? DefaultOf(Type t) => t.IsValueType ? Activator.CreateInstance(t) : null;
}
