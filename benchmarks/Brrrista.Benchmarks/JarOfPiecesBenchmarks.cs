using System.Numerics;
using BenchmarkDotNet.Attributes;
using Brrrista.Game;
using Brrrista.Platform.Core;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Physics;
using Brrrista.Platform.Scenes;

namespace Brrrista.Benchmarks;

/// <summary>
/// 200 small fruit pieces and ice cubes in the blender jar, as the blending scene has them: at rest
/// (asleep), and under the blender's kicks (every 0.5 s up to three pieces at the bottom are pushed
/// up). One operation is one physics step with everything around it (a 0.02 s frame), contact
/// callbacks included.
/// </summary>
[MemoryDiagnoser]
public class JarOfPiecesBenchmarks
{
    const int Pieces = 200;
    HeadlessHost _host = null!;

    [Params(false, true)]
    public bool Kicks { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(GameBase.FindAssetsRoot()) { FrameTime = 0.02f };
        _host.Renderer.Record = false;
        var engine = _host.Engine;
        int jar = Layers.NameToLayer("Jar"), pieces = Layers.NameToLayer("Pieces");
        Wall(engine, jar, new Vector2(0, -1.3f), new Vector2(2.0f, 0.2f));
        Wall(engine, jar, new Vector2(-1.05f, 0.5f), new Vector2(0.2f, 3.8f));
        Wall(engine, jar, new Vector2(1.05f, 0.5f), new Vector2(0.2f, 3.8f));
        var holder = new SceneObject("ContentHolder", engine);
        for (var i = 0; i < Pieces; i++)
        {
            var piece = new SceneObject("Piece" + i, holder) { Layer = pieces };
            piece.Transform.LocalPosition = new Vector3(-0.85f + i % 12 * 0.155f, -1.05f + i / 12 * 0.16f, 0);
            if (i % 2 == 0) piece.AddComponent<CircleCollider2D>().Radius = 0.07f;
            else piece.AddComponent<BoxCollider2D>().Size = new Vector2(0.13f, 0.13f);
            piece.AddComponent<Rigidbody2D>();
            piece.AddComponent<PieceSounds>();
        }
        _host.Seconds(25); // settle: a pile of balls and cubes creeps for a while before it sleeps
        if (Kicks) holder.AddComponent<JarKicks>();
        _host.Seconds(2); // the kicks start; methods compiled, lists grown
        var awake = holder.Children.Count(c => c.GetComponent<Rigidbody2D>()!.IsAwake());
        Console.WriteLine($"// {awake} of {Pieces} pieces awake after the warm-up");
    }

    static void Wall(Engine engine, int layer, Vector2 at, Vector2 size)
    {
        var wall = new SceneObject("Wall", engine) { Layer = layer };
        wall.Transform.Position = new Vector3(at, 0);
        wall.AddComponent<BoxCollider2D>().Size = size;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "one physics step (a 0.02 s frame)")]
    public void Step() => _host.Frame();
}

/// <summary>Hears its piece's contacts, as a piece that clinks against the jar would.</summary>
public sealed class PieceSounds : Component
{
    public int Touches;

    void OnCollisionEnter2D(Collision2D collision) => Touches += collision.ContactCount;
}

/// <summary>The blender's kicks: every 0.5 s up to three pieces lying at the bottom middle get a push up.</summary>
public sealed class JarKicks : Component
{
    readonly Random _random = new(7);
    float _next;

    protected internal override void FixedUpdate()
    {
        _next -= Engine.Time.FixedDeltaTime;
        if (_next > 0) return;
        _next = 0.5f;
        var kicked = 0;
        var pieces = SceneObject.Children;
        for (var tries = 0; tries < 100 && kicked < 3; tries++)
        {
            var piece = pieces[_random.Next(pieces.Count)];
            var p = piece.Transform.Position;
            if (p.Y >= -0.85f || MathF.Abs(p.X) >= 0.6f) continue;
            piece.GetComponent<Rigidbody2D>()!.AddForce(new Vector2(_random.Next(-500, 500), 300));
            kicked++;
        }
    }
}
