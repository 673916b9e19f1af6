using Tallowind.Platform.Rendering;
using Raylib_cs;

namespace PeepRush.App.Drawing;

/// <summary>The level of detail of round meshes, by how tall a copy looks on screen.</summary>
internal static class Detail
{
    public const int Levels = 3;

    /// <summary>
    /// 0 (full) when at least 110 pixels tall, 1 from 60, else 2. Software rendering pays per
    /// triangle, and a crowd is mostly small figures: most peeps of a crowd draw at level 2.
    /// </summary>
    public static int ForScreenHeight(float pixels) => pixels >= 110f ? 0 : pixels >= 60f ? 1 : 2;

    public static MeshData Build(PrimitiveMesh shape, int level) => MeshShapes.Of(shape).Build(level);

    public static bool HasLevels(PrimitiveMesh shape) => MeshShapes.Of(shape).HasLevels;
}

/// <summary>Every primitive at every level of detail, uploaded once, kept for instanced drawing only.</summary>
internal sealed class GpuMeshes : IDisposable
{
    public static readonly int ShapeCount = Enum.GetValues<PrimitiveMesh>().Length;
    private readonly Mesh[] meshes = new Mesh[ShapeCount * Detail.Levels];

    public GpuMeshes()
    {
        for (int s = 0; s < ShapeCount; s++)
            for (int l = 0; l < Detail.Levels; l++)
            {
                var shape = (PrimitiveMesh)s;
                meshes[s * Detail.Levels + l] = Detail.HasLevels(shape) || l == 0 ? Upload(Detail.Build(shape, l)) : meshes[s * Detail.Levels];
            }
    }

    public ref Mesh Get(PrimitiveMesh shape, int level) => ref meshes[(int)shape * Detail.Levels + level];

    public static int Slot(PrimitiveMesh shape, int level) => (int)shape * Detail.Levels + level;

    private static unsafe Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocIndices();
        Span<float> v = mesh.VerticesAs<float>();
        Span<float> n = mesh.NormalsAs<float>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            v[i * 3] = data.Positions[i].X; v[i * 3 + 1] = data.Positions[i].Y; v[i * 3 + 2] = data.Positions[i].Z;
            n[i * 3] = data.Normals[i].X; n[i * 3 + 1] = data.Normals[i].Y; n[i * 3 + 2] = data.Normals[i].Z;
        }
        WriteIndices(data, idx);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>
    /// The triangles in the order raylib gets them: reversed, because the mirror into raylib's space
    /// (see <see cref="RenderSpace"/>) turns their winding around once more.
    /// </summary>
    public static void WriteIndices(MeshData data, Span<ushort> indices)
    {
        for (int t = 0; t < data.TriangleCount; t++)
        {
            indices[t * 3] = data.Indices[t * 3];
            indices[t * 3 + 1] = data.Indices[t * 3 + 2];
            indices[t * 3 + 2] = data.Indices[t * 3 + 1];
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < meshes.Length; i++)
        {
            var shape = (PrimitiveMesh)(i / Detail.Levels);
            if (i % Detail.Levels == 0 || Detail.HasLevels(shape)) Raylib.UnloadMesh(meshes[i]);
        }
    }
}
