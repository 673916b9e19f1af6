namespace Tallowind.Platform.Rendering;

/// <summary>
/// The built-in meshes, all centred on their object's origin and unit-sized before scaling:
/// a box 1 × 1 × 1; a sphere 1 across; a capsule and a cylinder 1 across and 2 tall along y;
/// a plane 1 × 1 in x and z facing up (+y); a quad 1 × 1 in x and y facing back (−z), towards a
/// camera that looks along +z at it.
/// </summary>
public enum PrimitiveMesh
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
