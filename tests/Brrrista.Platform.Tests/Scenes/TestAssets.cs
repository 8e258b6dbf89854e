using System.Runtime.CompilerServices;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Scenes;

namespace Brrrista.Platform.Tests.Scenes;

/// A throw-away assets folder that a test fills with scenes, prefabs and art, and a headless host over it.
public sealed class TestAssets : IDisposable
{
    HeadlessHost? _host;

    public TestAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "brrrista-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "art"));
        ComponentTypes.Register(typeof(TestAssets).Assembly);
    }

    public string Root { get; }

    /// The host is made on first use, so files written before it are all in place (art is listed once).
    public HeadlessHost Host
    {
        get
        {
            _host ??= new HeadlessHost(Root);
            _host.Engine.MakeCurrent();
            return _host;
        }
    }

    public Engine Engine => Host.Engine;

    /// What the probes of this engine recorded, oldest first.
    public List<string> Calls => Journal.Of(Engine);

    public TestAssets Scene(string name, string yaml) => Write($"scenes/{name}.yaml", yaml);

    public TestAssets Prefab(string name, string yaml) => Write($"prefabs/{name}.yaml", yaml);

    public TestAssets Art(string name, string svg) => Write($"art/{name}.svg", svg);

    public TestAssets Write(string relative, string text)
    {
        var path = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return this;
    }

    /// A root object with a component, woken at once.
    public T Add<T>(string name) where T : Component, new() => new SceneObject(name, Engine).AddComponent<T>();

    /// The recorded calls that start with one of the prefixes, then forgets every call.
    public List<string> Take(params string[] prefixes)
    {
        var taken = Calls.Where(c => prefixes.Length == 0 || prefixes.Any(p => c.StartsWith(p, StringComparison.Ordinal))).ToList();
        Calls.Clear();
        return taken;
    }

    public void Dispose()
    {
        _host?.Dispose();
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

/// Calls recorded per engine, so tests running side by side never see each other's.
public static class Journal
{
    static readonly ConditionalWeakTable<Engine, List<string>> Lists = new();

    public static List<string> Of(Engine engine) => Lists.GetOrCreateValue(engine);
}
