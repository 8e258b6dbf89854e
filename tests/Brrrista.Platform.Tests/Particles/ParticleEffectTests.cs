/*
 * Runs particle effects in a headless host and checks them by particle count over simulated time
 * and by the quads in the last recorded frame. Effect builds each one on an inactive object,
 * applies the test's settings and then activates it, which starts it playing. Tests advance time
 * with Frame or Seconds and read the count afterwards, so expected numbers must allow for whole
 * frames.
 */
using System.Numerics;
using Brrrista.Platform.Core;
using Brrrista.Platform.Graphics;
using Brrrista.Platform.Hosting;
using Brrrista.Platform.Particles;
using Brrrista.Platform.Rendering;
using Brrrista.Platform.Tests.Storage;

namespace Brrrista.Platform.Tests.Particles;

public sealed class ParticleEffectTests : IDisposable
{
    readonly TempFolder _assets = new();
    readonly HeadlessHost _host;

    public ParticleEffectTests()
    {
        _host = new HeadlessHost(_assets.Path);
        _host.Engine.MakeCurrent();
        var cam = new SceneObject("Main Camera", _host.Engine) { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
    }

    public void Dispose()
    {
        // The host goes first, as it was opened on the folder that is deleted next.
        _host.Dispose();
        _assets.Dispose();
    }

    /// An effect configured before its object wakes (as scene data does), long-lived particles unless told otherwise.
    ParticleEffect Effect(Action<ParticleEffect> configure)
    {
        var o = new SceneObject("Fx", _host.Engine);
        // Kept inactive so that the component does not wake with its default values before
        // configure has run.
        o.SetActive(false);
        var fx = o.AddComponent<ParticleEffect>();
        // With no rate and a 10 s life, nothing appears or dies unless a test asks for it. Set
        // before configure, so a test can override both.
        fx.Rate = 0;
        fx.Lifetime = new Vector2(10, 10);
        configure(fx);
        o.SetActive(true);
        return fx;
    }

    [Fact]
    public void Bursts_emit_their_count_at_their_time_in_each_cycle()
    {
        // The duration is left at its default, and the totals depend on it: bursts at 0 and 0.5 s
        // give 10 and 15, and a new cycle must have begun by about 1.1 s for 25.
        var fx = Effect(f => f.Bursts = [new Burst(0, 10), new Burst(0.5f, 5)]);

        _host.Frame();
        Assert.Equal(10, fx.ParticleCount);
        _host.Seconds(0.4f);
        Assert.Equal(10, fx.ParticleCount);
        _host.Seconds(0.2f);
        Assert.Equal(15, fx.ParticleCount);
        _host.Seconds(0.5f); // the second cycle starts with its burst at 0
        Assert.Equal(25, fx.ParticleCount);
    }

    [Theory]
    [InlineData(30f, 2f)]
    [InlineData(5f, 3f)]
    [InlineData(100f, 0.5f)]
    public void Rate_emits_about_rate_times_time(float rate, float seconds)
    {
        var fx = Effect(f => f.Rate = rate);

        _host.Seconds(seconds);

        // One particle of slack either way covers the partial frame: 30 a second for 2 s may give
        // 59 to 61. None has died yet, as they live 10 s.
        Assert.InRange(fx.ParticleCount, rate * seconds - 1, rate * seconds + 1);
    }

    [Fact]
    public void Particles_die_after_their_lifetime_and_a_single_cycle_then_stops_playing()
    {
        var fx = Effect(f =>
        {
            f.Bursts = [new Burst(0, 10)];
            f.Lifetime = new Vector2(0.5f, 0.5f);
            f.Looping = false;
            f.Duration = 0.2f;
        });

        _host.Seconds(0.4f);
        Assert.Equal(10, fx.ParticleCount);
        // The 0.2 s cycle is over by now, but the effect counts as playing while particles are
        // alive. At 0.65 s all have passed their 0.5 s life and it stops.
        Assert.True(fx.IsPlaying);
        _host.Seconds(0.25f);
        Assert.Equal(0, fx.ParticleCount);
        Assert.False(fx.IsPlaying);
    }

    [Fact]
    public void Stop_ends_emission_and_stop_with_clear_empties_at_once()
    {
        var fx = Effect(f =>
        {
            f.Rate = 20;
            f.Lifetime = new Vector2(1, 1);
        });
        _host.Seconds(0.5f);
        Assert.InRange(fx.ParticleCount, 9, 11);

        fx.Stop();
        Assert.False(fx.IsPlaying);
        var left = fx.ParticleCount;
        // Seventy frames must outlast the 1 s life of the youngest particle. The limit is lowered
        // in each frame, so a single new particle that raises the count fails the test.
        for (var i = 0; i < 70; i++)
        {
            _host.Frame();
            Assert.True(fx.ParticleCount <= left, "no new particles after Stop");
            left = fx.ParticleCount;
        }
        Assert.Equal(0, fx.ParticleCount);

        fx.Play();
        _host.Seconds(0.5f);
        Assert.True(fx.ParticleCount > 0);
        fx.Stop(clear: true);
        Assert.Equal(0, fx.ParticleCount);
    }

    [Fact]
    public void No_more_than_MaxParticles_live_at_once()
    {
        var fx = Effect(f =>
        {
            f.Rate = 1000;
            f.MaxParticles = 30;
            // The burst alone exceeds the limit, and the rate pushes against it in each later
            // frame.
            f.Bursts = [new Burst(0, 50)];
        });

        for (var i = 0; i < 60; i++)
        {
            _host.Frame();
            Assert.True(fx.ParticleCount <= 30, $"{fx.ParticleCount} particles");
        }
        // A direct Emit is held to the same limit; the long-lived particles have left no room for
        // more.
        fx.Emit(100);
        Assert.Equal(30, fx.ParticleCount);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Scaled_time_stops_an_effect_unless_it_runs_on_real_time(bool unscaled, bool frozen)
    {
        _host.Engine.Time.TimeScale = 0;
        var fx = Effect(f =>
        {
            f.Rate = 20;
            f.UseUnscaledTime = unscaled;
        });

        // Seconds still advances real time while the scale is 0, which is what the unscaled effect
        // runs on.
        _host.Seconds(1f);

        Assert.Equal(frozen, fx.ParticleCount == 0);
    }

    [Theory]
    [InlineData(false, 72f)] // the particles ride along: 1 world unit is 72 pixels at 720 high
    [InlineData(true, 0f)]
    public void Particles_are_drawn_one_quad_each_faded_by_the_group_and_stay_put_in_world_space(bool worldSpace, float shift)
    {
        var fx = Effect(f =>
        {
            f.Bursts = [new Burst(0, 3)];
            // Without speed the particles stay at the object's origin, so their quads share the
            // centre of the 1280 by 720 screen.
            f.Speed = Vector2.Zero;
            f.Size = new Vector2(20, 20); // canvas units: 1/7 of a world unit on a plain object
            f.StartColor = new Color(1, 1, 1, 0.8f);
            f.EndColor = new Color(1, 1, 1, 0.8f);
            f.WorldSpace = worldSpace;
        });
        fx.SceneObject.AddComponent<CanvasGroup>().Alpha = 0.5f;

        _host.Frame();
        var before = Quads();
        Assert.Equal(3, before.Count);
        Assert.All(before, q =>
        {
            // The particle's alpha times the group's: 0.8 * 0.5 = 0.4.
            Assert.Equal(0.4f, q.Tint.A, 1e-4f);
            Assert.Equal(72f / 7f, q.Size.X, 0.01f);
            Assert.Equal(new Vector2(640, 360), q.Center);
        });

        // One world unit to the right after emission: local particles move to 640 + 72 = 712,
        // those in world space stay at 640.
        fx.Transform.Position = new Vector3(1, 0, 0);
        _host.Frame();
        Assert.All(Quads(), q => Assert.Equal(640 + shift, q.Center.X, 0.01f));
    }

    /// <summary>
    /// Finds the particles by the plain white texture, which an effect without its own texture
    /// draws with. Anything else drawn in white in that frame would be counted too.
    /// </summary>
    List<RecordingRenderer.DrawRecord> Quads() =>
        _host.Renderer.LastFrame.Where(d => !d.IsText && d.What == Texture.White.Name).ToList();
}
