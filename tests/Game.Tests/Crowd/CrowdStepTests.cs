/*
 * Runs the crowd through whole frames in a CrowdWorld or a bare TestWorld and compares the outcome
 * with a second run or with values worked out in the test. The thread test plays one seeded crowd
 * twice through Run and demands exact equality. The other two place or switch off peeps by hand,
 * then check the ground middle and the per-peep frame countdown. The list of peeps is static, so
 * each test builds its own world and disposes it before the next one starts its own.
 */
using System.Numerics;
using Tallowind.Platform;

namespace PeepRush.Game.Tests.Crowd;

public sealed class CrowdStepTests
{
    /// <summary>
    /// A crowd of running figures large enough that the crowd step and the crowd's middle are shared out among threads,
    /// run a few frames on <paramref name="threads"/> threads: every peep's destination, speed and figure's lean, and
    /// the middle of the crowd.
    /// </summary>
    private static (Vector3[] Destinations, float[] Speeds, Quaternion[] Leans, Vector3 Middle) Run(int threads)
    {
        // The fixed seed gives both runs the same random draws, so the thread count is the one
        // thing that differs between them.
        using var crowd = new CrowdWorld(seed: 11);
        crowd.Host.Threads = threads;
        SceneObject template = crowd.Spawner.peepPrefab!.SceneObject;
        // The run cycle and its figure go on the template before Spawn copies it; added later,
        // they would be missing from the 4500 peeps and the leans could not be read.
        PeepRunCycle run = template.AddComponent<PeepRunCycle>();
        run.agent = crowd.Spawner.peepPrefab.agent;
        run.figure = crowd.Host.CreateObject("Figure", template).Transform;
        crowd.Rig.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f);
        crowd.Spawner.Spawn(4500, crowd.Spawner.Transform, 25f);
        crowd.World.Frame(12);
        Assert.True(PeepCrowd.Of(crowd.Host).TryGetGroundMiddle(crowd.Host, out Vector3 middle));
        IReadOnlyList<CrowdPeep> peeps = CrowdPeep.CrowdPeeps;
        Assert.Equal(4500, peeps.Count);
        // The results are copied into arrays here because the world, and the peeps with it, is
        // disposed as the method returns.
        return (peeps.Select(p => p.agent!.Destination).ToArray(), peeps.Select(p => p.agent!.Speed).ToArray(),
            peeps.Select(p => p.GetComponent<PeepRunCycle>()!.figure!.LocalRotation).ToArray(), middle);
    }

    [Fact]
    public void The_crowd_step_and_the_crowds_middle_come_out_alike_to_the_last_bit_on_one_thread_and_on_eight()
    {
        var alone = Run(threads: 1);
        var shared = Run(threads: Host.MaxThreads);
        Assert.Equal(alone.Destinations, shared.Destinations);
        Assert.Equal(alone.Speeds, shared.Speeds);
        Assert.Equal(alone.Leans, shared.Leans);
        Assert.Equal(alone.Middle, shared.Middle);
        // Guards against an empty success: a crowd standing still and upright would also be equal
        // in both runs.
        Assert.Contains(alone.Speeds, s => s > 0f);
        Assert.Contains(alone.Leans, q => q != Quaternion.Identity);
    }

    [Fact]
    public void The_middle_is_the_mean_place_on_the_ground_and_counts_peeps_under_other_objects_by_their_world_place()
    {
        using var w = new TestWorld();
        SceneObject carrier = w.Create("Carrier");
        carrier.Transform.Position = new Vector3(100, 0, 0);
        var peeps = new List<CrowdPeep>();
        // Peep 700 sits under a carrier at x = 100, so its local and world places differ.
        for (int i = 0; i < 1100; i++) peeps.Add(w.Create("Peep " + i, i == 700 ? carrier : null).AddComponent<CrowdPeep>());
        w.Frame();
        Vector3 sum = Vector3.Zero;
        for (int i = 0; i < peeps.Count; i++)
        {
            // Peep 700 gets (34, 0, -7) locally and so x = 134 in the world. Reading its local
            // place instead would shift the mean by 100 / 1100, about 0.09, which three decimals
            // catch.
            var place = new Vector3(i % 37, i % 5, -(i % 11));
            if (i == 700) peeps[i].Transform.LocalPosition = place;
            else peeps[i].Transform.Position = place;
            sum += peeps[i].Transform.Position;
        }
        PeepCrowd crowd = PeepCrowd.Of(w.Host);

        Assert.True(crowd.TryGetGroundMiddle(w.Host, out Vector3 middle));
        Vector3 mean = sum / peeps.Count;
        Assert.Equal(mean.X, middle.X, 3);
        // The heights run from 0 to 4, so a plain mean would not give zero here; the middle is put
        // on the ground.
        Assert.Equal(0f, middle.Y);
        Assert.Equal(mean.Z, middle.Z, 3);

        CrowdPeep.ClearAllPeeps();
        Assert.False(crowd.TryGetGroundMiddle(w.Host, out middle));
        Assert.Equal(Vector3.Zero, middle);
    }

    [Fact]
    public void A_peep_switched_off_and_on_again_goes_on_counting_down_from_where_it_stopped_and_the_others_keep_their_counts()
    {
        using var crowd = new CrowdWorld();
        crowd.Join(8);
        CrowdPeep[] peeps = CrowdPeep.CrowdPeeps.ToArray();
        CrowdPeep off1 = peeps[2], off2 = peeps[5];
        off1.Enabled = false;
        off2.Enabled = false;
        // Read after the two are switched off and before the frame, so that it is the count they
        // must keep.
        int[] before = peeps.Select(p => p.FramesBeforeUpdate).ToArray();

        crowd.World.Frame();
        for (int i = 0; i < peeps.Length; i++)
        {
            // A running peep at 3 goes to 2; one at 1 would reach 0 and starts again from its
            // runEvery instead.
            int expected = peeps[i] == off1 || peeps[i] == off2 ? before[i] : before[i] - 1 > 0 ? before[i] - 1 : peeps[i].runEvery;
            Assert.Equal(expected, peeps[i].FramesBeforeUpdate);
        }

        off1.Enabled = true;
        off2.Enabled = true;
        // Read again before the next frame, to show that switching on does not itself touch the
        // count.
        int[] resumed = peeps.Select(p => p.FramesBeforeUpdate).ToArray();
        Assert.Equal(before[2], resumed[2]);
        Assert.Equal(before[5], resumed[5]);
        crowd.World.Frame();
        for (int i = 0; i < peeps.Length; i++)
            Assert.Equal(resumed[i] - 1 > 0 ? resumed[i] - 1 : peeps[i].runEvery, peeps[i].FramesBeforeUpdate);
    }
}
