using System.Numerics;

namespace PeepRush.App.Drawing;

/// <summary>
/// The host's world is left-handed (x right, y up, z forward: a camera looking along +z sees +x on
/// its right); raylib's is right-handed. Mirroring z at the edge keeps left and right where the
/// host's cameras put them. A mirror turns triangle winding around, so meshes are uploaded with
/// their triangles reversed (see <see cref="GpuMeshes"/>).
/// </summary>
internal static class RenderSpace
{
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(1, 1, -1);

    public static Vector3 Point(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A host world matrix (row vectors) as raylib reads it: mirrored, then transposed.</summary>
    public static Matrix4x4 Matrix(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    /// <summary>
    /// An instance matrix carrying an RGB colour in the slots the transpose leaves free (the
    /// projective row of an affine matrix), read back by the lighting shader.
    /// </summary>
    public static Matrix4x4 InstanceMatrix(in Matrix4x4 world, float r, float g, float b)
    {
        Matrix4x4 m = Matrix(world);
        m.M41 = r; m.M42 = g; m.M43 = b;
        return m;
    }

    /// <summary>Host screen space has its origin at the bottom left; the window's is at the top left.</summary>
    public static float FlipY(float y, float screenHeight) => screenHeight - y;
}
