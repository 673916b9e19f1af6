/*
 * Runs FloatingAnimation frame by frame and checks its bob, its restart and cancel, and its spin
 * about the world's up axis. Floating creates each object with its settings in place before it
 * wakes. The bob tests use linear easing, so that expected heights are plain fractions of the time
 * passed.
 */
using System.Numerics;
using Tallowind.Platform;

namespace Tallowind.Modules.Tests;

// Frames are 1/60 s, so 60 frames make one second.
public sealed class FloatingAnimationTests : IDisposable
{
    private readonly TestWorld w = new();

    public void Dispose() => w.Dispose();

    private FloatingAnimation Floating(Action<FloatingAnimation> configure)
    {
        SceneObject o = w.Create("Coin");
        // Settings such as startOnAwake must be known when the component wakes, so the object
        // stays inactive until configure has run.
        o.SetActive(false);
        var floating = o.AddComponent<FloatingAnimation>();
        configure(floating);
        o.SetActive(true);
        return floating;
    }

    [Fact]
    public void It_bobs_up_by_its_offset_and_back_for_good_from_where_it_was_created()
    {
        FloatingAnimation f = Floating(a => { a.translationEaseType = Tallowind.Platform.Tweening.Ease.Linear; a.yRotationSpeed = 0; });
        // X is moved away from zero so that the last assertion can show that the bob leaves it
        // alone.
        f.Transform.LocalPosition = new Vector3(2, 0, 0);

        var heights = new List<float>();
        for (int second = 0; second < 4; second++)
        {
            w.Frame(30);
            heights.Add(f.Transform.LocalPosition.Y);
            w.Frame(30);
            heights.Add(f.Transform.LocalPosition.Y);
        }

        // Samples are half a second apart and one leg lasts a second: 0.5 and 1 going up, 0.5 and
        // 0 coming down, then the same again. Rounding absorbs float error from the summed frame
        // times.
        Assert.Equal([0.5f, 1f, 0.5f, 0f, 0.5f, 1f, 0.5f, 0f], heights.Select(h => MathF.Round(h, 3)));
        Assert.Equal(2, f.Transform.LocalPosition.X);
    }

    [Fact]
    public void Restarting_mid_bob_takes_the_current_height_as_the_new_base_and_cancelling_stops_the_bob()
    {
        FloatingAnimation f = Floating(a => { a.translationEaseType = Tallowind.Platform.Tweening.Ease.Linear; a.startOnAwake = false; });
        Assert.False(f.IsBobbing);
        f.RestartMovement();
        w.Frame(30);

        // The first bob has reached 0.5 after 30 frames. Taking that as the base, a full leg of 60
        // frames ends at 0.5 + 1 = 1.5.
        f.RestartMovement();
        w.Frame(60);
        Assert.Equal(1.5f, f.Transform.LocalPosition.Y, 3);

        f.CancelMovement();
        w.Frame(30);
        Assert.Equal(1.5f, f.Transform.LocalPosition.Y, 3);
        Assert.False(f.IsBobbing);
        // Cancelling must also remove the tween from the host, not merely hold the height.
        Assert.Equal(0, w.Host.Tweens.Count);
    }

    [Fact]
    public void At_90_degrees_a_second_a_tilted_object_turns_a_quarter_turn_a_second_about_the_world_up_axis()
    {
        FloatingAnimation f = Floating(a => { a.startOnAwake = false; a.yRotationSpeed = 90; });
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        f.Transform.Rotation = tilt;

        w.Frame(60);

        // The right-hand factor applies first in this product, so the object is tilted and then
        // turned about the world's Y axis. The other order would turn it about its own tilted
        // axis.
        Quaternion expected = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2) * tilt;
        // A quaternion and its negative are the same rotation, hence the absolute value; a dot
        // product near 1 means that the two agree.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, f.Transform.Rotation)) > 0.9999f, $"{f.Transform.Rotation}");
    }
}
