using Tallowind.Platform;
using Tallowind.Platform.Rendering;

/// <summary>
/// The parts of a peep's figure that a skin colours: the body, the head and the two arms. The first skin is the
/// look the template gives them: the look remembers it before any other is put on, and goes back to it.
/// </summary>
public sealed class PeepLook : SceneComponent
{
    public MeshRenderer? body;
    public MeshRenderer? head;
    public MeshRenderer? armLeft;
    public MeshRenderer? armRight;

    // The template's own colours, copied with the look into every peep made from it.
    private bool remembered;
    private Color bodyColor, headColor, armLeftColor, armRightColor;

    /// <summary>Keeps the colours as they are now as the look's own; only the first call counts.</summary>
    public void RememberOwnLook()
    {
        if (remembered) return;
        remembered = true;
        bodyColor = ColorOf(body);
        headColor = ColorOf(head);
        armLeftColor = ColorOf(armLeft);
        armRightColor = ColorOf(armRight);
    }

    public void Wear(PeepSkin skin)
    {
        RememberOwnLook();
        bool own = ReferenceEquals(skin, PeepSkins.Default);
        Paint(body, own ? bodyColor : skin.Body);
        Paint(head, own ? headColor : skin.Head);
        Paint(armLeft, own ? armLeftColor : skin.Arms);
        Paint(armRight, own ? armRightColor : skin.Arms);
    }

    private static Color ColorOf(MeshRenderer? r) => r is not null ? r.Color : Color.White;

    private static void Paint(MeshRenderer? r, Color c)
    {
        if (r is not null) r.Color = c;
    }
}
