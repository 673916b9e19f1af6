/*
 * Turns one frame's draw list into raylib calls, moving positions and matrices through RenderSpace
 * on the way. The constructor loads shaders, materials and textures once; Draw then runs the
 * passes, which share the instance buffers, the materials and raylib's global depth and culling
 * state. Opaque meshes and figures go out as instanced calls, while text and particles are queued
 * in raylib's batch, so a pass that changes state must flush first. LevelFor picks culling and
 * detail for both the opaque and the translucent pass. It needs an open raylib window from
 * construction to Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using HostColor = Tallowind.Platform.Color;
using PrimitiveMesh = Tallowind.Platform.Rendering.PrimitiveMesh;
using RColor = Raylib_cs.Color;
using TextAlignment = Tallowind.Platform.Rendering.TextAlignment;

namespace PeepRush.App.Drawing;

/// <summary>
/// Draws a <see cref="DrawList"/>'s 3D part. The order: the sky; opaque meshes, one instanced call
/// per shape and level of detail; blob shadows with depth writes off; translucent meshes and
/// world text far to near with depth writes off; particles as camera-facing quads. The batch is flushed
/// before every switch of depth writes, since toggling them does not flush it.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuMeshes meshes = new();
    private readonly DrawCounter counter;
    private readonly Fonts fonts;
    private readonly Shader shader, figureShader, cardShader;
    private Material material, figureMaterial, cardMaterial;
    private readonly LookLocations look, figureLook, cardLook;
    /// <summary>
    /// Null until a batch first brings a figure shape; DrawFigures replaces it when the shape
    /// changes.
    /// </summary>
    private FigureMeshes? figures;
    private readonly Texture2D blob, spark;
    /// <summary>
    /// Triangle counts by slot, copied from the meshes once so that counting a draw needs no mesh
    /// lookup.
    /// </summary>
    private readonly int[] triangles = new int[GpuMeshes.ShapeCount * Detail.Levels];

    /// <summary>
    /// World matrices waiting to be drawn, by slot as in GpuMeshes.Slot. Only the first
    /// instanceCounts[slot] entries belong to the current frame; the rest are left over from
    /// earlier ones.
    /// </summary>
    private readonly Matrix4x4[][] instances = new Matrix4x4[GpuMeshes.ShapeCount * Detail.Levels][];
    private readonly int[] instanceCounts = new int[GpuMeshes.ShapeCount * Detail.Levels];
    /// <summary>
    /// A reused one-element buffer, so that drawing a translucent mesh allocates nothing.
    /// </summary>
    private readonly Matrix4x4[] single = new Matrix4x4[1];
    private readonly List<TranslucentItem> translucent = new();
    private readonly List<ShadowItem> shadowItems = new();
    private readonly ShadowMesh shadowMesh;

    /// <summary>
    /// The field initializer of meshes has already uploaded to the GPU before this body runs, so
    /// the window must be open by then.
    /// </summary>
    public SceneRenderer(Fonts fonts, DrawCounter counter)
    {
        this.fonts = fonts;
        this.counter = counter;
        shader = InstancedShader(Shaders.InstancedVertex, Shaders.LitFragment, "lighting");
        look = new LookLocations(shader);
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        figureShader = InstancedShader(Shaders.FigureVertex, Shaders.LitFragment, "figure");
        figureLook = new LookLocations(figureShader);
        figureMaterial = Raylib.LoadMaterialDefault();
        figureMaterial.Shader = figureShader;
        cardShader = InstancedShader(Shaders.FigureCardVertex, Shaders.FigureCardFragment, "figure card");
        cardLook = new LookLocations(cardShader);
        cardMaterial = Raylib.LoadMaterialDefault();
        cardMaterial.Shader = cardShader;

        // Undoes the slot formula shape * Levels + level: with 3 levels, slot 7 is shape 2 at
        // level 1. Buffers start at 64 instances and grow in DrawOpaque.
        for (int i = 0; i < instances.Length; i++)
        {
            instances[i] = new Matrix4x4[64];
            triangles[i] = meshes.Get((PrimitiveMesh)(i / Detail.Levels), i % Detail.Levels).TriangleCount;
        }

        Image img = Raylib.GenImageGradientRadial(64, 64, 0.15f, new RColor(0, 0, 0, 255), new RColor(0, 0, 0, 0));
        blob = Raylib.LoadTextureFromImage(img);
        // The texture now lives on the GPU, so the image in main memory can go; the variable is
        // reused for the spark.
        Raylib.UnloadImage(img);
        img = Raylib.GenImageGradientRadial(32, 32, 0.1f, new RColor(255, 255, 255, 255), new RColor(255, 255, 255, 0));
        spark = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        Raylib.SetTextureFilter(blob, TextureFilter.Bilinear);
        shadowMesh = new ShadowMesh(blob);
        Raylib.SetTextureFilter(spark, TextureFilter.Bilinear);
    }

    private static Shader InstancedShader(string vertex, string fragment, string name)
    {
        Shader s = Raylib.LoadShaderFromMemory(vertex, fragment);
        if (!Raylib.IsShaderValid(s)) throw new InvalidOperationException($"The {name} shader did not compile; see the log above.");
        // DrawMeshInstanced finds the matrix uniform and the instance attribute through this
        // table, so both names must match those in the vertex shader's source.
        s.Locs[(int)ShaderLocationIndex.MatrixMvp] = Raylib.GetShaderLocation(s, "mvp");
        // Without this location raylib draws nothing instanced and spoils the mesh for later draws.
        s.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(s, "instanceTransform");
        return s;
    }

    /// <summary>Where a lit shader takes the scene's look.</summary>
    private readonly struct LookLocations(Shader shader)
    {
        /// <summary>
        /// Locations are looked up once per shader. A uniform the shader lacks gives -1, which
        /// OpenGL ignores when a value is set.
        /// </summary>
        private readonly int lightDir = Raylib.GetShaderLocation(shader, "lightDir");
        private readonly int lightColor = Raylib.GetShaderLocation(shader, "lightColor");
        private readonly int ambient = Raylib.GetShaderLocation(shader, "ambientColor");
        private readonly int viewPos = Raylib.GetShaderLocation(shader, "viewPos");
        private readonly int fogColor = Raylib.GetShaderLocation(shader, "fogColor");
        private readonly int fogRange = Raylib.GetShaderLocation(shader, "fogRange");

        /// <summary>
        /// Pass the same shader the locations were read from, since they mean nothing in another.
        /// Light direction and view position are mirrored like the vertices, or the lighting and
        /// fog would be worked out in a different space from the meshes.
        /// </summary>
        public void Set(Shader shader, DrawList list)
        {
            ref LookSettings look = ref list.Look;
            Raylib.SetShaderValue(shader, lightDir, Vector3.Normalize(RenderSpace.Point(look.LightDirection)), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, lightColor, Rgb(look.LightColor), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, ambient, Rgb(look.Ambient), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, viewPos, RenderSpace.Point(list.View.Position), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogColor, Rgb(look.Fog), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(shader, fogRange, new Vector2(look.FogStart, look.FogEnd), ShaderUniformDataType.Vec2);
        }
    }

    public static RColor ToRaylib(HostColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    /// <summary>
    /// Clamping comes before the cast because colours may lie outside 0 to 1: 1.2 gives 255, -0.1
    /// gives 0, and 0.5 gives 128.
    /// </summary>
    private static byte Byte(float f) => (byte)MathF.Round(Math.Clamp(f, 0f, 1f) * 255f);

    /// <summary>
    /// The target is a point one unit ahead, mirrored after the sum. A camera at (0, 1, -5) looking
    /// along +z gets position (0, 1, 5) and target (0, 1, 4).
    /// </summary>
    public static Camera3D Camera(in ViewSettings view) => new()
    {
        Position = RenderSpace.Point(view.Position),
        Target = RenderSpace.Point(view.Position + Vector3.Normalize(view.Forward)),
        Up = RenderSpace.Point(view.Up),
        FovY = view.FieldOfView,
        Projection = CameraProjection.Perspective,
    };

    public void Draw(DrawList list, int width, int height)
    {
        // Without a camera the screen is only cleared, and no 3D state is touched.
        if (!list.HasCamera)
        {
            Raylib.ClearBackground(ToRaylib(list.Look.Clear));
            return;
        }
        ViewMath view = ViewMath.For(list.View, width, height);
        Camera3D camera = Camera(list.View);
        DrawSky(list.Look, width, height);
        counter.Flush();
        // BeginMode3D builds its projection from the clip planes, so they must be set before it.
        Rlgl.SetClipPlanes(list.View.Near, list.View.Far);
        Raylib.BeginMode3D(camera);
        SetLook(list);

        DrawFigures(list.FigureBatch);
        DrawOpaque(list, view);
        counter.Flush();
        Rlgl.DisableDepthMask();
        // Shadows, text and billboards are flat and may be seen from either side. DrawTranslucent
        // relies on culling being off when it starts and leaves it off.
        Rlgl.DisableBackfaceCulling();
        DrawShadows(list);
        counter.Flush();
        DrawTranslucent(list, view);
        counter.Flush();
        DrawParticles(list, camera);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        // Puts back raylib's default clip planes for whatever is drawn next.
        Rlgl.SetClipPlanes(0.01, 1000);
    }

    /// <summary>Clears colour and depth, then lays the sky: the clear colour at the top fading to the fog colour at the horizon.</summary>
    private static void DrawSky(in LookSettings look, int width, int height)
    {
        Raylib.ClearBackground(ToRaylib(look.Fog));
        Raylib.DrawRectangleGradientV(0, 0, width, height, ToRaylib(look.Clear), ToRaylib(look.Fog));
    }

    /// <summary>
    /// Uniforms belong to one shader program, so the same look has to be set on all three.
    /// </summary>
    private void SetLook(DrawList list)
    {
        look.Set(shader, list);
        figureLook.Set(figureShader, list);
        cardLook.Set(cardShader, list);
    }

    private static Vector3 Rgb(HostColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// Culling uses a sphere scaled by the instance's scale, detail the full height along the
    /// shape's own y axis: a capsule with half height 1 and y scale 0.9 is measured as 1.8 units.
    /// Shapes without levels skip the measuring and return 0.
    /// </summary>
    private static int LevelFor(in MeshItem item, in ViewMath view, out bool visible)
    {
        float scale = ShapeSize.MaxScale(item.World);
        Vector3 centre = item.World.Translation;
        visible = view.SeesSphere(centre, ShapeSize.Radius(item.Shape) * scale);
        if (!Detail.HasLevels(item.Shape)) return 0;
        return Detail.ForScreenHeight(view.ScreenSize(centre, 2f * ShapeSize.HalfHeight(item.Shape) * ShapeSize.Axis(item.World, 1)));
    }

    private void DrawOpaque(DrawList list, in ViewMath view)
    {
        // Resets the counts only; the buffers keep the size they have grown to.
        Array.Clear(instanceCounts);
        List<MeshItem> items = list.Opaque;
        for (int i = 0; i < items.Count; i++)
        {
            MeshItem item = items[i];
            int level = LevelFor(item, view, out bool visible);
            if (!visible) continue;
            int slot = GpuMeshes.Slot(item.Shape, level);
            // The ref matters: Array.Resize makes a new array, and through the ref it replaces the
            // one in instances. A full buffer of 64 becomes 128.
            ref Matrix4x4[] buffer = ref instances[slot];
            if (instanceCounts[slot] == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
            // Colour travels with the matrix, so one call can draw copies of different colours.
            buffer[instanceCounts[slot]++] = RenderSpace.InstanceMatrix(item.World, item.Color.R, item.Color.G, item.Color.B);
        }
        // DrawTranslucent shares this material and leaves its last alpha in it, so white must be
        // restored each frame.
        material.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        for (int slot = 0; slot < instances.Length; slot++)
        {
            int n = instanceCounts[slot];
            if (n == 0) continue;
            Raylib.DrawMeshInstanced(meshes.Get((PrimitiveMesh)(slot / Detail.Levels), slot % Detail.Levels), material, instances[slot], n);
            counter.CountMesh(triangles[slot], n);
        }
    }

    /// <summary>The peeps' figures, one instanced call per level of detail, nearest levels first so that they hide what is behind them.</summary>
    private void DrawFigures(FigureBatch batch)
    {
        if (batch.Shape is not FigureShape shape) return;
        // Figure meshes are built for one shape, so they are rebuilt only when the batch's shape
        // differs from theirs.
        if (figures is null || !figures.Shape.Equals(shape))
        {
            figures?.Dispose();
            figures = new FigureMeshes(shape);
            // These uniforms depend on the shape alone and stay in the shader, so setting them at
            // a rebuild is enough.
            if (figures.Card is FigureCard card) SetCard(card);
        }
        figureMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        cardMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = RColor.White;
        for (int level = 0; level < FigureDetail.Levels; level++)
        {
            // This local hides the field of the same name; the batch has already sorted its
            // matrices by level.
            ReadOnlySpan<Matrix4x4> instances = batch.Instances(level);
            if (instances.IsEmpty) continue;
            // When the meshes have no card, this level is drawn with the ordinary figure shader.
            bool card = level == FigureDetail.Card && figures.Card is not null;
            // The card is turned to the camera in the vertex shader, whichever way round its corners come.
            if (card) Rlgl.DisableBackfaceCulling();
            // Pinning the span lets raylib read the batch's matrices in place, without copying
            // them to an array.
            fixed (Matrix4x4* first = instances)
                Raylib.DrawMeshInstanced(figures.Get(level), card ? cardMaterial : figureMaterial, first, instances.Length);
            if (card) Rlgl.EnableBackfaceCulling();
            counter.CountMesh(figures.Triangles(level), instances.Length);
        }
    }

    private void SetCard(FigureCard card)
    {
        Raylib.SetShaderValue(cardShader, Raylib.GetShaderLocation(cardShader, "cardCentre"), card.Centre, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(cardShader, Raylib.GetShaderLocation(cardShader, "bodyAxis"), card.BodyAxis, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(cardShader, Raylib.GetShaderLocation(cardShader, "headShape"), card.Head, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(cardShader, Raylib.GetShaderLocation(cardShader, "armShape"), card.Arms, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(cardShader, Raylib.GetShaderLocation(cardShader, "armRadius"), card.ArmRadius, ShaderUniformDataType.Float);
    }

    /// <summary>A soft dark disc on the ground plane of each flagged renderer's and figure's foot, as wide as the renderer.</summary>
    private void DrawShadows(DrawList list)
    {
        // Renderer and figure shadows are gathered in one reused list. No visibility test is made
        // here, so a mesh culled from view still adds its shadow.
        shadowItems.Clear();
        Shadows(list.Opaque);
        Shadows(list.Translucent);
        shadowItems.AddRange(list.FigureBatch.Shadows);
        // The span looks straight into the list's storage, so the list must not grow while Draw is
        // using it.
        shadowMesh.Draw(CollectionsMarshal.AsSpan(shadowItems), counter);
    }

    private void Shadows(List<MeshItem> items)
    {
        for (int i = 0; i < items.Count; i++)
            if (items[i].Shadow) shadowItems.Add(ShadowItem.Under(items[i].World, items[i].Shape));
    }

    private void DrawTranslucent(DrawList list, in ViewMath view)
    {
        // Meshes and texts come back in one sorted list. Index points into list.Texts when IsText
        // is set, otherwise into list.Translucent.
        list.OrderFarToNear(list.View.Position, translucent);

        for (int i = 0; i < translucent.Count; i++)
        {
            TranslucentItem t = translucent[i];
            if (t.IsText)
            {
                DrawText(list.Texts[t.Index]);
                continue;
            }
            MeshItem item = list.Translucent[t.Index];
            int level = LevelFor(item, view, out bool visible);
            if (!visible) continue;
            counter.Flush(); // text queued before this mesh must land first
            // A closed mesh seen through itself would blend twice: draw its front faces only.
            bool closed = item.Shape is not (PrimitiveMesh.Quad or PrimitiveMesh.Plane);
            if (closed) Rlgl.EnableBackfaceCulling();
            single[0] = RenderSpace.InstanceMatrix(item.World, item.Color.R, item.Color.G, item.Color.B);
            // The instance matrix has room for red, green and blue only, so alpha goes through the
            // shared material. That is one reason these meshes are drawn one per call; the other
            // is their far-to-near order.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new RColor((byte)255, (byte)255, (byte)255, Byte(item.Color.A));
            Raylib.DrawMeshInstanced(meshes.Get(item.Shape, level), material, single, 1);
            counter.CountMesh(triangles[GpuMeshes.Slot(item.Shape, level)], 1);
            // Back to culling off, which text and the particles after it expect.
            if (closed) Rlgl.DisableBackfaceCulling();
        }
    }

    /// <summary>Glyph quads in the text's plane, from the world font's atlas, outline first.</summary>
    private void DrawText(in TextItem text)
    {
        if (string.IsNullOrEmpty(text.Text) || text.Height <= 0) return;
        Font font = fonts.World;
        // World units per atlas pixel: a height of 0.5 with a base size of 32 gives 0.015625.
        float scale = text.Height / font.BaseSize;
        float spacing = fonts.Spacing(font.BaseSize);
        Vector2 size = Raylib.MeasureTextEx(font, text.Text, font.BaseSize, spacing) * scale;
        // The text's origin is its anchor. For a width of 2, the left edge starts at 0, -2 or -1
        // for left, right or centred text.
        float x0 = text.Align switch { TextAlignment.Left => 0f, TextAlignment.Right => -size.X, _ => -size.X / 2 };
        float top = size.Y / 2;
        Rlgl.SetTexture(font.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        // The rim is eight copies of the text shifted around a circle of 3.5% of its height, drawn
        // first so that the text itself covers their middle.
        if (text.Outline.A > 0)
        {
            float o = text.Height * 0.035f;
            RColor oc = ToRaylib(text.Outline);
            Rlgl.Color4ub(oc.R, oc.G, oc.B, oc.A);
            for (int k = 0; k < 8; k++)
            {
                float a = MathF.Tau * k / 8;
                Glyphs(font, text, scale, spacing, x0 + MathF.Cos(a) * o, top + MathF.Sin(a) * o);
            }
        }
        RColor c = ToRaylib(text.Color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Glyphs(font, text, scale, spacing, x0, top);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Starts at the top left of the first line, in the text's plane with y up. Font offsets count
    /// downwards, so they are subtracted. The caller must have set the texture and colour and begun
    /// the quads.
    /// </summary>
    private void Glyphs(Font font, in TextItem text, float scale, float spacing, float x, float top)
    {
        float tw = font.Texture.Width, th = font.Texture.Height, pad = font.GlyphPadding;
        int quads = 0;
        float left = x;
        foreach (Rune r in text.Text.EnumerateRunes())
        {
            // A line break returns to the starting edge and moves down by one text height, drawing
            // nothing.
            if (r.Value == '\n')
            {
                x = left;
                top -= text.Height;
                continue;
            }
            int gi = Raylib.GetGlyphIndex(font, r.Value);
            GlyphInfo g = font.Glyphs[gi];
            Rectangle rec = font.Recs[gi];
            // A space gets no quad but still moves the pen below.
            if (r.Value != ' ')
            {
                // Position, size and texture rectangle all grow by the padding, so the glyph
                // itself stays put: 10 pixels wide with padding 4 becomes an 18-pixel quad
                // starting 4 pixels further left.
                float gx = x + (g.OffsetX - pad) * scale, gy = top - (g.OffsetY - pad) * scale;
                float w = (rec.Width + 2 * pad) * scale, h = (rec.Height + 2 * pad) * scale;
                float u0 = (rec.X - pad) / tw, v0 = (rec.Y - pad) / th, u1 = (rec.X + rec.Width + pad) / tw, v1 = (rec.Y + rec.Height + pad) / th;
                Corner(text.World, u0, v0, gx, gy);
                Corner(text.World, u0, v1, gx, gy - h);
                Corner(text.World, u1, v1, gx + w, gy - h);
                Corner(text.World, u1, v0, gx + w, gy);
                quads++;
            }
            // A glyph with no advance of its own moves the pen by its width. An advance of 14 with
            // spacing 1 and scale 0.02 moves it 0.3.
            x += ((g.AdvanceX != 0 ? g.AdvanceX : rec.Width) + spacing) * scale;
        }
        // Counted per call, so three outlined letters count 27 quads: eight rim copies and the
        // text.
        counter.CountQuads(quads);
    }

    /// <summary>
    /// Batched vertices carry no instance matrix, so they are transformed and mirrored here. The
    /// texture coordinate goes first because Vertex3f takes whichever is current.
    /// </summary>
    private static void Corner(in Matrix4x4 world, float u, float v, float x, float y)
    {
        Vector3 p = RenderSpace.Point(Vector3.Transform(new Vector3(x, y, 0), world));
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    private void DrawParticles(DrawList list, in Camera3D camera)
    {
        // Returning without a flush leaves nothing pending, as Draw flushes just before this pass.
        if (list.Particles.Count == 0) return;
        for (int i = 0; i < list.Particles.Count; i++)
        {
            ParticleItem p = list.Particles[i];
            Raylib.DrawBillboard(camera, spark, RenderSpace.Point(p.Position), p.Size, ToRaylib(p.Color));
        }
        counter.CountQuads(list.Particles.Count);
        // Sends the billboards while depth writes and culling are still off; Draw turns both on
        // right after.
        counter.Flush();
    }

    /// <summary>
    /// Call it while the window is still open, since it frees GPU objects. The shadow mesh, which
    /// was given the blob texture, goes before that texture.
    /// </summary>
    public void Dispose()
    {
        shadowMesh.Dispose();
        Raylib.UnloadTexture(blob);
        Raylib.UnloadTexture(spark);
        Raylib.UnloadMaterial(material); // and its shader
        Raylib.UnloadMaterial(figureMaterial);
        Raylib.UnloadMaterial(cardMaterial);
        figures?.Dispose();
        meshes.Dispose();
    }
}
