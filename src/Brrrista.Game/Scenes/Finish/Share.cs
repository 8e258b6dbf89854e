using Brrrista.Platform.Native;
using Brrrista.Platform.Storage;

namespace Brrrista.Game.Scenes.Finish;

/// <summary>
/// The gallery utility of the native side: where the gallery is, and telling the gallery about a new
/// file. Without a native side (the phone's activity, or its desktop stand-in) there is no gallery.
/// </summary>
public static class Share
{
    /// <summary>The native gallery utility class.</summary>
    public const string UtilsClass = "com.tarvolin.androidutils.Utils";

    // The utility only needs to be given the activity; the bridge carries no objects, so this names it.
    const string CurrentActivity = "currentActivity";

    /// <summary>The gallery folder, ending with a separator; "" when there is none or it cannot be asked for.</summary>
    public static string ReturnGalleryFolder()
    {
        if (NativeBridge.Current is not { Side: not null } bridge) return "";
        try
        {
            using var utils = bridge.CallStatic(UtilsClass, "CreateInstance");
            if (utils is null) return "";
            utils.Call("setContext", [CurrentActivity]);
            return utils.Call("returnGalleryFolder", []) as string ?? "";
        }
        catch (NativeCallException e)
        {
            Log.Warning("The gallery folder could not be asked for: " + e.Message);
            return "";
        }
    }

    /// <summary>Tells the gallery that a file was added (the native side does it on its own UI thread).</summary>
    public static void RefreshGalleryFolder(string path)
    {
        if (NativeBridge.Current is not { Side: not null } bridge) return;
        try
        {
            using var utils = bridge.CallStatic(UtilsClass, "CreateInstance");
            if (utils is null) return;
            utils.Call("setContext", [CurrentActivity]);
            utils.Call("RefreshGallery", [path]);
        }
        catch (NativeCallException e)
        {
            Log.Warning("The gallery could not be refreshed: " + e.Message);
        }
    }
}
