namespace Tallowind.Platform.Rendering;

/// <summary>Draws a built-in mesh at its object's transform with its own material.</summary>
public sealed class MeshRenderer : SceneComponent
{
    public PrimitiveMesh mesh = PrimitiveMesh.Box;
    public Material material = new();
    public bool visible = true;
    /// <summary>Whether a soft round shadow is drawn on the ground below the object.</summary>
    public bool blobShadow;

    [NotCopied] internal int registrySlot = -1;

    public PrimitiveMesh Mesh { get => mesh; set => mesh = value; }

    /// <summary>This renderer's own material; never null.</summary>
    public Material Material
    {
        get => material ??= new Material();
        set => material = value ?? throw new ArgumentNullException(nameof(value), $"'{DisplayName}': a renderer needs a material.");
    }

    /// <summary>The material's colour, read and written for this renderer alone.</summary>
    public Color Color { get => Material.color; set => Material.color = value; }

    /// <summary>The visibility switch: a hidden renderer stays enabled and registered but is not drawn.</summary>
    public bool Visible { get => visible; set => visible = value; }

    public bool BlobShadow { get => blobShadow; set => blobShadow = value; }

    protected override void OnEnable() => Host.Render.MeshRenderers.Add(this);

    protected override void OnDisable() => Host.Render.MeshRenderers.Remove(this);
}
