/*
 * Grows a mesh vertex by vertex for Primitives; GpuMeshes then reads the lists to fill raylib's
 * buffers. AddVertex must come first, since it returns the index that AddTriangle and AddQuad
 * take.
 */
using System.Numerics;

namespace PeepRush.App.Drawing;

/// <summary>An indexed triangle mesh on the CPU: positions, normals and counter-clockwise triangles.</summary>
internal sealed class MeshData
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<ushort> indices = new();

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public IReadOnlyList<Vector3> Positions => positions;
    public IReadOnlyList<Vector3> Normals => normals;
    public IReadOnlyList<ushort> Indices => indices;

    public int AddVertex(Vector3 position, Vector3 normal)
    {
        // Indices are stored as ushort, so the last vertex accepted gets index 65534.
        if (positions.Count >= ushort.MaxValue) throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        positions.Add(position);
        normals.Add(Vector3.Normalize(normal));
        return positions.Count - 1;
    }

    public void AddTriangle(int a, int b, int c)
    {
        indices.Add((ushort)a);
        indices.Add((ushort)b);
        indices.Add((ushort)c);
    }

    /// <summary>
    /// Corners go around the face in order; the split runs along the a–c diagonal.
    /// </summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>
    /// With no vertices, Min stays at float.MaxValue and Max at float.MinValue, an inverted box.
    /// </summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }
}
