using Tallowind.Platform;
using Tallowind.Platform.Rendering;

/// <summary>The parts of a peep's figure that a skin colours: the body, the head and the two arms.</summary>
public sealed class PeepLook : SceneComponent
{
    /// <summary>The colours of the four parts at one moment, to be worn again later.</summary>
    public readonly record struct Colors(Color Body, Color Head, Color ArmLeft, Color ArmRight);

    public MeshRenderer? body;
    public MeshRenderer? head;
    public MeshRenderer? armLeft;
    public MeshRenderer? armRight;

    // The colours the parts had before the first skin was worn: a template outlives the scenes it is worn in.
    private Colors? own;

    /// <summary>The colours the parts had before any skin was worn.</summary>
    public Colors Own => own ??= Current;

    /// <summary>What the parts wear now; a part that is missing reads white.</summary>
    public Colors Current => new(body?.Color ?? Color.White, head?.Color ?? Color.White, armLeft?.Color ?? Color.White, armRight?.Color ?? Color.White);

    public void Wear(Colors colors)
    {
        own ??= Current;
        if (body is not null) body.Color = colors.Body;
        if (head is not null) head.Color = colors.Head;
        if (armLeft is not null) armLeft.Color = colors.ArmLeft;
        if (armRight is not null) armRight.Color = colors.ArmRight;
    }
}
