using System.Numerics;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Rendering;

namespace Brrrista.Platform.Particles;

/// <summary>Where new particles appear and which way they fly.</summary>
public enum EmitShape
{
    /// <summary>At the emitter's pivot, flying out in every direction.</summary>
    Point,

    /// <summary>Anywhere inside a circle of <see cref="ParticleEffect.ShapeRadius"/>, flying away from its centre.</summary>
    Circle,

    /// <summary>Anywhere inside a box of <see cref="ParticleEffect.ShapeSize"/>, flying along the direction (± half the cone angle).</summary>
    Box,

    /// <summary>From the pivot (spread across <see cref="ParticleEffect.ShapeRadius"/>), flying within the cone angle around the direction.</summary>
    Cone,
}

/// <summary>A number of particles emitted at once, at a time into each cycle of the effect.</summary>
public struct Burst
{
    public Burst(float time, int count)
    {
        Time = time;
        Count = count;
    }

    /// <summary>Seconds from the start of the cycle.</summary>
    public float Time { get; set; }

    /// <summary>Particles emitted.</summary>
    public int Count { get; set; }
}

/// <summary>
/// Sparkles, snow, confetti: small sprites emitted over time and in bursts, drawn in hierarchy order.
/// Distances are canvas units (a UI object's own units; for a plain object 140 canvas units are one
/// world unit), times seconds, angles degrees with 0 pointing right and 90 up.
/// </summary>
public sealed class ParticleEffect : Graphic
{
    const float PlainObjectCanvasUnitsPerUnit = 140f;

    struct Particle
    {
        public Vector2 Position, Velocity;
        public float Age, Lifetime, Size, Rotation, Spin;
    }

    Particle[]? _particles;
    int _count;
    bool _emitting, _draining;
    float _time, _emitAccumulator;
    bool[]? _burstFired;
    Random? _random;
    int _maxParticles = 100;

    public ParticleEffect() => RaycastTarget = false;

    /// <summary>The picture of each particle; a plain square when null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Starts playing whenever the object becomes active.</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Starts a new cycle after each <see cref="Duration"/> instead of stopping.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Length of one cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;

    /// <summary>Particles emitted per second while playing.</summary>
    public float Rate { get; set; } = 10f;

    /// <summary>Bursts of each cycle.</summary>
    public List<Burst> Bursts { get; set; } = new();

    /// <summary>No more particles than this live at once; emission beyond it is dropped.</summary>
    public int MaxParticles { get => _maxParticles; set => _maxParticles = Math.Max(0, value); }

    /// <summary>Life of a particle in seconds (min, max).</summary>
    public Vector2 Lifetime { get; set; } = new(1f, 1f);

    /// <summary>Starting speed in canvas units per second (min, max).</summary>
    public Vector2 Speed { get; set; } = new(100f, 100f);

    /// <summary>Starting size in canvas units (min, max); the sprite's longer side gets this length.</summary>
    public Vector2 Size { get; set; } = new(20f, 20f);

    /// <summary>Size at the end of a particle's life as a factor of its starting size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Colour at birth; fades to <see cref="EndColor"/> over the particle's life.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at the end of a particle's life.</summary>
    public Color EndColor { get; set; } = Color.White;

    /// <summary>Acceleration in canvas units per second squared (y up).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Starting rotation in degrees (min, max).</summary>
    public Vector2 StartRotation { get; set; }

    /// <summary>Turning speed in degrees per second (min, max).</summary>
    public Vector2 RotationSpeed { get; set; }

    /// <summary>Where particles appear and which way they fly.</summary>
    public EmitShape Shape { get; set; } = EmitShape.Point;

    /// <summary>Radius of the circle shape, or half the width of the cone's base.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Width and height of the box shape.</summary>
    public Vector2 ShapeSize { get; set; }

    /// <summary>Full opening angle of the cone (and the spread of the box) in degrees.</summary>
    public float ConeAngle { get; set; }

    /// <summary>Direction of flight for the box and cone shapes, in degrees (90 is up).</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Runs on real time, so the effect plays on while the game's time is scaled or stopped.</summary>
    public bool UseUnscaledTime { get; set; }

    /// <summary>Particles stay where they were emitted when the emitter moves.</summary>
    public bool WorldSpace { get; set; }

    /// <summary>True while emitting, and after a single cycle until its last particle has died.</summary>
    public bool IsPlaying => _emitting || _draining;

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>Particles alive now.</summary>
    public int ParticleCount => _count;

    /// <summary>Starts emitting from the beginning of a cycle; does nothing while already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        _emitting = true;
        _draining = false;
        _time = 0;
        _emitAccumulator = 0;
        if (_burstFired is not null) Array.Clear(_burstFired);
    }

    /// <summary>Stops emitting; the living particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        _draining = false;
        if (clear) Clear();
    }

    /// <summary>Removes every living particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        for (var i = 0; i < count; i++)
            if (!EmitOne(0)) break;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => Stop(clear: true);

    protected internal override void OnCopied()
    {
        base.OnCopied();
        _particles = null;
        _count = 0;
        _emitting = _draining = false;
        _burstFired = null;
        _random = null;
    }

    protected internal override void Update()
    {
        var dt = UseUnscaledTime ? Engine.Time.UnscaledDeltaTime : Engine.Time.DeltaTime;
        if (dt > 0) Simulate(dt);
    }

    /// <summary>Particles never catch the pointer.</summary>
    public override bool Raycast(Vector2 worldPoint) => false;

    Random Rng => _random ??= new Random(SceneObject.Engine.Device.Random.Next());

    float RandomIn(Vector2 range) => range.X + (range.Y - range.X) * Rng.NextSingle();

    /// <summary>The emitter's canvas units to world units.</summary>
    Matrix3x2 EmitterToWorld =>
        Transform.IsRect ? Transform.LocalToWorld : Matrix3x2.CreateScale(1f / PlainObjectCanvasUnitsPerUnit) * Transform.LocalToWorld;

    /// <summary>Gravity in the space the particles live in.</summary>
    Vector2 SpaceGravity => WorldSpace ? Vector2.TransformNormal(Gravity, EmitterToWorld) : Gravity;

    void Simulate(float dt)
    {
        var g = SpaceGravity;
        var ps = _particles;
        var alive = 0;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref ps![i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            // compact in place, keeping order so that older particles stay underneath
            if (alive != i) ps[alive] = p;
            alive++;
        }
        _count = alive;
        if (_emitting) RunEmission(dt);
        if (_draining && _count == 0) _draining = false;
    }

    void RunEmission(float dt)
    {
        var duration = MathF.Max(Duration, 0.01f);
        var bursts = Bursts;
        if (bursts.Count > 0 && (_burstFired is null || _burstFired.Length != bursts.Count)) _burstFired = new bool[bursts.Count];
        var remaining = dt;
        for (var cycles = 0; remaining > 0 && _emitting && cycles < 64; cycles++)
        {
            var step = Math.Clamp(duration - _time, 0, remaining);
            var after = remaining - step; // frame time left after this stretch; particles born in it are that much older
            if (Rate > 0)
            {
                _emitAccumulator += Rate * step;
                while (_emitAccumulator >= 1f)
                {
                    _emitAccumulator -= 1f;
                    EmitOne(_emitAccumulator / Rate + after);
                }
            }
            _time += step;
            remaining = after;
            for (var i = 0; i < bursts.Count; i++)
            {
                if (_burstFired![i] || bursts[i].Time > _time + 1e-6f) continue;
                _burstFired[i] = true;
                var age = MathF.Max(0, _time - bursts[i].Time) + remaining;
                for (var k = 0; k < bursts[i].Count; k++)
                    if (!EmitOne(age)) break;
            }
            if (_time < duration - 1e-6f) continue;
            if (Looping)
            {
                _time = 0;
                if (_burstFired is not null) Array.Clear(_burstFired);
            }
            else
            {
                _emitting = false;
                _draining = true;
            }
        }
    }

    /// <summary>Emits one particle already <paramref name="age"/> seconds old; false when the buffer is full.</summary>
    bool EmitOne(float age)
    {
        if (_count >= _maxParticles) return false;
        if (_particles is null || _particles.Length < _maxParticles)
        {
            var grown = new Particle[_maxParticles];
            if (_particles is not null) Array.Copy(_particles, grown, _count);
            _particles = grown;
        }
        var lifetime = RandomIn(Lifetime);
        if (age >= lifetime) return true; // born and gone within the frame

        Vector2 pos, dir;
        switch (Shape)
        {
            case EmitShape.Circle:
            {
                var a = Rng.NextSingle() * MathF.Tau;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = dir * (ShapeRadius * MathF.Sqrt(Rng.NextSingle()));
                break;
            }
            case EmitShape.Box:
                pos = new Vector2((Rng.NextSingle() - 0.5f) * ShapeSize.X, (Rng.NextSingle() - 0.5f) * ShapeSize.Y);
                dir = SpreadDirection();
                break;
            case EmitShape.Cone:
            {
                dir = SpreadDirection();
                var axis = Direction * MathF.PI / 180f;
                pos = new Vector2(-MathF.Sin(axis), MathF.Cos(axis)) * ((Rng.NextSingle() * 2f - 1f) * ShapeRadius);
                break;
            }
            default:
            {
                var a = Rng.NextSingle() * MathF.Tau;
                dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
                pos = Vector2.Zero;
                break;
            }
        }
        var velocity = dir * RandomIn(Speed);
        var size = RandomIn(Size);
        if (WorldSpace)
        {
            var m = EmitterToWorld;
            pos = Vector2.Transform(pos, m);
            velocity = Vector2.TransformNormal(velocity, m);
            size *= MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        }
        var g = SpaceGravity;
        var spin = RandomIn(RotationSpeed);
        _particles[_count++] = new Particle
        {
            Position = pos + velocity * age + 0.5f * age * age * g,
            Velocity = velocity + g * age,
            Age = age,
            Lifetime = lifetime,
            Size = size,
            Rotation = RandomIn(StartRotation) + spin * age,
            Spin = spin,
        };
        return true;
    }

    Vector2 SpreadDirection()
    {
        var a = (Direction + (Rng.NextSingle() - 0.5f) * ConeAngle) * MathF.PI / 180f;
        return new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    /// <inheritdoc />
    public override void Draw(RenderContext context)
    {
        if (_count == 0) return;
        var sprite = Sprite;
        var tex = sprite?.Texture ?? Texture.White;
        var src = sprite?.Rect ?? tex.Bounds;
        var pivot = sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var longer = (float)Math.Max(src.Width, src.Height);
        var quad = new Vector2(src.Width / longer, src.Height / longer);
        var toTarget = WorldSpace ? context.WorldToTarget : EmitterToWorld * context.WorldToTarget;
        var tint = Color;
        var groupAlpha = context.GroupAlpha;
        var endSize = EndSizeFactor;
        var ps = _particles!;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref ps[i];
            var t = p.Age / p.Lifetime;
            var size = p.Size * (1f + (endSize - 1f) * t);
            if (size <= 0) continue;
            var c = Color.Lerp(StartColor, EndColor, t) * tint;
            var alpha = c.A * groupAlpha;
            if (alpha <= 0) continue;
            var m = Matrix3x2.CreateTranslation(-pivot.X, -pivot.Y)
                    * Matrix3x2.CreateScale(size * quad.X, size * quad.Y)
                    * Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f)
                    * Matrix3x2.CreateTranslation(p.Position)
                    * toTarget;
            context.Renderer.DrawQuad(tex, src, m, c with { A = alpha });
        }
    }
}
