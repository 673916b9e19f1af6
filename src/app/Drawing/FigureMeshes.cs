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

/// <summary>
/// The sizes a far figure's card draws its parts with (see <see cref="Shaders.FigureCardVertex"/>), in the figure's
/// space: a figure of a capsule body and a round head on its axis, and two capsule arms either side. Null for
/// another shape, which is drawn as a mesh however far.
/// </summary>
internal sealed record FigureCard(Vector3 Centre, Vector4 BodyAxis, Vector4 Head, Vector4 Arms, float ArmRadius)
{
    public static FigureCard? For(FigureShape s)
    {
        FigurePart b = s.Body, h = s.Head, l = s.ArmLeft, r = s.ArmRight;
        if (b.Mesh != PrimitiveMesh.Capsule || h.Mesh != PrimitiveMesh.Sphere || l.Mesh != PrimitiveMesh.Capsule || r.Mesh != PrimitiveMesh.Capsule) return null;
        if (b.Position.X != 0 || b.Position.Z != 0 || h.Position.X != 0 || l.Scale != r.Scale || l.Position != r.Position * new Vector3(-1, 1, 1)) return null;
        float bodyRadius = Round(b), armRadius = Round(l);
        float bodyHalf = MathF.Max(b.Scale.Y - bodyRadius, 0), armHalf = MathF.Max(l.Scale.Y - armRadius, 0);
        float bottom = b.Position.Y - b.Scale.Y, top = MathF.Max(h.Position.Y + Round(h), b.Position.Y + b.Scale.Y);
        var centre = new Vector3(0, (bottom + top) / 2, 0);
        return new FigureCard(centre, new Vector4(b.Position.Y - bodyHalf, b.Position.Y + bodyHalf, bodyRadius, 0),
            new Vector4(h.Position.Y, h.Position.Z, Round(h), 0), new Vector4(r.Position.X, r.Position.Y, r.Position.Z, armHalf), armRadius);
    }

    /// <summary>The radius of a round part across its axis: the mean of its sideways scales, for a unit shape of diameter 1.</summary>
    private static float Round(FigurePart p) => 0.25f * (p.Scale.X + p.Scale.Z);

    /// <summary>The card: a square of four corners at (±1, ±1), placed and turned by the vertex shader.</summary>
    public static Mesh Upload()
    {
        var mesh = new Mesh(4, 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<float> t = mesh.TexCoordsAs<float>();
        float[] corners = [-1, -1, 1, -1, 1, 1, -1, 1];
        corners.CopyTo(t);
        ushort[] indices = [0, 1, 2, 0, 2, 3];
        indices.CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}

/// <summary>The figure meshes of one shape at every level of detail, uploaded for instanced drawing only; the farthest level is a card when the shape has one.</summary>
internal sealed class FigureMeshes : IDisposable
{
    private readonly Mesh[] meshes = new Mesh[FigureDetail.Levels];
    private readonly int[] triangles = new int[FigureDetail.Levels];

    public FigureMeshes(FigureShape shape)
    {
        Shape = shape;
        Card = FigureCard.For(shape);
        for (int l = 0; l < meshes.Length; l++)
        {
            if (l == FigureDetail.Card && Card is not null)
            {
                meshes[l] = FigureCard.Upload();
                triangles[l] = 2;
                continue;
            }
            FigureMeshData data = FigureMeshData.Build(shape, l);
            triangles[l] = data.TriangleCount;
            meshes[l] = Upload(data);
        }
    }

    public FigureShape Shape { get; }

    /// <summary>How the farthest level draws its card; null when it is a mesh.</summary>
    public FigureCard? Card { get; }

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
