namespace Brrrista.Platform.Native;

/// <summary>What the game can call on the native side (on a phone: the Android activity; here: a desktop stand-in).</summary>
public interface INativeSide
{
    /// <summary>
    /// Calls a method by name on the current activity. Arguments are strings or boxed ints.
    /// Throws <see cref="NativeCallException"/> when there is no such method or the call fails.
    /// </summary>
    void CallActivity(string method, object?[] args);

    /// <summary>
    /// Calls a static method of a class by name; returns the object it gave back (null for none).
    /// Throws <see cref="NativeCallException"/> for an unknown class or method.
    /// </summary>
    INativeObject? CallStatic(string className, string method, object?[] args);
}

/// <summary>An object obtained from the native side; released (Dispose) after each call.</summary>
public interface INativeObject : IDisposable
{
    /// <summary>Calls a method on it; returns a string, a boxed int, or null.</summary>
    object? Call(string method, object?[] args);
}

/// <summary>A call to the native side failed: no such class or method, wrong arguments, or the call itself broke.</summary>
public sealed class NativeCallException(string message) : Exception(message);

/// <summary>A native side that does timed work of its own; the bridge ticks it once a frame.</summary>
public interface ITickingNativeSide
{
    /// <summary>Does the work that has come due, at the engine's real time in seconds.</summary>
    void Tick(double realtimeSinceStartup);
}
