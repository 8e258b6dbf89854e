using System.Runtime.InteropServices;

namespace Brrrista.Desktop;

/// <summary>The SDL library MonoGame has loaded, for the few of its functions that MonoGame does not offer.</summary>
internal static class SdlLibrary
{
    static nint _handle;

    /// <summary>
    /// The copy MonoGame loaded is found first the way MonoGame looks for it; by its plain name the
    /// loader hands back a library already in the process. False when there is none.
    /// </summary>
    public static bool TryLoad(out nint handle)
    {
        if (_handle != 0)
        {
            handle = _handle;
            return true;
        }
        string file, rid;
        if (OperatingSystem.IsWindows())
        {
            file = "SDL2.dll";
            rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64";
        }
        else if (OperatingSystem.IsMacOS())
        {
            file = "libSDL2-2.0.0.dylib";
            rid = "osx";
        }
        else
        {
            file = "libSDL2-2.0.so.0";
            rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        }
        var baseDir = AppContext.BaseDirectory;
        foreach (var candidate in new[] { Path.Combine(baseDir, "runtimes", rid, "native", file), Path.Combine(baseDir, file), file })
        {
            if (!NativeLibrary.TryLoad(candidate, out handle)) continue;
            _handle = handle;
            return true;
        }
        handle = 0;
        return false;
    }
}
