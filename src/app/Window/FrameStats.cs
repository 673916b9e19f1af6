using Tallowind.Platform;

namespace PeepRush.App.Window;

/// <summary>
/// Smoothed frame figures for the overlay: frames per second, simulation and drawing milliseconds, and
/// the milliseconds of each stage of the host's frame.
/// </summary>
internal sealed class FrameStats
{
    private const float Smoothing = 0.1f;

    private readonly float[] stageMs = new float[FrameTimings.Stages.Length];

    public float FramesPerSecond { get; private set; }
    public float SimulationMs { get; private set; }
    public float DrawingMs { get; private set; }

    public float StageMs(FrameStage stage) => stageMs[(int)stage];

    public void Add(double frameSeconds, double simulationMs, double drawingMs, FrameTimings stages)
    {
        if (frameSeconds > 0) FramesPerSecond = Blend(FramesPerSecond, (float)(1.0 / frameSeconds));
        SimulationMs = Blend(SimulationMs, (float)simulationMs);
        DrawingMs = Blend(DrawingMs, (float)drawingMs);
        foreach (FrameStage s in FrameTimings.Stages) stageMs[(int)s] = Blend(stageMs[(int)s], (float)(stages.LastMicroseconds(s) / 1000));
    }

    /// <summary>Fills <paramref name="largest"/> with the stages that took longest, longest first.</summary>
    public void Largest(Span<FrameStage> largest)
    {
        Span<bool> taken = stackalloc bool[stageMs.Length];
        for (int k = 0; k < largest.Length; k++)
        {
            int best = -1;
            for (int s = 0; s < stageMs.Length; s++)
                if (!taken[s] && (best < 0 || stageMs[s] > stageMs[best])) best = s;
            if (best < 0) return;
            taken[best] = true;
            largest[k] = (FrameStage)best;
        }
    }

    private static float Blend(float old, float value) => old == 0 ? value : old + (value - old) * Smoothing;
}
