/*
 * Checks when particle effects emit, age, stop and draw on their settings, mostly by counting live
 * particles after an exact number of frames. MakeEffect gives a silent effect with a lifetime of 1
 * s, each test adds its own rate or bursts, and t.Frame moves time on by 1/60 s a frame. The frame
 * counts are chosen to fall just before or after an expected event, so changing a rate, duration
 * or lifetime means working them out again.
 */
using System.Numerics;
using Tallowind.Platform.Particles;

namespace Tallowind.Platform.Tests.Particles;

public sealed class ParticleEffectTests : IDisposable
{
    private readonly TestWorld t = new();

    public void Dispose() => t.Dispose();

    // An effect that emits nothing by itself: each test says what it emits.
    private ParticleEffect MakeEffect(string name = "effect", SceneObject? parent = null, float duration = 1f, bool loop = false)
    {
        SceneObject o = t.Host.CreateObject(name, parent);
        var e = o.AddComponent<ParticleEffect>();
        // Ends any play begun when the component was added. With playOnAwake off, a later
        // activation does not start the effect, and the one test that needs that turns it on
        // again.
        e.Stop();
        e.playOnAwake = false;
        e.RateOverTime = 0f;
        e.Duration = duration;
        e.Loop = loop;
        e.StartLifetime = 1f;
        return e;
    }

    [Fact]
    public void A_burst_lives_its_lifetime_and_the_effect_ends_with_its_last_particle()
    {
        ParticleEffect e = MakeEffect(duration: 0.5f);
        e.bursts = [new ParticleBurst(0f, 12)];

        e.Play();
        // That is 0.967 s: past the 0.5 s duration, so emission is over, but short of the 1 s
        // lifetime, so the burst still lives. Three more frames reach 1.017 s, and the effect ends
        // with its particles.
        t.Frame(58); // 58 frames of 1/60 s

        Assert.Equal(12, e.ParticleCount);
        Assert.True(e.IsPlaying);
        Assert.False(e.IsEmitting);
        t.Frame(3);
        Assert.Equal(0, e.ParticleCount);
        Assert.False(e.IsPlaying);
    }

    [Fact]
    public void The_first_showing_of_an_effect_set_up_before_it_is_enabled_allocates_nothing()
    {
        // As gates' bursts from the scene data: the settings are there when each effect comes alive.
        var effects = new ParticleEffect[5];
        for (int i = 0; i < effects.Length; i++)
        {
            ParticleEffect e = effects[i] = MakeEffect($"gate {i}", duration: 0.5f);
            e.bursts = [new ParticleBurst(0f, 40), new ParticleBurst(0.2f, 25)];
            e.RateOverTime = 20f;
            // Switching off and on makes the effect come alive with its bursts and rate already
            // set, so room for the particles can be made here, outside the measured window.
            e.Enabled = false;
            e.Enabled = true;
        }
        int next = 0;

        // Each window shows a different effect for the first time.
        long allocated = Allocations.Of(() => { effects[next++].Play(); t.Frame(30); }, attempts: effects.Length);

        Assert.Equal(0, allocated);
        ParticleEffect last = effects[next - 1];
        // The bursts give 40 at 0 s and 25 at 0.2 s, both within the 0.5 s run and too young to
        // die; the rate adds more.
        Assert.True(last.ParticleCount >= 65, $"{last.ParticleCount} particles live");
    }

    [Fact]
    public void Stop_clears_the_particles_at_once_or_lets_them_live_out_their_lives()
    {
        ParticleEffect cleared = MakeEffect("cleared", loop: true);
        ParticleEffect kept = MakeEffect("kept", loop: true);
        foreach (ParticleEffect e in new[] { cleared, kept })
        {
            e.RateOverTime = 30f;
            e.Play();
        }
        t.Frame(29); // emissions at 0, 1/30, ... 14/30 s
        Assert.Equal(15, kept.ParticleCount);

        cleared.Stop();
        kept.Stop(clear: false);
        // This frame reaches 0.5 s, when a sixteenth particle would be due, so a count still at 15
        // shows that emission has stopped.
        t.Frame();

        Assert.Equal((0, false), (cleared.ParticleCount, cleared.IsPlaying));
        Assert.Equal(15, kept.ParticleCount);
        // The last particle was born at 14/30 s; at frame 90, or 1.5 s, it is older than its
        // lifetime of 1 s.
        t.Frame(60);
        Assert.Equal((0, false), (kept.ParticleCount, kept.IsPlaying));
    }

    [Theory]
    [InlineData(1f, false, 2.45f, 10)]  // one cycle of 1 s at 10 per second
    [InlineData(1f, true, 2.45f, 25)]   // looping: 10 a cycle, and 5 of the third
    [InlineData(0.25f, true, 0.9f, 11)] // 3 a cycle (at 0, 0.1 and 0.2 s) for 3 cycles, and 2 of the fourth
    public void The_rate_emits_as_many_as_fit_in_each_cycle(float duration, bool loop, float seconds, int emitted)
    {
        ParticleEffect e = MakeEffect(duration: duration, loop: loop);
        e.RateOverTime = 10f;
        // Longer than the longest run, so no particle dies and the live count equals the number
        // emitted.
        e.StartLifetime = 10f;

        e.Play();
        // Rounded because 2.45 times 60 in floats may land just under 147, and a bare cast would
        // then drop a frame.
        t.Frame((int)MathF.Round(seconds * 60f));

        Assert.Equal(emitted, e.ParticleCount);
    }

    [Fact]
    public void An_effect_in_real_time_runs_while_the_game_is_paused_and_one_in_game_time_waits()
    {
        ParticleEffect game = MakeEffect("game");
        ParticleEffect real = MakeEffect("real");
        real.TimeMode = ParticleTimeMode.RealTime;
        game.Emit(1);
        real.Emit(1);
        game.Play();
        real.Play();

        t.Host.Time.TimeScale = 0f;
        // Ninety frames are 1.5 s of real time, past the 1 s lifetime, while at time scale 0 the
        // game clock stands still and its particle does not age.
        t.Frame(90);

        Assert.Equal(1, game.ParticleCount);
        Assert.Equal(0, real.ParticleCount);
    }

    [Fact]
    public void Play_and_stop_reach_the_effects_below_unless_told_otherwise()
    {
        ParticleEffect parent = MakeEffect("parent");
        ParticleEffect child = MakeEffect("child", parent.SceneObject);
        child.RateOverTime = 20f;

        // The parent has no rate or bursts, so what the child emits shows that Play reached it.
        parent.Play();
        t.Frame(10);
        Assert.True(child.ParticleCount > 0);

        parent.Stop(withChildren: false);
        Assert.True(child.IsEmitting);
        parent.Stop();
        Assert.Equal((0, false), (child.ParticleCount, child.IsPlaying));
    }

    [Fact]
    public void A_particle_flies_along_the_forward_axis_falls_with_gravity_and_takes_its_colours()
    {
        ParticleEffect e = MakeEffect();
        e.Transform.Position = new Vector3(1, 2, 3);
        e.Transform.EulerAngles = new Vector3(0, 90, 0); // forward is +x
        e.Spread = 0f;
        e.StartSpeed = 4f;
        e.Gravity = 1f;
        e.StartColor = new Color(1f, 0.5f, 0.5f, 1f);
        e.colorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        e.sizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        e.Emit(1);
        e.Play();

        t.Frame(30); // half a second

        // The particle is half way through its 1 s life, so the fade and the shrinking curve both
        // stand at 0.5, multiplied into the start colour and size. It has flown 4 * 0.5 = 2 along
        // x, to 3. The height must match the closed formula to three decimals, which a crude sum
        // over frames would miss.
        Particle p = e.Particles[0];
        float s = 0.5f;
        Assert.Equal(1f + 4f * s, p.Position.X, 3);
        Assert.Equal(2f - 0.5f * ParticleEffect.StandardGravity * s * s, p.Position.Y, 3);
        Assert.Equal(3f, p.Position.Z, 3);
        Assert.Equal(0.5f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.G, 3);
        Assert.Equal(e.StartSize * 0.5f, p.Size, 3);
    }

    [Fact]
    public void Spread_bounds_the_angle_of_every_particle_and_the_cap_bounds_their_number()
    {
        ParticleEffect e = MakeEffect();
        e.Spread = 30f;
        e.maxParticles = 50;

        e.Emit(80);

        Assert.Equal(50, e.ParticleCount);
        // The cosine falls as the angle grows, so at most 30 degrees from the axis means a dot
        // product of at least about 0.866. The effect is not turned, so its axis is +z.
        float minCos = MathF.Cos(30f * MathF.PI / 180f) - 1e-4f;
        foreach (Particle p in e.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitZ) >= minCos);
    }

    [Fact]
    public void A_deactivated_effect_loses_its_particles_and_plays_again_on_activation_when_set_to()
    {
        ParticleEffect e = MakeEffect(loop: true);
        e.RateOverTime = 20f;
        e.playOnAwake = true;
        e.Play();
        t.Frame(10);

        // Deactivation acts at once, with no frame in between: the particles go and the renderer's
        // list no longer holds the effect.
        e.SceneObject.SetActive(false);
        Assert.Equal((0, false), (e.ParticleCount, e.IsPlaying));
        Assert.Equal(0, t.Host.Render.ParticleEffects.Count);

        e.SceneObject.SetActive(true);
        t.Frame(10);
        Assert.True(e.IsPlaying);
        Assert.True(e.ParticleCount > 0);
    }
}
