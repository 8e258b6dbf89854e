using System.Collections.Concurrent;
using Brrrista.Platform.Core;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Native;

/// <summary>
/// The game's door to the native side and the way messages come back: calls go out by method name with
/// string and integer arguments; messages come back to a scene object by name, with one string argument.
/// </summary>
public sealed class NativeBridge : IEngineModule
{
    // After the canvases are laid out (-100), so a layout message sees this frame's sizes; before the UI's events (0).
    const int DeliveryOrder = -90;

    readonly ConcurrentQueue<(string target, string method, string argument)> _inbox = new();
    readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    Engine _engine = null!;

    /// <summary>The native side; set by the host. Tests may put a fake here.</summary>
    public INativeSide? Side { get; set; }

    /// <summary>The bridge of <see cref="Engine.Current"/>.</summary>
    public static NativeBridge? Current => Engine.Current?.GetModule<NativeBridge>();

    /// <inheritdoc />
    public void Attach(Engine engine)
    {
        _engine = engine;
        engine.OnInput(DeliveryOrder, Deliver);
    }

    /// <summary>
    /// Calls a method by name on the current activity. Throws <see cref="NativeCallException"/> when there is
    /// no native side, an argument is neither a string nor an int, or the call fails.
    /// </summary>
    public void CallActivity(string method, params object?[] args)
    {
        args ??= [];
        var side = SideFor(method, args);
        try
        {
            side.CallActivity(method, args);
        }
        catch (Exception e) when (e is not NativeCallException)
        {
            throw Failed(method, e);
        }
    }

    /// <summary>
    /// Calls a static method of a class by name and returns the object it gave back (null for none); the
    /// caller disposes it after its calls. Throws <see cref="NativeCallException"/> as <see cref="CallActivity"/> does.
    /// </summary>
    public INativeObject? CallStatic(string className, string method, params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(className);
        args ??= [];
        var side = SideFor(className + "." + method, args);
        INativeObject? result;
        try
        {
            result = side.CallStatic(className, method, args);
        }
        catch (Exception e) when (e is not NativeCallException)
        {
            throw Failed(className + "." + method, e);
        }
        return result is null ? null : new CheckedObject(className, result);
    }

    /// <summary>An object from the native side whose calls fail as the bridge's own do (they may carry the activity, so any argument goes).</summary>
    sealed class CheckedObject(string className, INativeObject inner) : INativeObject
    {
        public object? Call(string method, object?[] args)
        {
            args ??= [];
            var what = className + "#" + method;
            try
            {
                return inner.Call(method, args);
            }
            catch (Exception e) when (e is not NativeCallException)
            {
                throw Failed(what, e);
            }
        }

        public void Dispose()
        {
            try
            {
                inner.Dispose();
            }
            catch (Exception e)
            {
                Log.Warning($"Releasing a {className} of the native side failed: {e.Message}");
            }
        }
    }

    /// <summary>
    /// Sends a message to the components of the scene object of that name, with one string argument.
    /// Thread-safe; delivered on the main thread in the next frame's input phase. A missing receiver is
    /// not an error; a missing object is logged once.
    /// </summary>
    public void SendToObject(string objectName, string method, string argument)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        _inbox.Enqueue((objectName, method, argument ?? ""));
    }

    INativeSide SideFor(string what, object?[] args)
    {
        ArgumentNullException.ThrowIfNull(what);
        var side = Side ?? throw new NativeCallException($"{what}: there is no native side");
        foreach (var a in args)
        {
            // The other side takes Java strings and boxed integers; anything else would not reach it.
            if (a is not (null or string or int))
                throw new NativeCallException($"{what}: an argument of type {a.GetType().Name} cannot be passed (strings and ints only)");
        }
        return side;
    }

    static NativeCallException Failed(string what, Exception e) => new($"{what} failed: {e.GetType().Name}: {e.Message}");

    void Deliver()
    {
        if (Side is ITickingNativeSide ticking)
        {
            try
            {
                ticking.Tick(_engine.Time.RealtimeSinceStartupPrecise);
            }
            catch (Exception e)
            {
                Log.Exception(e, "the native side's timed work");
            }
        }

        // Only what was waiting when the frame began: answers sent by the handlers come next frame.
        for (var n = _inbox.Count; n > 0 && _inbox.TryDequeue(out var m); n--)
        {
            var target = _engine.Find(m.target, includeInactive: false);
            if (target is null)
            {
                if (_reportedMissing.Add(m.target))
                    Log.Info($"Native message {m.method}(\"{m.argument}\") dropped: there is no object \"{m.target}\".");
                continue;
            }
            _reportedMissing.Remove(m.target);
            target.SendMessage(m.method, m.argument, requireReceiver: false);
        }
    }
}
