using System.Globalization;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Native;

namespace Brrrista.Game.Tests.Native;

/// Stands in for the Android activity: writes down each call (texts quoted, ints bare) and fails the
/// methods it is told to, as an activity without them would.
internal sealed class FakeNativeSide : INativeSide
{
    public List<string> Calls { get; } = new();

    public Func<string, bool> Fails { get; set; } = _ => false;

    public void CallActivity(string method, object?[] args)
    {
        Calls.Add($"{method}({string.Join(", ", args.Select(Show))})");
        if (Fails(method)) throw new NativeCallException($"the activity has no method {method}");
    }

    public INativeObject? CallStatic(string className, string method, object?[] args) =>
        throw new NativeCallException($"there is no class {className}");

    /// Starts the game with this fake in place of the desktop side, before any of the game's calls.
    public static (HeadlessHost host, FakeNativeSide side) StartGame(string? dataDir = null, bool failAll = false)
    {
        var host = GameHost.Start(dataDir);
        var side = new FakeNativeSide();
        if (failAll) side.Fails = _ => true;
        host.Engine.GetModule<NativeBridge>()!.Side = side;
        return (host, side);
    }

    static string Show(object? a) => a switch
    {
        null => "null",
        string s => $"\"{s}\"",
        int i => i.ToString(CultureInfo.InvariantCulture),
        _ => $"<{a.GetType().Name} {a}>",
    };
}
