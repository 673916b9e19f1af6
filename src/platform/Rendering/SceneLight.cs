using System.Numerics;

namespace Tallowind.Platform.Rendering;

/// <summary>
/// The light of a scene: one directional light shining along its object's forward axis, and the
/// ambient colour that lights every surface from all sides. The first enabled light of a scene is the one used.
/// </summary>
public sealed class SceneLight : SceneComponent
{
    public Color color = Color.White;
    public float intensity = 1f;
    public Color ambientColor = new(0.4f, 0.4f, 0.45f);

    [NotCopied] internal int registrySlot = -1;

    public Color Color { get => color; set => color = value; }
    public float Intensity
    {
        get => intensity;
        set { CheckNonNegative(value, nameof(intensity)); intensity = value; }
    }
    public Color AmbientColor { get => ambientColor; set => ambientColor = value; }

    /// <summary>The direction the light travels, in world space (the object's forward axis).</summary>
    public Vector3 Direction => Transform.Forward;

    // An infinite light draws every lit surface black, a negative one darker than the ambient.
    protected internal override void Validate(SettingsCheck check) => check.NonNegative(intensity, nameof(intensity));

    protected override void OnEnable() => Host.Render.Lights.Add(this);

    protected override void OnDisable() => Host.Render.Lights.Remove(this);
}

/// <summary>The light values the window draws a scene with.</summary>
public readonly record struct LightSettings(Vector3 Direction, Color Color, float Intensity, Color Ambient)
{
    /// <summary>What a scene without a light gets: a white sun from above and in front, and a grey ambient.</summary>
    public static readonly LightSettings Default = new(Vector3.Normalize(new Vector3(-0.3f, -1f, 0.5f)), Color.White, 1f, new Color(0.4f, 0.4f, 0.45f));
}
