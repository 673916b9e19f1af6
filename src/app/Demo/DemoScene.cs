/*
 * Assembles the demo level in code and hands its moving parts to DemoWorld. Register puts a
 * builder in the scene catalogue; when it runs, Build creates the light, camera, track, gate,
 * sparks and crowd, then the HUD, and binds them together last. The static pieces go through Part
 * and AddRenderer, which give each object its mesh and colour. Nothing here animates: DemoWorld
 * positions the peeps, the counter and the camera, and reads the track and gate constants to work
 * out progress and where the crowd stops.
 */
using System.Numerics;
using Tallowind.Platform;
using Tallowind.Platform.Cameras;
using Tallowind.Platform.Particles;
using Tallowind.Platform.Rendering;

namespace PeepRush.App.Demo;

/// <summary>
/// The demo scene, built in code from the host's render model: a sun, a following camera, a lit
/// track of twelve tiles, a crowd of peeps with blob shadows, a gate of two translucent panels with
/// their numbers, the crowd's counter, and a HUD. It stands in until the game's own scenes exist.
/// </summary>
internal static class DemoScene
{
    public const string Name = "demo";
    public const int DefaultPeeps = 300;
    public const int TileCount = 12;
    /// <summary>
    /// DemoWorld depends on these too: progress is measured against 12 * 8 = 96 units, and the
    /// crowd halts 7 units before the gate, at z = 13.
    /// </summary>
    public const float TileLength = 8f, TrackWidth = 6f, GateDistance = 20f;

    private static readonly Color TileLight = new(0.62f, 0.63f, 0.66f);
    private static readonly Color TileDark = new(0.5f, 0.51f, 0.55f);
    private static readonly Color Rail = new(0.48f, 0.5f, 0.56f);
    private static readonly Color Post = new(0.95f, 0.95f, 0.97f);
    private static readonly Color PeepBlue = new(0.13f, 0.4f, 0.95f);

    /// <summary>
    /// The peep count is captured here and used whenever the catalogue runs the builder; the
    /// builder's second argument is ignored.
    /// </summary>
    public static void Register(SceneCatalog scenes, int peeps = DefaultPeeps) =>
        scenes.Add(Name, (host, _) => Build(host, peeps));

    public static DemoWorld Build(Host host, int peeps)
    {
        SceneObject sun = host.CreateObject("Sun");
        // The light points mostly down, so z serves as the up hint rather than y, which lies close
        // to that direction.
        sun.Transform.Rotation = Transform.LookRotation(new Vector3(-0.4f, -1f, 0.6f), Vector3.UnitZ);
        SceneLight light = sun.AddComponent<SceneLight>();
        light.color = new Color(1f, 0.98f, 0.94f);
        light.intensity = 0.72f;
        light.ambientColor = new Color(0.44f, 0.46f, 0.52f);

        SceneObject cameraObject = host.CreateObject("Camera");
        // No position is set here, because DemoWorld places the camera when it is bound and again
        // on each frame.
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 55f;
        camera.farClip = 160f;
        camera.clearColor = new Color(0.33f, 0.6f, 0.93f);

        BuildTrack(host);
        BuildGate(host, new Vector3(0, 0, GateDistance));
        BuildSparks(host, new Vector3(-TrackWidth / 4, 3.2f, GateDistance));

        SceneObject crowd = host.CreateObject("Crowd");
        var scale = new Vector3(0.34f, 0.4f, 0.34f);
        // Peeps get a scale but no position; DemoWorld spreads them on its spiral. A count of zero
        // leaves the crowd with only its counter.
        for (int i = 0; i < peeps; i++)
        {
            SceneObject peep = host.CreateObject("Peep " + i, crowd);
            peep.Transform.LocalScale = scale;
            AddRenderer(peep, PrimitiveMesh.Capsule, PeepBlue).blobShadow = true;
        }
        // Being a child of the crowd, the counter travels with it. DemoWorld tells it from the
        // peeps by its transform, so it must be the one passed to Bind.
        SceneObject counter = host.CreateObject("Counter", crowd);
        TextMesh3D count = counter.AddComponent<TextMesh3D>();
        count.text = peeps.ToString(System.Globalization.CultureInfo.InvariantCulture);
        count.size = 0.8f;
        count.facing = TextFacing.Camera;

        SceneObject world = host.CreateObject("Demo World");
        DemoWorld demo = world.AddComponent<DemoWorld>();
        DemoHud.Parts hud = DemoHud.Build(host);
        // Bind takes its list of peeps from the crowd's children and writes to the HUD straight
        // away, so both must be complete by now; peeps added later would not be arranged.
        demo.Bind(crowd.Transform, cameraObject.Transform, counter.Transform, hud);
        hud.Pause.OnClick.Bind(demo, nameof(DemoWorld.TogglePause));
        return demo;
    }

    private static void BuildTrack(Host host)
    {
        SceneObject track = host.CreateObject("Track");
        for (int i = 0; i < TileCount; i++)
        {
            SceneObject tile = host.CreateObject("Tile " + i, track);
            // A tile's origin is its near edge, and the first tile starts one length behind zero,
            // so the track runs from z = -8 to 88 and there is ground behind the crowd's start at
            // 3.
            tile.Transform.LocalPosition = new Vector3(0, 0, (i - 1) * TileLength);
            // Two stripes per tile give the eye the speed and the depth of the track.
            for (int s = 0; s < 2; s++)
                Part(host, tile, "Stripe", PrimitiveMesh.Box, new Vector3(0, -0.15f, (s + 0.5f) * TileLength / 2), new Vector3(TrackWidth, 0.3f, TileLength / 2), s == 0 ? TileLight : TileDark);
            // The rail's centre lies 0.1 outside the track's edge and it is 0.2 wide, so its inner
            // face meets the stripes at x = -3. It rises to 0.2 above the ground, which is at y =
            // 0.
            Part(host, tile, "Left Rail", PrimitiveMesh.Box, new Vector3(-TrackWidth / 2 - 0.1f, -0.05f, TileLength / 2), new Vector3(0.2f, 0.5f, TileLength), Rail);
            Part(host, tile, "Right Rail", PrimitiveMesh.Box, new Vector3(TrackWidth / 2 + 0.1f, -0.05f, TileLength / 2), new Vector3(0.2f, 0.5f, TileLength), Rail);
        }
    }

    private static void BuildGate(Host host, Vector3 at)
    {
        SceneObject gate = host.CreateObject("Gate");
        gate.Transform.Position = at;
        // Each half is centred a quarter of the width from the middle, at x = -1.5 and 1.5, so
        // together they span the track.
        BuildGateHalf(host, gate, -TrackWidth / 4, "+15", new Color(0.15f, 0.8f, 0.35f, 0.5f));
        BuildGateHalf(host, gate, TrackWidth / 4, "×2", new Color(0.2f, 0.5f, 1f, 0.5f));
        // Posts stand at x = -3, 0 and 3; a height of 3.1 centred at 1.55 puts their feet on the
        // ground.
        for (int k = -1; k <= 1; k++)
            Part(host, gate, "Post", PrimitiveMesh.Box, new Vector3(k * TrackWidth / 2, 1.55f, 0), new Vector3(0.18f, 3.1f, 0.18f), Post).blobShadow = true;
    }

    private static void BuildGateHalf(Host host, SceneObject gate, float x, string label, Color panel)
    {
        SceneObject half = host.CreateObject(label, gate);
        half.Transform.LocalPosition = new Vector3(x, 0, 0);
        // The panel's alpha of 0.5 puts it in the translucent pass under DrawList.AddMesh's rule,
        // while the bar above takes the same colour made opaque. The 0.2 taken off the width
        // leaves a gap of 0.1 on either side.
        Part(host, half, "Panel", PrimitiveMesh.Box, new Vector3(0, 1.5f, 0), new Vector3(TrackWidth / 2 - 0.2f, 2.8f, 0.06f), panel);
        Part(host, half, "Bar", PrimitiveMesh.Box, new Vector3(0, 3.0f, 0), new Vector3(TrackWidth / 2, 0.22f, 0.22f), panel.WithAlpha(1f));
        SceneObject text = host.CreateObject("Label", half);
        // The panel reaches only 0.03 towards the camera, so at -0.06 the number stands clear of
        // its face. It is also nearer the eye, which makes the far-to-near order draw it after the
        // panel.
        text.Transform.LocalPosition = new Vector3(0, 1.7f, -0.06f);
        TextMesh3D t = text.AddComponent<TextMesh3D>();
        t.text = label;
        t.size = 1.25f;
    }

    /// <summary>A fountain of sparks over the gate's good half.</summary>
    private static void BuildSparks(Host host, Vector3 at)
    {
        SceneObject o = host.CreateObject("Sparks");
        o.Transform.Position = at;
        // Forward is turned straight up, so the up hint has to be another axis; y would be
        // parallel to it and leave the roll undefined.
        o.Transform.Rotation = Transform.LookRotation(Vector3.UnitY, Vector3.UnitZ);
        ParticleEffect sparks = o.AddComponent<ParticleEffect>();
        sparks.loop = true;
        sparks.duration = 1f;
        sparks.rateOverTime = 30f;
        sparks.startLifetime = 1.1f;
        sparks.startSpeed = 3.2f;
        sparks.spread = 35f;
        sparks.gravity = 0.35f;
        sparks.startSize = 0.42f;
        sparks.startColor = new Color(1f, 0.85f, 0.2f);
        sparks.colorOverLifetime = Gradient.Between(Color.White, Color.White.WithAlpha(0f));
        sparks.randomSeed = 7;
    }

    /// <summary>
    /// Position and scale are relative to the parent. The renderer is returned so that a caller can
    /// go on to set options such as the posts' blob shadow.
    /// </summary>
    private static MeshRenderer Part(Host host, SceneObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        SceneObject o = host.CreateObject(name, parent);
        o.Transform.LocalPosition = position;
        o.Transform.LocalScale = scale;
        return AddRenderer(o, mesh, color);
    }

    /// <summary>
    /// Each call makes a new Material, so objects of the same colour do not share one.
    /// </summary>
    private static MeshRenderer AddRenderer(SceneObject o, PrimitiveMesh mesh, Color color)
    {
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = new Material(color);
        return r;
    }
}
