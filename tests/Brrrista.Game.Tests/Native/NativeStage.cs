using Brrrista.Game.Native;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Native;

namespace Brrrista.Game.Tests.Native;

/// Records every message the native side sends to its object, as "Method argument".
public sealed class NativeEar : Component
{
    public List<string> Heard { get; } = new();

    void Note(string method, string? argument) => Heard.Add(argument is null ? method : method + " " + argument);

    public void OnCMSReady(string? a) => Note(nameof(OnCMSReady), a);
    public void ShowMessage(string? a) => Note(nameof(ShowMessage), a);
    public void BannerStatus(string? a) => Note(nameof(BannerStatus), a);
    public void SetCMSBannerHeight(string? a) => Note(nameof(SetCMSBannerHeight), a);
    public void InterstitialStatus(string? a) => Note(nameof(InterstitialStatus), a);
    public void VideoRewardStatus(string? a) => Note(nameof(VideoRewardStatus), a);
    public void ADstatus(string? a) => Note(nameof(ADstatus), a);
    public void StickeeStatus(string? a) => Note(nameof(StickeeStatus), a);
    public void ReturnedValueFromServer(string? a) => Note(nameof(ReturnedValueFromServer), a);
    public void CurrentTime(string? a) => Note(nameof(CurrentTime), a);
    public void SaveImage(string? a) => Note(nameof(SaveImage), a);
}

/// A headless engine with listeners named as the plug-in's and the save's objects, and the desktop side
/// behind its bridge, set to answer at once and to hold back its start report unless a test asks for it.
public sealed class NativeStage : IDisposable
{
    public NativeStage()
    {
        Host = new HeadlessHost(GameBase.FindAssetsRoot());
        DesktopNativeSide.Install(Host.Engine);
        Host.Engine.MakeCurrent();
        Plugin = new SceneObject(DesktopNativeSide.PluginObject, Host.Engine).AddComponent<NativeEar>();
        Save = new SceneObject(DesktopNativeSide.SaveObject, Host.Engine).AddComponent<NativeEar>();
        Side.StartupDelay = 1e6f;
        Side.ReplyDelay = 0;
    }

    public HeadlessHost Host { get; }
    public DesktopNativeSide Side => Host.NativeSide;
    public NativeBridge Bridge => Host.Engine.GetModule<NativeBridge>()!;
    public NativeEar Plugin { get; }
    public NativeEar Save { get; }

    /// What the plug-in's object heard since the last call, then forgets it.
    public List<string> Heard()
    {
        var heard = Plugin.Heard.ToList();
        Plugin.Heard.Clear();
        return heard;
    }

    public void Dispose() => Host.Dispose();
}
