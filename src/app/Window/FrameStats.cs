namespace PeepRush.App.Window;

/// <summary>Smoothed frame figures for the overlay: frames per second, simulation and drawing milliseconds.</summary>
internal sealed class FrameStats
{
    private const float Smoothing = 0.1f;

    public float FramesPerSecond { get; private set; }
    public float SimulationMs { get; private set; }
    public float DrawingMs { get; private set; }

    public void Add(double frameSeconds, double simulationMs, double drawingMs)
    {
        if (frameSeconds > 0) FramesPerSecond = Blend(FramesPerSecond, (float)(1.0 / frameSeconds));
        SimulationMs = Blend(SimulationMs, (float)simulationMs);
        DrawingMs = Blend(DrawingMs, (float)drawingMs);
    }

    private static float Blend(float old, float value) => old == 0 ? value : old + (value - old) * Smoothing;
}
