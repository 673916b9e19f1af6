/*
 * Checks when timed components remove their object: Lifetime after its duration, and
 * ParticleSystemAutoDestroy after the longest active particle system. It also samples the scale
 * pulse of AnimScale. Time moves only when a test runs frames, through Seconds or w.Frame, so
 * expected moments can be given as exact frame counts. Pooled cases build a template with
 * PooledTemplate, take copies from pools and listen to onReleased, while ordinary objects are
 * checked with Exists. Where an ordinary object gets a timed component, it is inactive meanwhile,
 * so the fields are set before the component starts.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Particles;

namespace Tallowind.Modules.Tests.Lifetimes;

// Frames are 1/60 s, so 60 frames make one second.
public sealed class LifetimeTests : IDisposable
{
    private readonly TestWorld w = new();
    private readonly PrefabPoolManager pools;

    public LifetimeTests() => pools = w.Create("Pools").AddComponent<PrefabPoolManager>();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Rounding instead of truncating keeps a product just below a whole number from losing a
    /// frame: 9.9 seconds are 594 frames and 0.1 seconds are 6.
    /// </summary>
    private void Seconds(float s) => w.Frame((int)MathF.Round(s * 60f));

    private Poolable PooledTemplate(Action<SceneObject> add)
    {
        SceneObject template = w.Host.CreateTemplate("Spark");
        Poolable prefab = template.AddComponent<Poolable>();
        add(template);
        return prefab;
    }

    [Fact]
    public void A_pooled_object_counts_from_each_take_and_a_release_in_between_cancels_the_first_count()
    {
        Poolable prefab = PooledTemplate(t => t.AddComponent<Lifetime>().duration = 10f);
        int released = 0;
        Poolable spark = pools.Instantiate(prefab);
        // The handler stays on the instance through release and retake, so one counter covers both
        // takes.
        spark.onReleased += _ => released++;

        Seconds(3);
        spark.Release(true);          // cut short, as a dead zone would
        Seconds(1);
        // The take at t = 4 must return the same instance, or a count left over from the first
        // take would go unnoticed. The new count ends at 4 + 10 = 14.
        Assert.Same(spark, pools.Instantiate(prefab));
        Seconds(9.9f);                // t = 13.9: the first count would have ended at 10
        Assert.Equal(1, released);
        Assert.False(spark.IsReleased);
        Seconds(0.1f);                // t = 14
        Assert.Equal(2, released);
        Assert.True(spark.IsReleased);
    }

    [Fact]
    public void An_object_released_early_and_left_in_the_pool_is_never_released_again_by_its_timer()
    {
        Poolable prefab = PooledTemplate(t => t.AddComponent<Lifetime>().duration = 2f);
        Poolable spark = pools.Instantiate(prefab);
        int released = 0;
        spark.onReleased += _ => released++;
        Seconds(1);
        spark.Release(true);
        Seconds(5);
        Assert.Equal(1, released);
        // No tween is left running either, so the early release ends the timer itself and doesn't
        // just make its end harmless.
        Assert.Equal(0, w.Host.Tweens.Count);
    }

    [Fact]
    public void ResetTimer_moves_the_removal_of_an_ordinary_object_to_a_full_duration_later_and_then_destroys_it()
    {
        SceneObject o = w.Create("Prop");
        o.SetActive(false);
        Lifetime life = o.AddComponent<Lifetime>();
        o.SetActive(true);
        // The duration is left at its default. The reset comes at 8 seconds, and the object is
        // alive 9.9 seconds later and gone after 10.1, which fits a default of 10.
        Seconds(8);
        life.ResetTimer();
        Seconds(9.9f);
        Assert.True(o.Exists());
        Seconds(0.2f);
        Assert.False(o.Exists());
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void With_ignoreTimeScale_the_removal_comes_on_time_while_the_game_is_paused(bool ignoreTimeScale, bool removed)
    {
        SceneObject o = w.Create("Prop");
        o.SetActive(false);
        Lifetime life = o.AddComponent<Lifetime>();
        life.duration = 1f;
        life.ignoreTimeScale = ignoreTimeScale;
        o.SetActive(true);
        // Game time stands still from here on. The 66 frames that follow advance only unscaled
        // time, so only the timer that ignores the time scale can reach its 1 second.
        w.Host.Time.TimeScale = 0f;
        Seconds(1.1f);
        Assert.Equal(removed, !o.Exists());
    }

    private static ParticleEffect Effect(SceneObject o, float duration)
    {
        ParticleEffect e = o.AddComponent<ParticleEffect>();
        e.Duration = duration;
        return e;
    }

    [Fact]
    public void An_effect_goes_back_to_its_pool_when_its_longest_particle_system_has_run_and_again_after_each_take()
    {
        Poolable prefab = PooledTemplate(t =>
        {
            Effect(t, 1f);
            // The longer system sits on a child, so a release after 150 frames (2.5 times 60)
            // shows that children are searched and the longest duration wins over the root's 1
            // second.
            Effect(w.Host.CreateObject("Sparks", t), 2.5f);
            t.AddComponent<ParticleSystemAutoDestroy>();
        });
        var releasedAt = new List<int>();
        Poolable effect = pools.Instantiate(prefab);
        effect.onReleased += _ => releasedAt.Add(w.Host.Time.FrameCount);
        int takenAt = w.Host.Time.FrameCount;

        Seconds(2.4f);
        Assert.Empty(releasedAt);
        Seconds(0.1f);
        Assert.Equal([takenAt + 150], releasedAt);

        // The instance rests in the pool for a second before it is taken again, so a count that
        // ran on from the first take would end too early for the second check.
        Seconds(1);
        Assert.Same(effect, pools.Instantiate(prefab, new Vector3(4, 0, 0)));
        takenAt = w.Host.Time.FrameCount;
        Seconds(3);
        Assert.Equal(takenAt + 150, releasedAt[1]);
        Assert.Equal(2, releasedAt.Count);
    }

    [Fact]
    public void An_effect_whose_particle_systems_count_real_time_goes_on_time_while_the_game_is_paused()
    {
        Poolable prefab = PooledTemplate(t =>
        {
            Effect(t, 0.5f).TimeMode = ParticleTimeMode.RealTime;
            t.AddComponent<ParticleSystemAutoDestroy>();
        });
        Poolable effect = pools.Instantiate(prefab);
        w.Host.Time.TimeScale = 0f;
        Seconds(0.6f);
        Assert.True(effect.IsReleased);
    }

    [Fact]
    public void An_object_without_an_active_particle_system_is_never_removed_by_the_auto_destroy()
    {
        SceneObject o = w.Create("Smoke");
        o.SetActive(false);
        SceneObject off = w.Create("Off", o);
        // If inactive systems were counted, this half second would remove the parent well within
        // the 5 seconds of the test.
        Effect(off, 0.5f);
        off.SetActive(false);
        o.AddComponent<ParticleSystemAutoDestroy>();
        o.SetActive(true);
        Seconds(5);
        Assert.True(o.Exists());
    }

    [Fact]
    public void Fifty_pooled_effects_taken_in_one_second_allocate_nothing_once_the_pool_is_warm()
    {
        Poolable prefab = PooledTemplate(t =>
        {
            ParticleEffect e = Effect(t, 0.3f);
            e.bursts = [new ParticleBurst(0f, 12)];
            e.RateOverTime = 0f;
            e.StartLifetime = 0.4f;
            t.AddComponent<ParticleSystemAutoDestroy>();
            // The effect is over long before these 2 seconds, so each return to the pool also
            // cancels a running Lifetime, and that cancelling is part of what is measured.
            t.AddComponent<Lifetime>().duration = 2f;
        });
        void FiftyInOneSecond()
        {
            for (int i = 0; i < 60; i++)
            {
                if (i < 50) pools.Instantiate(prefab, new Vector3(i, 0, 0));
                w.Frame();
            }
        }
        // The first round is not measured. It creates the copies that the second round reuses.
        FiftyInOneSecond();
        // The last take is on frame 49 and its effect lasts 18 frames, longer than the 60 frames
        // of the round. This wait brings the late ones back before measuring.
        Seconds(1);

        Assert.Equal(0, Allocations.Of(FiftyInOneSecond));
    }

    [Fact]
    public void A_pulse_with_the_defaults_goes_from_the_object_scale_to_one_point_three_in_a_second_and_back_for_good()
    {
        SceneObject o = w.Create("Coin");
        o.AddComponent<AnimScale>();
        // The pulse starts before the object's first frame and moves from that frame's tween update on.
        var scales = new List<float>();
        // Eight samples half a second apart cover two full cycles of one second up and one second
        // down. The samples at the half-way points give 1.15, the middle between 1 and 1.3.
        for (int half = 0; half < 8; half++)
        {
            Seconds(0.5f);
            scales.Add(MathF.Round(o.Transform.LocalScale.Y, 3));
        }
        Assert.Equal([1.15f, 1.3f, 1.15f, 1f, 1.15f, 1.3f, 1.15f, 1f], scales);
        Assert.Equal(o.Transform.LocalScale.X, o.Transform.LocalScale.Z);
    }
}
