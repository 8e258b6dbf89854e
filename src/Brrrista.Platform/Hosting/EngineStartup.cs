using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Scenes;
using Brrrista.Platform.Storage;

namespace Brrrista.Platform.Hosting;

/// <summary>An engine as <see cref="EngineStartup"/> made it, with what it made around it.</summary>
public sealed class HostedEngine
{
    public required Engine Engine { get; init; }
    public required SystemDevice Device { get; init; }
    public required SettingsStore Settings { get; init; }
    public required AssetStore Assets { get; init; }
    public required ArtLibrary Art { get; init; }
}

/// <summary>
/// The one way an engine is put together, for the desktop and the headless host alike: settings, device,
/// assets and art, and the engine over the host's parts with the modules the host lists. The game is then
/// started with <c>GameBase.Start</c>, which installs the game's own parts.
/// </summary>
public static class EngineStartup
{
    /// <summary>Builds an engine with the host's parts and the modules it lists (attached in their order).</summary>
    public static HostedEngine Build(HostParts parts, params IEnumerable<IEngineModule> modules)
    {
        ArgumentNullException.ThrowIfNull(parts);
        ArgumentNullException.ThrowIfNull(modules);
        var log = parts.Log;
        var settings = new SettingsStore(parts.Folders.SettingsFile, log);
        var device = new SystemDevice(parts.Seed, log)
        {
            ScreenWidth = parts.Window.Width,
            ScreenHeight = parts.Window.Height,
            NowOverride = parts.Clock,
            UrlOpener = parts.OpenAddress,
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
            Modules = [.. modules],
        });
        // Made with the art, not listed by hosts: it follows this library.
        engine.Install(new ArtFollowsWindow(art, parts.ArtHeightFor ?? (height => height)));
        return new HostedEngine
        {
            Engine = engine,
            Device = device,
            Settings = settings,
            Assets = assets,
            Art = art,
        };
    }
}
