using System.Runtime.InteropServices;
using Raylib_cs;

namespace PeepRush.App.Drawing;

/// <summary>
/// Counts the draw calls and triangles of a frame. Mesh calls are counted where they are made;
/// immediate-mode shapes go through a render batch of our own, whose pending draws are read just
/// before each flush. Every place that flushes the batch goes through <see cref="Flush"/>.
/// Triangles are those of the scene: meshes, shadows, glyphs and particles; the UI's shapes are
/// not counted, only their draw calls.
/// </summary>
internal sealed unsafe class DrawCounter : IDisposable
{
    private readonly RenderBatch* batch;

    public DrawCounter()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        // One buffer large enough for thousands of blob shadows in one flush.
        *batch = Rlgl.LoadRenderBatch(1, 16384);
        Rlgl.SetRenderBatchActive(batch);
    }

    public int DrawCalls { get; private set; }
    public long Triangles { get; private set; }

    public void BeginFrame()
    {
        DrawCalls = 0;
        Triangles = 0;
    }

    public void CountMesh(int triangles, int instances)
    {
        DrawCalls++;
        Triangles += (long)triangles * instances;
    }

    public void CountQuads(int quads) => Triangles += quads * 2L;

    /// <summary>Draws what the batch holds and counts its draws. The batch holds 16384 quads; should a frame queue more between two flushes, rlgl flushes on its own and those draws go uncounted.</summary>
    public void Flush()
    {
        int n = batch->DrawCounter;
        for (int i = 0; i < n; i++)
            if (batch->Draws[i].VertexCount > 0) DrawCalls++;
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
    }
}
