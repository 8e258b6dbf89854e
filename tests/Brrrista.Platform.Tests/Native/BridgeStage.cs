using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Native;
using Brrrista.Platform.Tests.Scenes;

namespace Brrrista.Platform.Tests.Native;

/// Records every message its object is sent, as "Method argument".
public sealed class BridgeEar : Component
{
    public List<string> Heard { get; } = new();

    void Note(string method, string? argument) => Heard.Add(argument is null ? method : method + " " + argument);

    public void ShowMessage(string? a) => Note(nameof(ShowMessage), a);
    public void BannerStatus(string? a) => Note(nameof(BannerStatus), a);
}

/// A headless engine with two listening objects, "Plugin" and "Other", and no native side behind its bridge.
public sealed class BridgeStage : IDisposable
{
    readonly TestAssets _assets = new();

    public BridgeStage()
    {
        Host.Engine.MakeCurrent();
        Plugin = new SceneObject("Plugin", Host.Engine).AddComponent<BridgeEar>();
        Other = new SceneObject("Other", Host.Engine).AddComponent<BridgeEar>();
    }

    public HeadlessHost Host => _assets.Host;
    public NativeBridge Bridge => Host.Engine.GetModule<NativeBridge>()!;
    public BridgeEar Plugin { get; }
    public BridgeEar Other { get; }

    /// What the plugin's object heard since the last call, then forgets it.
    public List<string> Heard()
    {
        var heard = Plugin.Heard.ToList();
        Plugin.Heard.Clear();
        return heard;
    }

    public void Dispose() => _assets.Dispose();
}
