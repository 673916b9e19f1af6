/*
 * Checks with vector arithmetic that scenes built for a left-handed host look right once converted
 * for a right-handed renderer. The first test sends a point through RenderSpace.Point and a
 * look-at view; the second converts the triangles of the closed meshes and tests which way they
 * face. The third measures the meshes as Detail.Build returns them, before conversion.
 */
using System.Numerics;
using PeepRush.App.Drawing;
using Tallowind.Platform;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Tests;

/// <summary>The host's left-handed world meeting raylib's right-handed one.</summary>
public sealed class RenderSpaceTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(35f)]
    [InlineData(-120f)]
    public void What_is_on_a_host_cameras_right_is_on_the_right_of_raylibs_view(float yawDegrees)
    {
        Quaternion yaw = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f);
        var eye = new Vector3(3, 7, -9);
        // With no yaw the host's camera looks along +Z and has +X on its right.
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, yaw), right = Vector3.Transform(Vector3.UnitX, yaw);
        // raylib's look-at is the right-handed one: view x right, y up, looking down −z.
        Matrix4x4 view = Matrix4x4.CreateLookAt(RenderSpace.Point(eye), RenderSpace.Point(eye + forward), Vector3.UnitY);

        // The point lies 10 ahead and 2 to the right, so it should land near (2, 0, −10) in view
        // space. Without the change of handedness x would come out as −2.
        Vector3 seen = Vector3.Transform(RenderSpace.Point(eye + forward * 10 + right * 2), view);

        Assert.True(seen.X > 1.9f, $"x = {seen.X}");
        Assert.True(seen.Z < -9.9f, $"z = {seen.Z}");
    }

    /// <summary>
    /// The plane is left out: it is flat through the origin, so the outward test below would give 0
    /// for its triangles.
    /// </summary>
    public static TheoryData<PrimitiveMesh, int> ClosedMeshes()
    {
        var data = new TheoryData<PrimitiveMesh, int>();
        foreach (PrimitiveMesh shape in new[] { PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Capsule, PrimitiveMesh.Cylinder })
            for (int level = 0; level < Detail.Levels; level++) data.Add(shape, level);
        return data;
    }

    [Theory]
    [MemberData(nameof(ClosedMeshes))]
    public void Every_uploaded_triangle_faces_outwards_in_raylibs_space_so_culling_keeps_the_outside(PrimitiveMesh shape, int level)
    {
        MeshData mesh = Detail.Build(shape, level);
        var indices = new ushort[mesh.TriangleCount * 3];
        GpuMeshes.WriteIndices(mesh, indices);

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            Vector3 a = RenderSpace.Point(mesh.Positions[indices[t * 3]]);
            Vector3 b = RenderSpace.Point(mesh.Positions[indices[t * 3 + 1]]);
            Vector3 c = RenderSpace.Point(mesh.Positions[indices[t * 3 + 2]]);
            // Counter-clockwise seen from outside: the right-handed normal points away from the centre.
            Vector3 normal = Vector3.Cross(b - a, c - a);
            // The triangle's centroid serves as the outward direction, which works because these
            // shapes are convex and centred on the origin.
            Assert.True(Vector3.Dot(normal, (a + b + c) / 3) > 0, $"{shape} level {level}: triangle {t} faces inwards");
        }
    }

    [Theory]
    [InlineData(PrimitiveMesh.Box, 0.7071f, 1f)]
    [InlineData(PrimitiveMesh.Sphere, 0.5f, 1f)]
    [InlineData(PrimitiveMesh.Capsule, 0.5f, 2f)]
    [InlineData(PrimitiveMesh.Cylinder, 0.5f, 2f)]
    [InlineData(PrimitiveMesh.Plane, 0.7071f, 0f)]
    public void Primitives_have_the_render_models_unit_sizes_centred_on_the_origin(PrimitiveMesh shape, float radius, float tall)
    {
        MeshData mesh = Detail.Build(shape, 0);
        (Vector3 min, Vector3 max) = mesh.Bounds();
        // The radius is measured from the Y axis to the farthest vertex, so a box of side 1 gives
        // its corner: √(0.5² + 0.5²) = 0.7071.
        float farthest = mesh.Positions.Max(p => new Vector2(p.X, p.Z).Length());

        Assert.Equal(radius, farthest, 3);
        Assert.Equal(tall, max.Y - min.Y, 3);
        Assert.True(((max + min) / 2).Length() < 1e-4f, $"centre {(max + min) / 2}");
    }
}
