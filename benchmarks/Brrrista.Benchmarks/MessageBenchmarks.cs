using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;

namespace Brrrista.Benchmarks;

/// <summary>
/// Messages by name, as scene events, animation events and the native side's answers send them: to an
/// object with four components of which two receive. One operation is one message; the aim is no
/// allocation (the argument is boxed once, by the caller).
/// </summary>
[MemoryDiagnoser]
public class MessageBenchmarks
{
    static readonly object Seven = 7;
    HeadlessHost _host = null!;
    SceneObject _target = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(GameBase.FindAssetsRoot());
        _host.Renderer.Record = false;
        _target = new SceneObject("Receiver", _host.Engine);
        _target.AddComponent<MessageBystander>();
        _target.AddComponent<MessageReceiver>();
        _target.AddComponent<MessageBystander>();
        _target.AddComponent<MessageReceiver>();
        _host.Frames(2);
        Send(); // the lookups are made once
        SendText();
        SendNumber();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "message without an argument")]
    public void Send() => _target.SendMessage("Ping");

    [Benchmark(Description = "message with a string argument")]
    public void SendText() => _target.SendMessage("Heard", "Ready#5");

    [Benchmark(Description = "message with an int argument to a float parameter")]
    public void SendNumber() => _target.SendMessage("Grow", Seven);
}

/// <summary>Takes the messages of <see cref="MessageBenchmarks"/>.</summary>
public sealed class MessageReceiver : Component
{
    public int Count;
    public float Size;

    void Ping() => Count++;

    void Heard(string text) => Count += text.Length;

    void Grow(float by) => Size += by;
}

/// <summary>A component on the same object that takes none of them.</summary>
public sealed class MessageBystander : Component
{
    public int Count;

    void Other() => Count++;
}
