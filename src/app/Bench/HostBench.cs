/*
 * Measures two costs in one host and returns them as a single line. Run times frames of a scene
 * holding only movers and counters, then builds a template and times batches of copies of it. The
 * frame figures must come first, because the template's copies carry counters of their own.
 */
using System.CommandLine;
using System.Numerics;
using Tallowind.Platform;

namespace PeepRush.App.Bench;

/// <summary>
/// <c>bench host</c>: a frame of N objects with two per-frame components each, the copy of a
/// six-object template with twelve cross-referencing components, the allocation per frame, and where the
/// frame's time goes, stage by stage.
/// </summary>
internal static class HostBench
{
    public static Command Command()
    {
        var objects = CountOption.Create("--objects", "Objects in the scene.", 10_000);
        var cmd = new Command("host", "Frame cost and template copy cost of the scene host.");
        cmd.Options.Add(objects);
        cmd.SetAction(p => { Console.WriteLine(Run(p.GetValue(objects))); return 0; });
        return cmd;
    }

    public static string Run(int objectCount)
    {
        using var host = new Host();
        host.Log.Output = null;
        for (int i = 0; i < objectCount; i++)
        {
            SceneObject o = host.CreateObject("Object " + i);
            o.AddComponent<Mover>().speed = 0.5f;
            o.AddComponent<Counter>();
        }
        host.RunFrames(10);
        double frameUs = Measure.MedianMicroseconds(() => host.RunFrame(1f / 60f), warmup: Measure.WarmUpFrames, samples: 300);
        long alloc = Measure.AllocatedPerCall(() => host.RunFrame(1f / 60f), 300);
        // Taken over a further 300 frames, apart from those behind frame_us, so the stages need
        // not add up exactly to that median.
        string stages = StageSplit.Of(host, 300);

        SceneObject template = BuildTemplate(host);
        var copies = new List<SceneObject>(200);
        // Each sample is a batch of 200 copies, and the division turns its median into the cost of
        // one: a batch of 5,000 µs gives 25.
        double copyUs = Measure.MedianMicroseconds(() =>
        {
            copies.Clear();
            for (int i = 0; i < 200; i++) copies.Add(host.Instantiate(template, new Vector3(i, 0, 0), Quaternion.Identity));
        }, warmup: 5, samples: 25) / 200;
        return $"bench host objects={objectCount} frame_us={Measure.F(frameUs)} copy_us={Measure.F(copyUs)} alloc_bytes_per_frame={alloc} {stages}";
    }

    /// <summary>A tile-like template: a root with five parts, two components each, referring to one another.</summary>
    private static SceneObject BuildTemplate(Host host)
    {
        SceneObject root = host.CreateTemplate("Tile");
        var parts = new List<SceneObject> { root };
        for (int i = 0; i < 5; i++) parts.Add(host.CreateObject("Part " + i, root));
        var links = new List<Linked>();
        foreach (SceneObject p in parts) { links.Add(p.AddComponent<Linked>()); p.AddComponent<Counter>(); }
        // Linked in a second pass, since the references run forward to parts that must already
        // exist. They wrap round and stay inside the template: with six parts, the last one's next
        // is the root's component and its target is part 1 of the list.
        for (int i = 0; i < links.Count; i++)
        {
            links[i].next = links[(i + 1) % links.Count];
            links[i].target = parts[(i + 2) % parts.Count];
            links[i].values = new List<int> { i, i + 1 };
        }
        return root;
    }

    /// <summary>
    /// Only adds to a field and leaves the object's transform alone, so the frame cost is mostly
    /// that of calling components.
    /// </summary>
    private sealed class Mover : SceneComponent
    {
        public float speed;
        private float travelled;
        protected override void OnFrame() => travelled += speed * Time.FrameDuration;
    }

    private sealed class Counter : SceneComponent
    {
        private int frames;
        protected override void OnFrame() => frames++;
    }

    /// <summary>
    /// Has no per-frame work; its references and list are there to be carried over by a copy.
    /// </summary>
    private sealed class Linked : SceneComponent
    {
        public Linked? next;
        public SceneObject? target;
        public List<int> values = new();
    }
}
