using Tallowind.Platform;
using Tallowind.Platform.Rendering;

/// <summary>The parts of a peep's figure that a skin colours: the body, the head and the two arms.</summary>
public sealed class PeepLook : SceneComponent
{
    public MeshRenderer? body;
    public MeshRenderer? head;
    public MeshRenderer? armLeft;
    public MeshRenderer? armRight;

    public void Wear(PeepSkin skin)
    {
        if (body is not null) body.Color = skin.Body;
        if (head is not null) head.Color = skin.Head;
        if (armLeft is not null) armLeft.Color = skin.Arms;
        if (armRight is not null) armRight.Color = skin.Arms;
    }
}
