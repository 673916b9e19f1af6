using System.Numerics;
using Raylib_cs;

namespace PeepRush.App.Drawing;

/// <summary>
/// The frame's blob shadows as one mesh of ground quads, its corners written each frame and drawn in one call:
/// a software renderer takes one long draw far more cheaply than thousands of quads queued one by one.
/// </summary>
internal sealed unsafe class ShadowMesh : IDisposable
{
    private Mesh mesh;
    private Material material;
    private float[] corners = [];
    private int capacity;

    public ShadowMesh(Texture2D blob)
    {
        material = Raylib.LoadMaterialDefault();
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = blob;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(255, 255, 255, 140);
    }

    /// <summary>Draws a soft disc of each shadow's half size round its foot.</summary>
    public void Draw(ReadOnlySpan<ShadowItem> shadows, DrawCounter counter)
    {
        if (shadows.Length > capacity) Grow(shadows.Length);
        // A mesh holds at most 16383 quads (16-bit indices): more shadows than that take more calls.
        for (int first = 0; first < shadows.Length; first += capacity)
        {
            ReadOnlySpan<ShadowItem> chunk = shadows.Slice(first, Math.Min(capacity, shadows.Length - first));
            int v = 0;
            for (int i = 0; i < chunk.Length; i++) v = Quad(v, chunk[i]);
            fixed (float* data = corners) Raylib.UpdateMeshBuffer(mesh, 0, data, v * sizeof(float), 0);
            Mesh drawn = mesh;
            drawn.TriangleCount = chunk.Length * 2;
            drawn.VertexCount = chunk.Length * 4;
            Raylib.DrawMesh(drawn, material, Matrix4x4.Identity);
            counter.CountMesh(2, chunk.Length);
        }
    }

    private int Quad(int v, in ShadowItem s)
    {
        Vector3 c = RenderSpace.Point(s.Foot);
        float h = s.HalfSize;
        Corner(ref v, c.X - h, c.Y, c.Z - h);
        Corner(ref v, c.X - h, c.Y, c.Z + h);
        Corner(ref v, c.X + h, c.Y, c.Z + h);
        Corner(ref v, c.X + h, c.Y, c.Z - h);
        return v;
    }

    private void Corner(ref int v, float x, float y, float z)
    {
        corners[v] = x;
        corners[v + 1] = y;
        corners[v + 2] = z;
        v += 3;
    }

    /// <summary>A mesh for at least <paramref name="quads"/> quads: the texture corners and the triangles are the same every frame.</summary>
    private void Grow(int quads)
    {
        const int MostQuads = ushort.MaxValue / 4;
        if (capacity >= MostQuads) return;
        if (capacity > 0) Raylib.UnloadMesh(mesh);
        capacity = Math.Min(MostQuads, Math.Max(quads, Math.Max(256, capacity * 2)));
        mesh = new Mesh(capacity * 4, capacity * 2);
        mesh.AllocVertices();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        Span<float> t = mesh.TexCoordsAs<float>();
        Span<ushort> idx = mesh.IndicesAs<ushort>();
        for (int q = 0; q < capacity; q++)
        {
            t[q * 8] = 0; t[q * 8 + 1] = 0; t[q * 8 + 2] = 0; t[q * 8 + 3] = 1;
            t[q * 8 + 4] = 1; t[q * 8 + 5] = 1; t[q * 8 + 6] = 1; t[q * 8 + 7] = 0;
            int c = q * 4;
            idx[q * 6] = (ushort)c; idx[q * 6 + 1] = (ushort)(c + 1); idx[q * 6 + 2] = (ushort)(c + 2);
            idx[q * 6 + 3] = (ushort)c; idx[q * 6 + 4] = (ushort)(c + 2); idx[q * 6 + 5] = (ushort)(c + 3);
        }
        corners = new float[capacity * 4 * 3];
        Raylib.UploadMesh(ref mesh, true);
    }

    public void Dispose()
    {
        if (capacity > 0) Raylib.UnloadMesh(mesh);
        // The blob belongs to the renderer: only the material's own maps go.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        Raylib.UnloadMaterial(material);
    }
}
