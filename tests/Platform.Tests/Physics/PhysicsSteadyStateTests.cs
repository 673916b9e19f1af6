/*
 * Checks that physics steps allocate no managed memory once a busy scene has warmed up. Twenty
 * kinematic peeps sweep back and forth through a trigger zone and against a solid block, while
 * Counter components on both prove that callbacks really ran. The warm-up must come before the
 * measurement.
 */
using System.Numerics;
using Tallowind.Platform.Physics;
using Xunit;

namespace Tallowind.Platform.Tests.Physics;

public sealed class PhysicsSteadyStateTests
{
    [Fact]
    public void Stepping_a_scene_with_contacts_triggers_and_moving_peeps_allocates_nothing()
    {
        using var f = new PhysicsFixture();
        // Peeps share layer 8 and ignore each other, which leaves the zone, the block and the
        // crate as what they meet.
        f.Physics.Layers.Set(8, 8, false);
        f.Box("floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
        Counter atZone = f.Box("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true).SceneObject.AddComponent<Counter>();
        PhysicsFixture.Dynamic(f.Box("crate", new Vector3(5, 0.5f, 0), Vector3.One));
        var peeps = new List<CapsuleCollider>();
        for (int i = 0; i < 20; i++) peeps.Add(f.Peep("peep " + i, new Vector3(-6 + i * 0.6f, 0.05f, -5), layer: 8));
        Counter atBlock = f.Box("block", new Vector3(0, 0.5f, 3), new Vector3(10, 1, 0.5f)).SceneObject.AddComponent<Counter>();
        var frame = 0;
        // Sweeps z between -5 and 3 and back in about 314 frames (pi / 0.01). At z = 3 a peep of
        // radius 0.2 reaches into the block, whose near face is at 2.75.
        void Move()
        {
            frame++;
            foreach (CapsuleCollider p in peeps)
                p.Transform.Position = new Vector3(p.Transform.Position.X, 0.05f, -5 + 8 * MathF.Abs(MathF.Sin(frame * 0.01f)));
        }
        // 400 frames cover more than one whole sweep, so entering, staying and leaving have each
        // happened before measuring starts.
        for (int i = 0; i < 400; i++) { Move(); f.Frames(); }
        // Cleared so that the check below counts only events from the measured frames.
        atZone.Events = atBlock.Events = 0;

        long allocated = Allocations.Of(() => { for (int i = 0; i < 200; i++) { Move(); f.Frames(); } });

        Assert.True(atZone.Events > 0 && atBlock.Events > 0, "events flowed while measuring");
        Assert.True(allocated == 0, $"{allocated} bytes over 200 steps");
    }

    /// <summary>
    /// Only increments a number, since PhysicsRecorder builds a string for each event and would
    /// itself allocate.
    /// </summary>
    private sealed class Counter : SceneComponent, ITriggerHandler, ICollisionHandler
    {
        public int Events;
        public void OnTriggerEnter(Collider other) => Events++;
        public void OnTriggerStay(Collider other) => Events++;
        public void OnTriggerExit(Collider other) => Events++;
        public void OnCollisionEnter(Collision collision) => Events++;
        public void OnCollisionStay(Collision collision) => Events++;
        public void OnCollisionExit(Collision collision) => Events++;
    }
}
