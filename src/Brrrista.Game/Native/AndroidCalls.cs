using Brrrista.Platform.Native;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Native;

/// <summary>The game's calls to the Android activity. A call that fails is logged and the game goes on.</summary>
public static class AndroidCalls
{
    /// <summary>The log line of a failed call.</summary>
    public const string ErrorContactingAndroid = "Error Contacting Android!";

    /// <summary>Calls a method of the current activity; false, after logging the failure, when it failed.</summary>
    public static bool CallActivity(string method, params object?[] args)
    {
        if (TryCall(method, args, out var why)) return true;
        Log.Info(ErrorContactingAndroid);
        Log.Warning(why);
        return false;
    }

    /// <summary>Calls a method of the current activity; a failure is swallowed without a log line.</summary>
    public static bool CallActivityQuietly(string method, params object?[] args) => TryCall(method, args, out _);

    static bool TryCall(string method, object?[] args, out string why)
    {
        if (NativeBridge.Current is not { } bridge)
        {
            why = $"{method}: the engine has no native bridge";
            return false;
        }
        try
        {
            bridge.CallActivity(method, args);
            why = "";
            return true;
        }
        catch (NativeCallException e)
        {
            why = e.Message;
            return false;
        }
    }
}
