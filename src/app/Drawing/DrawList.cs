using Tallowind.Platform.Rendering;
using System.Numerics;
using Tallowind.Platform;

namespace PeepRush.App.Drawing;



/// <summary>The camera a frame is drawn through, in host world space (x right, y up, z forward).</summary>
internal struct ViewSettings
{
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Up;
    public float FieldOfView; // vertical, degrees
    public float Near;
    public float Far;
}

/// <summary>The scene-wide look: the sky, the fog, and the light.</summary>
internal struct LookSettings
{
    /// <summary>The camera's clear colour: the top of the sky.</summary>
    public Color Clear;
    /// <summary>Colour the far end of the view fades to, and the bottom of the sky.</summary>
    public Color Fog;
    /// <summary>Distances over which the fog goes from none to full.</summary>
    public float FogStart, FogEnd;
    /// <summary>Direction the light travels, world space.</summary>
    public Vector3 LightDirection;
    /// <summary>The light's colour times its intensity.</summary>
    public Color LightColor;
    public Color Ambient;

    /// <summary>
    /// The look of a camera's clear colour and a scene light. The fog is the clear colour washed
    /// towards white, so distant things melt into the bottom of the sky; it starts at a third of the
    /// far plane, and at most 60 units out, so it stays soft.
    /// </summary>
    public static LookSettings For(Color clear, float far, in LightSettings light) => new()
    {
        Clear = clear,
        Fog = Color.Lerp(clear, Color.White, 0.55f).WithAlpha(1f),
        FogEnd = far,
        FogStart = MathF.Min(far / 3f, 60f),
        LightDirection = light.Direction.LengthSquared() > 0 ? Vector3.Normalize(light.Direction) : LightSettings.Default.Direction,
        LightColor = light.Color * light.Intensity,
        Ambient = light.Ambient,
    };
}

internal struct MeshItem
{
    public PrimitiveMesh Shape;
    public Matrix4x4 World;
    public Color Color;
    public bool Shadow;
}

internal struct TextItem
{
    public string Text;
    /// <summary>Where the text stands; its glyphs run along local +x with +y up, read by a viewer looking along local +z.</summary>
    public Matrix4x4 World;
    /// <summary>Height of a line in world units.</summary>
    public float Height;
    public Color Color;
    /// <summary>A thin outline behind the glyphs; alpha 0 for none.</summary>
    public Color Outline;
    public TextAlignment Align;
}

internal struct ParticleItem
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

internal enum UiKind { Image, Text, Button }

internal enum ButtonLook { Normal, Hover, Pressed, Disabled }

internal enum TextVertical { Top, Middle, Bottom }

/// <summary>A UI element in window pixels: origin at the top left, y down.</summary>
internal struct UiItem
{
    public UiKind Kind;
    public float X, Y, Width, Height;
    public Color Color;
    public string? Text;
    /// <summary>Pixels per line.</summary>
    public float FontSize;
    public TextAlignment Align;
    public TextVertical Vertical;
    public ButtonLook Look;
}

/// <summary>A translucent mesh (<see cref="DrawList.Translucent"/>) or a text (<see cref="DrawList.Texts"/>) at its place in the far-to-near order.</summary>
internal readonly record struct TranslucentItem(bool IsText, int Index, float DistanceSquared);

/// <summary>
/// What one frame shows, gathered from the scene before any drawing starts: the view, the look,
/// mesh renderers split into opaque and translucent, 3D text, particles and the UI. Lists are
/// cleared and reused each frame so gathering does not allocate.
/// </summary>
internal sealed class DrawList
{
    public static readonly ViewSettings NoCamera = new() { Position = new Vector3(0, 5, -10), Forward = Vector3.UnitZ, Up = Vector3.UnitY, FieldOfView = 60, Near = 0.3f, Far = 1000 };

    /// <summary>What the screen is cleared to while no camera is enabled: the platform camera's default.</summary>
    public static readonly Color NoCameraClear = new(0.19f, 0.3f, 0.47f);

    public ViewSettings View = NoCamera;
    public LookSettings Look = LookSettings.For(NoCameraClear, NoCamera.Far, LightSettings.Default);
    /// <summary>False when the scenes have no camera: only the clear colour and the UI are drawn.</summary>
    public bool HasCamera;
    public readonly List<MeshItem> Opaque = new();
    public readonly List<MeshItem> Translucent = new();
    public readonly List<TextItem> Texts = new();
    public readonly List<ParticleItem> Particles = new();
    public readonly List<UiItem> Ui = new();
    /// <summary>The peeps' figures met this frame, and those of them drawn part by part, in <see cref="Opaque"/> and <see cref="Translucent"/>.</summary>
    public readonly List<Figure> Figures = new();
    public readonly List<Figure> PartByPart = new();
    /// <summary>The figures drawn as instances of their shape, by level of detail, and their shadows.</summary>
    public readonly FigureBatch FigureBatch = new();
    internal readonly FigureFinder Finder = new();
    internal int CollectedFrames;

    public void Clear()
    {
        Figures.Clear();
        PartByPart.Clear();
        FigureBatch.Clear();
        Opaque.Clear();
        Translucent.Clear();
        Texts.Clear();
        Particles.Clear();
        Ui.Clear();
        HasCamera = false;
    }

    /// <summary>
    /// The translucent meshes and the texts, far to near from <paramref name="eye"/>, into
    /// <paramref name="order"/>: they blend over what is behind them, so they must come after it,
    /// and a gate's number must come after its panel. Ties keep the list order.
    /// </summary>
    public void OrderFarToNear(Vector3 eye, List<TranslucentItem> order)
    {
        order.Clear();
        for (int i = 0; i < Translucent.Count; i++) order.Add(new TranslucentItem(false, i, Vector3.DistanceSquared(eye, Translucent[i].World.Translation)));
        for (int i = 0; i < Texts.Count; i++) order.Add(new TranslucentItem(true, i, Vector3.DistanceSquared(eye, Texts[i].World.Translation)));
        // An insertion sort: stable, allocation-free, and quick for the few panels and labels a view holds.
        for (int i = 1; i < order.Count; i++)
        {
            TranslucentItem item = order[i];
            int j = i - 1;
            for (; j >= 0 && order[j].DistanceSquared < item.DistanceSquared; j--) order[j + 1] = order[j];
            order[j + 1] = item;
        }
    }

    /// <summary>Adds a mesh to the opaque or the translucent pass by its colour's alpha.</summary>
    public void AddMesh(PrimitiveMesh shape, in Matrix4x4 world, Color color, bool shadow = false)
    {
        var item = new MeshItem { Shape = shape, World = world, Color = color, Shadow = shadow };
        if (color.A < 1f) Translucent.Add(item); else Opaque.Add(item);
    }
}
