using Brrrista.Platform.Audio;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Hosting;

/// <summary>
/// What a host brings to an engine: the parts only it can make and where the game's files are.
/// <see cref="EngineStartup"/> makes the rest the same way for every host. The host keeps the frame
/// clock itself: it passes each frame's time to <see cref="Core.Engine.Frame"/>.
/// </summary>
public sealed class HostParts
{
    public required IWindow Window { get; init; }
    public required IInputSource Input { get; init; }
    public required IAudioDevice Audio { get; init; }

    /// <summary>Draws the frames; null draws nothing.</summary>
    public IRenderer? Renderer { get; init; }

    /// <summary>The game's data, settings, cache and gallery folders.</summary>
    public required DataFolders Folders { get; init; }

    /// <summary>The assets folder (scenes, art, sounds, fonts, config); the start-up teaches it pictures and sounds.</summary>
    public required AssetStore Assets { get; init; }

    /// <summary>The screen height in pixels the art is drawn for.</summary>
    public required int ArtHeight { get; init; }

    /// <summary>
    /// The height the art is drawn for in a window of that height, once the window is resized (the host's
    /// bounds on <see cref="ArtHeight"/>); null draws it for the window's own height.
    /// </summary>
    public Func<int, int>? ArtHeightFor { get; init; }

    /// <summary>Where drawn pictures are kept between runs; null keeps them in the data folder's cache.</summary>
    public string? ArtCache { get; init; }

    /// <summary>Starts drawing every picture in the background at once.</summary>
    public bool LoadAllArt { get; init; }

    /// <summary>Pictures follow the scenes: drawn ahead in the background, let go after (see ArtLibrary.FollowsScenes).</summary>
    public bool ArtFollowsScenes { get; init; }

    /// <summary>Seed of the game's random numbers; null for a seed from the time.</summary>
    public int? Seed { get; init; }

    /// <summary>The local date and time; null uses the machine's clock.</summary>
    public Func<DateTime>? Clock { get; init; }

    /// <summary>The engine's log with the host's sinks.</summary>
    public Logger Log { get; init; } = new();

    /// <summary>Opens an address (the device's <c>OpenUrl</c> ends here, after any check the game puts in front).</summary>
    public required Action<string> OpenAddress { get; init; }
}
