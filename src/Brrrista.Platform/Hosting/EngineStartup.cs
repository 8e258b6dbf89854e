using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Native;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;
using Brrrista.Platform.Ui;

namespace Brrrista.Platform.Hosting;

/// <summary>An engine as <see cref="EngineStartup"/> made it, with what it made around it.</summary>
public sealed class HostedEngine
{
    public required Engine Engine { get; init; }
    public required SystemDevice Device { get; init; }
    public required SettingsStore Settings { get; init; }
    public required AssetStore Assets { get; init; }
    public required ArtLibrary Art { get; init; }
    public required ParentalGate Gate { get; init; }

    /// <summary>The desktop stand-in behind the engine's native bridge.</summary>
    public required DesktopNativeSide NativeSide { get; init; }
}

/// <summary>
/// The one way an engine is put together, for the desktop and the headless host alike: settings, device,
/// assets and art, the engine over the host's parts, the grown-ups' check in front of addresses and the
/// desktop native side. The game is then started with <c>GameBase.Start</c>.
/// </summary>
public static class EngineStartup
{
    public static HostedEngine Build(HostParts parts)
    {
        ArgumentNullException.ThrowIfNull(parts);
        var log = parts.Log;
        var settings = new SettingsStore(parts.Folders.SettingsFile, log);
        var device = new SystemDevice(parts.Seed, log)
        {
            ScreenWidth = parts.Window.Width,
            ScreenHeight = parts.Window.Height,
            NowOverride = parts.Clock,
        };
        var assets = parts.Assets;
        var art = new ArtLibrary(Path.Combine(assets.Root, "art"), parts.ArtCache ?? parts.Folders.CacheFolder, ArtLibrary.ScaleForWindowHeight(parts.ArtHeight), log);
        art.FollowsScenes = parts.ArtFollowsScenes;
        PlatformAssets.Register(assets, art);
        if (parts.LoadAllArt) art.StartLoadingAll();
        var engine = new Engine(new EngineServices
        {
            Window = parts.Window,
            Input = parts.Input,
            Audio = parts.Audio,
            Device = device,
            Settings = settings,
            Assets = assets,
            Renderer = parts.Renderer,
            Folders = parts.Folders,
            Log = log,
        });
        return new HostedEngine
        {
            Engine = engine,
            Device = device,
            Settings = settings,
            Assets = assets,
            Art = art,
            Gate = ParentalGate.Guard(device, engine, parts.OpenAddress),
            NativeSide = DesktopNativeSide.Install(engine, parts.Folders),
        };
    }
}
