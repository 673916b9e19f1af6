using Tallowind.Platform.Rendering;

namespace PeepRush.App.Drawing;

/// <summary>What the window knows of one built-in mesh: how to build it at each level of detail, and its unit size.</summary>
/// <param name="Build">The mesh at a level of detail (0 is the finest).</param>
/// <param name="HasLevels">Whether the coarser levels differ from level 0; a flat or boxy shape has one.</param>
/// <param name="Radius">The radius of the sphere around the unit shape, for culling.</param>
/// <param name="HalfHeight">Half the unit shape's height along its own y axis, for detail and shadows.</param>
internal sealed record MeshShape(Func<int, MeshData> Build, bool HasLevels, float Radius, float HalfHeight);

/// <summary>
/// The window's one table of the built-in meshes: a new shape is a value of <see cref="PrimitiveMesh"/> and one
/// entry here. A value without an entry stops the window at its first frame, naming the shape.
/// </summary>
internal static class MeshShapes
{
    private static readonly MeshShape[] shapes = Enum.GetValues<PrimitiveMesh>().Select(Entry).ToArray();

    public static MeshShape Of(PrimitiveMesh shape) => shapes[(int)shape];

    private static MeshShape Entry(PrimitiveMesh shape) => shape switch
    {
        PrimitiveMesh.Box => new(_ => Primitives.Box(), false, 0.87f, 0.5f),
        PrimitiveMesh.Sphere => new(l => l switch { 0 => Primitives.Sphere(16, 10), 1 => Primitives.Sphere(10, 6), _ => Primitives.Sphere(6, 4) }, true, 0.5f, 0.5f),
        PrimitiveMesh.Capsule => new(l => l switch { 0 => Primitives.Capsule(10, 3), 1 => Primitives.Capsule(8, 2), _ => Primitives.Capsule(6, 2) }, true, 1f, 1f),
        PrimitiveMesh.Cylinder => new(l => l switch { 0 => Primitives.Cylinder(20), 1 => Primitives.Cylinder(10), _ => Primitives.Cylinder(6) }, true, 1.12f, 1f),
        PrimitiveMesh.Plane => new(_ => Primitives.Plane(), false, 0.71f, 0f),
        PrimitiveMesh.Quad => new(_ => Primitives.Quad(), false, 0.71f, 0f),
        _ => throw new InvalidOperationException($"The mesh shape {shape} has no entry in MeshShapes: add how to build it and its size there."),
    };
}
