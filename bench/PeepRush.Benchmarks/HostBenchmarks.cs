/*
 * Times one host frame over a populated scene, and one template copy made and destroyed. Both
 * benchmarks share the host and template that `Setup` builds before measuring starts.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tallowind.Platform;

namespace PeepRush.Benchmarks;

/// <summary>The scene host's frame over many objects, and a template copy.</summary>
[MemoryDiagnoser]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The benchmark's runner owns its lifetime: the host is disposed in GlobalCleanup.")]
public class HostBenchmarks
{
    private Host host = null!;
    private SceneObject template = null!;

    [Params(10_000)]
    public int Objects { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new Host();
        host.Log.Output = null;
        for (int i = 0; i < Objects; i++)
        {
            // Two tickers per object: 10,000 objects give 20,000 components.
            SceneObject o = host.CreateObject("o");
            o.AddComponent<Ticker>();
            o.AddComponent<Ticker>();
        }
        template = host.CreateTemplate("t");
        for (int i = 0; i < 5; i++) host.CreateObject("part", template).AddComponent<Ticker>();
        // Runs a few frames first, so first-frame work on the new objects stays out of the
        // timings.
        host.RunFrames(5);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrame(1f / 60f);

    [Benchmark]
    public void CopyAndDestroy()
    {
        // The copy is destroyed in the same operation, so repeated runs don't keep adding live
        // copies to the shared host.
        SceneObject copy = host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        copy.Destroy();
    }

    private sealed class Ticker : SceneComponent
    {
        /// <summary>
        /// A bare increment keeps the component's own work tiny beside the host's cost of calling
        /// it.
        /// </summary>
        private int frames;
        protected override void OnFrame() => frames++;
    }
}
