namespace Tallowind.Platform.Tests;

/// <summary>Components that write each lifecycle call they get as "object.Class:Step" into a per-thread log.</summary>
internal class Probe : SceneComponent
{
    [ThreadStatic] private static List<string>? log;
    public static List<string> Log => log ??= new List<string>();

    private void Note(string step) => Log.Add($"{Name}.{GetType().Name}:{step}");

    protected override void OnCreate() => Note("Create");
    protected override void OnEnable() => Note("Enable");
    protected override void OnDisable() => Note("Disable");
    protected override void OnBeforeFirstFrame() => Note("Start");
    protected override void OnFrame() => Note("Frame");
    protected override void OnDestroyed() => Note("Destroyed");
}

[ExecutionPriority(-5)]
internal class Early : Probe;

/// <summary>Inherits its class's priority of -5.</summary>
internal sealed class EarlyChild : Early;

[ExecutionPriority(5)]
internal sealed class Late : Probe;

internal sealed class Plain : SceneComponent;

/// <summary>Has only a step on enabling (as a renderer or a collider): nothing to start, nothing to list.</summary>
internal sealed class EnableOnly : SceneComponent
{
    protected override void OnEnable() => Probe.Log.Add($"{Name}.EnableOnly:Enable");
}

/// <summary>Has only a frame step, which it gets from the frame after its enabling.</summary>
internal sealed class FrameOnly : SceneComponent
{
    protected override void OnFrame() => Probe.Log.Add($"{Name}.FrameOnly:Frame");
}
