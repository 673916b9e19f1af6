using Tallowind.Platform;
using Tallowind.Platform.UI;

/// <summary>
/// Lets a logo built of shapes and text fade as one picture: the logo's image carries the tint (the boot flow
/// sets it), and every graphic below shows its own colour multiplied by that tint. The image itself is
/// usually not drawn; it is the logo's frame and the handle the boot flow holds.
/// </summary>
public sealed class LogoTint : SceneComponent
{
    [NotCopied] private Image? logo;
    [NotCopied] private Graphic[] parts = [];
    [NotCopied] private Color[] ownColors = [];

    protected override void OnCreate()
    {
        logo = GetComponent<Image>()
            ?? throw new InvalidOperationException($"'{DisplayName}' needs a UI image on its own object to take the logo's tint from.");
        var below = new List<Graphic>();
        SceneObject.GetComponentsInChildren(includeInactive: true, below);
        below.Remove(logo);
        parts = below.ToArray();
        ownColors = new Color[parts.Length];
        for (int i = 0; i < parts.Length; i++) ownColors[i] = parts[i].Color;
        Apply();
    }

    // After the tweens of the frame, so the parts show this frame's tint.
    protected override void OnAfterFrame() => Apply();

    private void Apply()
    {
        Color tint = logo!.Color;
        for (int i = 0; i < parts.Length; i++) parts[i].Color = ownColors[i] * tint;
    }
}
