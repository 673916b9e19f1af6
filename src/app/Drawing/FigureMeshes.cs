using System.Numerics;
using Raylib_cs;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Drawing;

/// <summary>
/// A figure's parts merged into one mesh in the figure's space, at one level of detail. Each vertex carries, as
/// its first texture coordinate, the swing it takes (+1 on the left arm, −1 on the right, 0 elsewhere) and its
/// colour slot (0 body, 1 head, 2 arms); as its second, the (y, z) of the point its part swings about.
/// </summary>
internal sealed class FigureMeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Parts = new();
    public readonly List<Vector2> Pivots = new();
    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;
    public int TriangleCount => Indices.Count / 3;

    /// <summary>The figure of <paramref name="shape"/> at <paramref name="level"/> (0 is the finest).</summary>
    public static FigureMeshData Build(FigureShape shape, int level)
    {
        var m = new FigureMeshData();
        m.Add(shape.Body, PartMesh(shape.Body.Mesh, level, small: false), swing: 0, slot: 0);
        m.Add(shape.Head, PartMesh(shape.Head.Mesh, level, small: false), swing: 0, slot: 1);
        m.Add(shape.ArmLeft, PartMesh(shape.ArmLeft.Mesh, level, small: true), swing: 1, slot: 2);
        m.Add(shape.ArmRight, PartMesh(shape.ArmRight.Mesh, level, small: true), swing: -1, slot: 2);
        return m;
    }

    /// <summary>
    /// A part's mesh at a level: round parts lose slices and rings as the figure shrinks on screen, the arms
    /// (thin, a few pixels wide) soonest; flat and boxy parts have one mesh.
    /// </summary>
    public static MeshData PartMesh(PrimitiveMesh mesh, int level, bool small) => (mesh, small) switch
    {
        (PrimitiveMesh.Sphere, _) => level switch { 0 => Primitives.Sphere(16, 10), 1 => Primitives.Sphere(10, 6), 2 => Primitives.Sphere(6, 4), _ => Primitives.Capsule(5, 2, 0f) },
        (PrimitiveMesh.Capsule, false) => level switch { 0 => Primitives.Capsule(10, 3), 1 => Primitives.Capsule(8, 2), 2 => Primitives.Capsule(6, 2), _ => Primitives.Capsule(6, 1) },
        (PrimitiveMesh.Capsule, true) => level switch { <= 1 => Primitives.Capsule(6, 2), 2 => Primitives.Capsule(4, 1), _ => Primitives.Capsule(3, 1) },
        _ => MeshShapes.Of(mesh).Build(MeshShapes.Of(mesh).HasLevels ? Math.Min(level, Detail.Levels - 1) : 0),
    };

    private void Add(FigurePart part, MeshData data, float swing, float slot)
    {
        int first = Positions.Count;
        if (first + data.VertexCount > ushort.MaxValue) throw new InvalidOperationException("A figure's mesh holds at most 65535 vertices.");
        Vector3 s = part.Scale;
        for (int i = 0; i < data.VertexCount; i++)
        {
            Positions.Add(data.Positions[i] * s + part.Position);
            // Normals of a scaled shape: divided by the scale, then normalised.
            Normals.Add(Vector3.Normalize(data.Normals[i] / s));
            Parts.Add(new Vector2(swing, slot));
            Pivots.Add(new Vector2(part.Position.Y, part.Position.Z));
        }
        for (int i = 0; i < data.Indices.Count; i++) Indices.Add((ushort)(first + data.Indices[i]));
    }
}

/// <summary>The figure meshes of one shape at every level of detail, uploaded for instanced drawing only.</summary>
internal sealed class FigureMeshes : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[FigureDetail.Levels];
    private readonly int[] triangles = new int[FigureDetail.Levels];

    public FigureMeshes(FigureShape shape)
    {
        Shape = shape;
        for (int l = 0; l < meshes.Length; l++)
        {
            FigureMeshData data = FigureMeshData.Build(shape, l);
            triangles[l] = data.TriangleCount;
            meshes[l] = Upload(data);
        }
    }

    public FigureShape Shape { get; }

    public ref Mesh Get(int level) => ref meshes[level];

    public int Triangles(int level) => triangles[level];

    private static Mesh Upload(FigureMeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocTexCoords2();
        mesh.AllocIndices();
        Span<float> v = mesh.VerticesAs<float>(), n = mesh.NormalsAs<float>(), t = mesh.TexCoordsAs<float>(), t2 = mesh.TexCoords2As<float>();
        for (int i = 0; i < data.VertexCount; i++)
        {
            v[i * 3] = data.Positions[i].X; v[i * 3 + 1] = data.Positions[i].Y; v[i * 3 + 2] = data.Positions[i].Z;
            n[i * 3] = data.Normals[i].X; n[i * 3 + 1] = data.Normals[i].Y; n[i * 3 + 2] = data.Normals[i].Z;
            t[i * 2] = data.Parts[i].X; t[i * 2 + 1] = data.Parts[i].Y;
            t2[i * 2] = data.Pivots[i].X; t2[i * 2 + 1] = data.Pivots[i].Y;
        }
        // Reversed, as every mesh: the mirror into raylib's space turns the winding around (see RenderSpace).
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int k = 0; k < data.TriangleCount; k++)
        {
            idx[k * 3] = data.Indices[k * 3];
            idx[k * 3 + 1] = data.Indices[k * 3 + 2];
            idx[k * 3 + 2] = data.Indices[k * 3 + 1];
        }
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        for (int l = 0; l < meshes.Length; l++) Raylib.UnloadMesh(meshes[l]);
    }
}
