/*
 * Measures what a physics step costs with a walking crowd and reports it as one line of key=value
 * figures. Run builds the scene in a fresh host, then plays settling, warm-up and measured frames,
 * calling Move before StepOnce in each. Both work on the same captured locals, so the crowd walks
 * on unbroken from phase to phase. The trigger counters also run through all phases, so Run
 * reports differences over the measured frames.
 */
using System.CommandLine;
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Physics;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench physics</c>: N kinematic capsules walking up and down a 10 × 100 floor of 200 static boxes
/// at 2 to 5 units a second, through 20 trigger boxes that count their enters, stays and exits; the
/// capsules' layer does not meet itself. The capsules walk 5 cm above the floor (with --touching, on
/// it; the floor has no contact listener either way). Each measured frame holds exactly one physics
/// step; the capsules are moved (their transforms set) before the frame, outside the timing.
/// </summary>
internal static class PhysicsBench
{
    private const int PeepLayer = 8, FloorLayer = 0;
    /// <summary>
    /// Used as the fixed step, the frame length and the time in Move; they must stay equal for one
    /// step a frame and speeds in units a second.
    /// </summary>
    private const float Step = 0.02f;

    public static Command Command()
    {
        var bodies = CountOption.Create("--bodies", "Kinematic capsules.", 1000);
        var touching = new Option<bool>("--touching") { Description = "Stand the capsules on the floor (every one reports a floor contact) instead of 5 cm above it." };
        var cmd = new Command("physics", "Physics step cost with a crowd of kinematic capsules, static boxes and triggers.");
        cmd.Options.Add(bodies);
        cmd.Options.Add(touching);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(bodies), p.GetValue(touching))); return 0; });
        return cmd;
    }

    public static string Run(int bodyCount, bool touching)
    {
        using var host = new Host();
        host.Log.Output = null;
        host.Time.FixedStep = Step;
        host.Physics.Layers.Set(PeepLayer, PeepLayer, false);
        // The seed is fixed and the draws come in order, triggers first, then four per capsule: an
        // added or moved draw changes the layout, and figures no longer compare.
        var random = new Random(7);

        // Boxes laid edge to edge over x 0 to 10 and z 0 to 100, their tops at y = 0 (centre -0.5,
        // height 1), the level feet is measured from.
        for (int ix = 0; ix < 4; ix++)
            for (int iz = 0; iz < 50; iz++)
                AddBox(host, "Floor", new Vector3(1.25f + ix * 2.5f, -0.5f, 1f + iz * 2f), new Vector3(2.5f, 1f, 2f), trigger: false);
        var counters = new List<TriggerCounter>();
        for (int i = 0; i < 20; i++)
        {
            // Centres run from z = 5 to 90.5, 4.5 apart; with boxes 2 deep, 2.5 units stay free
            // between neighbours, so a capsule exits one before entering the next.
            var position = new Vector3(1f + (float)random.NextDouble() * 8f, 1f, 5f + i * 4.5f);
            counters.Add(AddBox(host, "Trigger " + i, position, new Vector3(2f, 2f, 2f), trigger: true).SceneObject.AddComponent<TriggerCounter>());
        }

        float feet = touching ? 0f : 0.05f;
        var peeps = new Transform[bodyCount];
        var speeds = new float[bodyCount];
        for (int i = 0; i < bodyCount; i++)
        {
            SceneObject o = host.CreateObject("Peep " + i);
            o.Layer = PeepLayer;
            o.Transform.Position = new Vector3(0.3f + (float)random.NextDouble() * 9.4f, feet, (float)random.NextDouble() * 100f);
            var capsule = o.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.2f;
            capsule.Height = 1f;
            capsule.Center = new Vector3(0, 0.5f, 0);
            o.AddComponent<RigidBody>().IsKinematic = true;
            peeps[i] = o.Transform;
            speeds[i] = (2f + (float)random.NextDouble() * 3f) * (random.Next(2) == 0 ? -1f : 1f);
        }

        int frame = 0;
        void Move()
        {
            frame++;
            for (int i = 0; i < peeps.Length; i++)
            {
                Vector3 p = peeps[i].Position;
                float z = p.Z + speeds[i] * Step;
                // Turns at the floor's ends, stepping again from the old place: at z = 99.95 and
                // speed 5, 100.05 is out, so the capsule goes to 99.85.
                if (z < 0f || z > 100f) { speeds[i] = -speeds[i]; z = p.Z + speeds[i] * Step; }
                // Added to x frame after frame, the sine makes a slow sway, not a drift; i
                // staggers the capsules.
                float x = p.X + 0.02f * MathF.Sin(frame * 0.05f + i);
                peeps[i].Position = new Vector3(x, feet, z);
            }
        }

        void StepOnce() => host.RunFrame(Step);
        for (int i = 0; i < 60; i++) { Move(); StepOnce(); }

        // A fixed warm-up, so the JIT has tiered the hot code up and every build is timed at the same frames.
        for (int i = 0; i < Measure.WarmUpFrames; i++) { Move(); StepOnce(); }

        const int measured = 600;
        var times = new double[measured];
        int enteredBefore = Sum(counters, c => c.Entered), exitedBefore = Sum(counters, c => c.Exited);
        long allocated = 0;
        host.Timings.Reset();
        // Measure.MedianMicroseconds would time Move too, hence this loop. The allocation readings
        // stand outside the timestamps, so their cost stays out of the step time.
        for (int i = 0; i < measured; i++)
        {
            Move();
            long before = Measure.AllocatedBytes();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            StepOnce();
            long end = System.Diagnostics.Stopwatch.GetTimestamp();
            allocated += Measure.AllocatedBytes() - before;
            times[i] = (end - start) * 1e6 / System.Diagnostics.Stopwatch.Frequency;
        }
        string stages = StageSplit.Format(host.Timings);
        Array.Sort(times);
        // The upper of the two middle values, index 300 of 600.
        double median = times[measured / 2];
        double p95 = times[(int)(measured * 0.95)];
        int entered = Sum(counters, c => c.Entered) - enteredBefore;
        int exited = Sum(counters, c => c.Exited) - exitedBefore;
        // The allocation is a whole-number division: fewer than 600 bytes over the 600 steps print
        // as 0.
        return $"bench physics bodies={bodyCount} step_us={Measure.F(median)} p95_us={Measure.F(p95)} alloc_bytes_per_step={allocated / measured}" +
               $" trigger_enters={entered} trigger_exits={exited} steps={measured} touching={(touching ? 1 : 0)} {stages}";
    }

    private static BoxCollider AddBox(Host host, string name, Vector3 position, Vector3 size, bool trigger)
    {
        SceneObject o = host.CreateObject(name);
        o.Layer = FloorLayer;
        o.Transform.Position = position;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    private static int Sum(List<TriggerCounter> counters, Func<TriggerCounter, int> f)
    {
        int n = 0;
        foreach (TriggerCounter c in counters) n += f(c);
        return n;
    }

    private sealed class TriggerCounter : SceneComponent, ITriggerHandler
    {
        public int Entered, Exited, Stayed;
        public void OnTriggerEnter(Collider other) => Entered++;
        public void OnTriggerStay(Collider other) => Stayed++;
        public void OnTriggerExit(Collider other) => Exited++;
    }
}
