/*
 * Checks that the layer matrix decides which colliders meet, both when it is set before a scene
 * exists and when a pair or an object's layer changes while things are touching. The scene tests
 * drop a dynamic box onto a floor and use its height to tell blocked from let through, since a box
 * that is not held falls below 0 within the frames given. Recorders then confirm the matching
 * events or their absence. The last test works on a LayerCollisionMatrix alone, with no scene.
 */
using System.Numerics;
using Tallowind.Platform.Physics;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

public sealed class LayerTests
{
    private const int Ground = 3, Ghost = 9;

    [Fact]
    public void Layers_switched_off_never_touch_trigger_or_appear_in_contacts()
    {
        using var f = new PhysicsFixture();
        f.Physics.Layers.Set(Ground, Ghost, false);
        BoxCollider floor = f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: Ground);
        // The trigger lies in the ghost's path below the floor, from y = -4 to -2, so a single
        // fall tests both a solid collider and a trigger.
        BoxCollider zone = f.Box("zone", new Vector3(0, -3, 0), new Vector3(4, 2, 4), trigger: true, layer: Ground);
        BoxCollider ghost = f.Box("ghost", new Vector3(0, 1, 0), Vector3.One, layer: Ghost);
        PhysicsFixture.Dynamic(ghost);
        PhysicsRecorder atGhost = PhysicsFixture.Record(ghost);
        PhysicsRecorder atFloor = PhysicsFixture.Record(floor);
        PhysicsRecorder atZone = PhysicsFixture.Record(zone);

        f.Frames(60);

        // Sixty steps of free fall take the ghost from 1 to about -6. This check comes first
        // because empty logs would prove nothing if it had never reached the two.
        Assert.True(ghost.Transform.Position.Y < -3f, "it fell through the floor and the trigger");
        Assert.Empty(atGhost.Events);
        Assert.Empty(atFloor.Events);
        Assert.Empty(atZone.Events);
    }

    [Fact]
    public void Switching_a_pair_off_lets_a_resting_box_fall_and_ends_its_contact()
    {
        using var f = new PhysicsFixture();
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: Ground);
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, layer: Ghost);
        PhysicsFixture.Dynamic(crate);
        PhysicsRecorder rec = PhysicsFixture.Record(crate);
        f.Frames(150);   // long enough to fall asleep

        // Nothing touches the crate here, so the matrix change itself has to get the resting body
        // moving. Thirty steps are then enough to fall from 0.5 to about -1.3.
        f.Physics.Layers.Set(Ground, Ghost, false);
        f.Frames(30);

        Assert.True(crate.Transform.Position.Y < 0f);
        Assert.Equal(1, rec.Count("collision exit", "floor"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]   // the colliders still on go with the object when another on it was switched off
    public void Moving_an_object_to_a_layer_that_is_off_takes_effect_before_the_next_step(bool secondColliderOff)
    {
        using var f = new PhysicsFixture();
        f.Physics.Layers.Set(Ground, Ghost, false);
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20), layer: Ground);
        BoxCollider crate = f.Box("crate", new Vector3(0, 0.5f, 0), Vector3.One, layer: Ground);
        BoxCollider? lid = null;
        if (secondColliderOff)
        {
            lid = crate.SceneObject.AddComponent<BoxCollider>();
            // The lid covers local heights 0.5 to 1, on top of the crate's own box, so it never
            // carries the crate on the floor.
            lid.Center = new Vector3(0, 0.75f, 0);
            lid.Size = new Vector3(1, 0.5f, 1);
        }
        PhysicsFixture.Dynamic(crate);
        f.Frames(30);
        Assert.InRange(crate.Transform.Position.Y, 0.4f, 0.6f);

        // The lid goes off before the layer changes. The object then has one collider on and one
        // off, and the one still on must take the new layer.
        if (lid is not null) lid.Enabled = false;
        crate.SceneObject.Layer = Ghost;
        f.Frames(30);
        Assert.True(crate.Transform.Position.Y < 0f, $"the crate stands at {crate.Transform.Position.Y}");
    }

    [Fact]
    public void The_matrix_is_symmetric_and_refuses_layers_outside_0_to_31()
    {
        var m = new LayerCollisionMatrix();
        Assert.True(m.Get(4, 7));
        m.Set(4, 7, false);
        Assert.False(m.Get(7, 4));
        // Comparing the whole mask also shows that a new matrix has the other 31 layers on and
        // that Set cleared just bit 7.
        Assert.Equal(~(1 << 7), m.MaskOf(4).Value);
        // The first values past either end are tried, 32 and -1, once as the first argument of Set
        // and once as the second of Get.
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Set(32, 0, true));
        Assert.Throws<ArgumentOutOfRangeException>(() => m.Get(0, -1));
    }
}
