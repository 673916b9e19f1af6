using System.Numerics;

namespace PeepRush.App.Drawing;

/// <summary>
/// The primitive meshes, built at unit size around the origin: box 1×1×1, sphere of diameter 1,
/// capsule and cylinder of diameter 1 and height 2 along y, plane 1×1 facing up, quad 1×1 facing −z.
/// Round shapes take a detail level so far-away copies can use fewer triangles.
/// </summary>
internal static class Primitives
{
    public static MeshData Box()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(m, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Face(m, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX);
        Face(m, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitX);
        Face(m, Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        Face(m, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        return m;
    }

    public static MeshData Plane()
    {
        var m = new MeshData();
        Face(m, Vector3.UnitY, Vector3.UnitZ, Vector3.UnitX, scale: 1f, offset: 0f);
        return m;
    }

    public static MeshData Quad()
    {
        var m = new MeshData();
        Face(m, -Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, scale: 1f, offset: 0f);
        return m;
    }

    /// <summary>A latitude/longitude sphere of diameter 1.</summary>
    public static MeshData Sphere(int slices, int stacks) => Capsule(slices, stacks / 2, 0f);

    /// <summary>A capsule of diameter 1: two hemispheres of <paramref name="rings"/> rings each, joined by a band of <paramref name="band"/> units.</summary>
    public static MeshData Capsule(int slices, int rings, float band = 1f)
    {
        if (slices < 3 || rings < 1) throw new ArgumentOutOfRangeException(nameof(slices), "A round mesh needs 3 slices and 1 ring at least.");
        const float r = 0.5f;
        float half = band / 2;
        var m = new MeshData();
        // Rows from the top pole to the bottom pole; the poles are fans, the rows between are quads.
        var rows = new List<(float Y, float Radius, float NormalY, float NormalR)>();
        for (int i = 1; i <= rings; i++)
        {
            float a = MathF.PI / 2 * i / rings; // angle down from the pole
            rows.Add((half + r * MathF.Cos(a), r * MathF.Sin(a), MathF.Cos(a), MathF.Sin(a)));
        }
        for (int i = band > 0 ? 0 : 1; i < rings; i++)
        {
            float a = MathF.PI / 2 * i / rings; // angle up from the equator
            rows.Add((-half - r * MathF.Sin(a), r * MathF.Cos(a), -MathF.Sin(a), MathF.Cos(a)));
        }

        int top = m.AddVertex(new Vector3(0, half + r, 0), Vector3.UnitY);
        var rowStart = new int[rows.Count];
        for (int k = 0; k < rows.Count; k++)
        {
            rowStart[k] = m.VertexCount;
            (float y, float rad, float ny, float nr) = rows[k];
            for (int s = 0; s < slices; s++)
            {
                float t = MathF.Tau * s / slices;
                var dir = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
                m.AddVertex(new Vector3(dir.X * rad, y, dir.Z * rad), new Vector3(dir.X * nr, ny, dir.Z * nr));
            }
        }
        for (int s = 0; s < slices; s++) m.AddTriangle(top, rowStart[0] + s, rowStart[0] + (s + 1) % slices);
        for (int k = 0; k + 1 < rows.Count; k++)
            for (int s = 0; s < slices; s++)
            {
                int a = rowStart[k] + s, b = rowStart[k] + (s + 1) % slices;
                int c = rowStart[k + 1] + (s + 1) % slices, d = rowStart[k + 1] + s;
                m.AddQuad(a, d, c, b);
            }

        int last = rowStart[^1];
        int bottom = m.AddVertex(new Vector3(0, -half - r, 0), -Vector3.UnitY);
        for (int s = 0; s < slices; s++) m.AddTriangle(bottom, last + (s + 1) % slices, last + s);
        return m;
    }

    /// <summary>A closed cylinder of diameter 1 and height 2.</summary>
    public static MeshData Cylinder(int slices)
    {
        var m = new MeshData();
        int Ring(float y, bool side, float ny)
        {
            int start = m.VertexCount;
            for (int s = 0; s < slices; s++)
            {
                float t = MathF.Tau * s / slices;
                var p = new Vector3(MathF.Sin(t) * 0.5f, y, MathF.Cos(t) * 0.5f);
                m.AddVertex(p, side ? new Vector3(p.X, 0, p.Z) : new Vector3(0, ny, 0));
            }
            return start;
        }
        int top = Ring(1, true, 0), bottom = Ring(-1, true, 0);
        for (int s = 0; s < slices; s++)
        {
            int n = (s + 1) % slices;
            m.AddQuad(top + s, bottom + s, bottom + n, top + n);
        }
        int capTop = Ring(1, false, 1), capBottom = Ring(-1, false, -1);
        for (int s = 1; s + 1 < slices; s++)
        {
            m.AddTriangle(capTop, capTop + s, capTop + s + 1);
            m.AddTriangle(capBottom, capBottom + s + 1, capBottom + s);
        }
        return m;
    }

    /// <summary>One face of a centred cube: outward normal <paramref name="n"/>, edges along <paramref name="u"/> and <paramref name="v"/> (u × v = n).</summary>
    private static void Face(MeshData m, Vector3 n, Vector3 u, Vector3 v, float scale = 1f, float offset = 0.5f)
    {
        float h = scale / 2;
        Vector3 c = n * offset;
        int a = m.AddVertex(c + (-u - v) * h, n);
        int b = m.AddVertex(c + (-u + v) * h, n);
        int d = m.AddVertex(c + (u + v) * h, n);
        int e = m.AddVertex(c + (u - v) * h, n);
        m.AddQuad(a, e, d, b);
    }
}
