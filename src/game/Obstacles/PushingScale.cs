using System.Numerics;
using Tallowind.Platform;

/// <summary>Scales its own object with a block's push progress, from <see cref="startScale"/> at 0 to <see cref="endScale"/> at 1.</summary>
public sealed class PushingScale : SceneComponent
{
    public PushableBlock? pushableBlock;
    public Vector3 startScale = Vector3.One;
    public Vector3 endScale = Vector3.One;

    protected override void OnBeforeFirstFrame()
    {
        if (pushableBlock is not null) pushableBlock.OnPushProgress += PushableBlock_OnPushProgress;
    }

    protected override void OnDestroyed()
    {
        if (pushableBlock is not null) pushableBlock.OnPushProgress -= PushableBlock_OnPushProgress;
    }

    private void PushableBlock_OnPushProgress(float progress) =>
        Transform.LocalScale = Vector3.Lerp(startScale, endScale, Math.Clamp(progress, 0f, 1f));
}
