/*
 * Checks what project.json contributes: the scene table, layers, tags, the collision matrix and
 * the input actions. Some tests read the parsed ProjectSettings; others install the assets into a
 * Host and look at what its scenes, physics and player input received. Faulty project files are
 * run through CheckAll, which has to return one error at an exact line and column. Stores are in
 * memory, so a test sees only the files it adds.
 */
using Tallowind.Platform.Input;
using Tallowind.Platform.SceneFiles;
using static Tallowind.Platform.Tests.SceneFiles.FileAssets;

namespace Tallowind.Platform.Tests.SceneFiles;

public sealed class ProjectFileTests
{
    [Fact]
    public void The_project_file_gives_the_scenes_table_layers_tags_and_collision_matrix()
    {
        ProjectSettings p = Open(("scenes/Main.scene.json", "{ \"objects\": [] }")).Project;
        Assert.Equal(["Main"], p.SceneNames);
        Assert.Equal(8, p.LayerOf("Peep"));
        // The project's layer list has blank entries for unused numbers. A blank name must not
        // match the first of them, so the lookup gives -1, although LayerName returns "" for such
        // a number.
        Assert.Equal(-1, p.LayerOf(""));
        Assert.Equal("", p.LayerName(3));
        // The untagged tag is put in front of the tags that the file lists.
        Assert.Equal([SceneObject.UntaggedTag, "Peep", "Finish"], p.Tags);
        Assert.False(p.LayersCollide(8, 8));
        // The file writes this pair as "UI" and 9, mixing a name with a number. It is given once
        // but holds in both directions, so the next check swaps the arguments.
        Assert.False(p.LayersCollide(5, 9));
        Assert.False(p.LayersCollide(9, 5));
        Assert.True(p.LayersCollide(8, 9));
        // Bit n of the mask says whether layer 8 collides with layer n. Only the Peep-Peep pair is
        // switched off for layer 8, so bit 8 alone is clear.
        Assert.Equal(~(1 << 8), p.CollisionMaskOf(8).Value);
    }

    [Fact]
    public void Installing_fills_the_hosts_scenes_table_in_build_order()
    {
        SceneAssets assets = SceneAssets.Open(new MemoryAssetStore()
            .Add("project.json", """{ "scenes": ["Boot", "Game"] }""")
            .Add("scenes/Boot.scene.json", """{ "objects": [ { "name": "Logo" } ] }""")
            .Add("scenes/Game.scene.json", """{ "objects": [ { "name": "Track" } ] }"""), Catalog);
        using var host = new Host();
        assets.Install(host);
        Assert.Equal(["Boot", "Game"], host.Scenes.Names);
        // Index 1 counts in the order of the project's "scenes" list, so it loads "Game".
        host.LoadScene(1);
        Assert.Equal("Track", Assert.Single(host.ActiveScene.RootObjects).Name);
    }

    [Fact]
    public void Installing_gives_physics_the_project_files_collision_matrix()
    {
        SceneAssets assets = SceneAssets.Open(new MemoryAssetStore()
            .Add("project.json", """{ "scenes": [], "layers": ["Default", "Peep", "Track"], "noCollisions": [["Peep", "Peep"], ["Default", "Track"]] }"""), Catalog);
        using var host = new Host();
        // This pair is not in the file's list. It is switched off beforehand to prove that Install
        // overwrites the whole matrix: afterwards the pair collides again.
        host.Physics.Layers.Set(1, 2, false);
        assets.Install(host);
        Assert.False(host.Physics.Layers.Get(1, 1));
        Assert.False(host.Physics.Layers.Get(2, 0));
        Assert.True(host.Physics.Layers.Get(1, 2));
        // Layer 31 has no name in the file, and layers without one collide by default.
        Assert.True(host.Physics.Layers.Get(0, 31));
    }

    /// <summary>
    /// Each row holds a project file and a fragment of the expected message. The § sign marks where
    /// the error must be reported and is taken out before the text is parsed, so put exactly one in
    /// each row and keep the text on one line. Blank layer names may repeat, which lets the row
    /// with 32 of them reach the limit instead of the duplicate check.
    /// </summary>
    public static TheoryData<string, string> Faults => new()
    {
        { """{ "scenes": [§"Gone"] }""", "expected the scene file scenes/Gone.scene.json" },
        { """{ "scenes": [§"../../secret"] }""", "expected a scene name without '/'" },
        { """§{ "layers": [] }""", "expected a \"scenes\" list" },
        { """{ "scenes": [], "layers": ["Default", §"Default"] }""", "expected each layer name once" },
        { """{ "scenes": [], "layers": ["Default", §"7"] }""", "not a number" },
        { """{ "scenes": [], "tags": ["Peep", §"Peep"] }""", "expected each tag once" },
        { """{ "scenes": [], "noCollisions": [[§"Nowhere", 0]] }""", "expected a layer name of the \"layers\" list" },
        { """{ "scenes": [], "noCollisions": [§[0]] }""", "expected a pair of layers" },
        { """{ "scenes": [], §"sceens": [] }""", "did you mean \"scenes\"" },
        { """{ "scenes": [], "layers": [""" + string.Join(", ", Enumerable.Repeat("\"\"", 32)) + """, §""] }""", "at most 32 layers" },
        { """{ "scenes": [], "input": §[] }""", "expected the input action map as an object" },
        { """{ "scenes": [], "input": §{} }""", "expected an \"actions\" list, found none" },
        { """{ "scenes": [], "input": { "actions": [§"Pause"] } }""", "expected an action such as" },
        { """{ "scenes": [], "input": { "actions": [§{ "kind": "Tilt" }] } }""", "expected the action's \"name\", found none" },
        { """{ "scenes": [], "input": { "actions": [{ "name": "Tilt", "kind": §"Tlit" }] } }""", "(did you mean \"Tilt\"?)" },
        { """{ "scenes": [], "input": { "actions": [{ "name": "Pause", "keys": ["P", §"Q1"] }] } }""", "expected a key name such as" },
        { """{ "scenes": [], "input": { "actions": [{ "name": "Pause", "keys": [§"None"] }] } }""", "expected a key name such as" },
        { """{ "scenes": [], "input": { "actions": [{ "name": "Pause", "keys": §"P" }] } }""", "expected a list of key names" },
        { """{ "scenes": [], "input": { "actions": [{ "name": "Fire", "mouseButtons": [§8] }] } }""", "expected a mouse button 0..7" },
        { """{ "scenes": [], "input": { "actions": [{ "name": "Fire", "mouseButtons": [0], §"keyz": [] }] } }""", "(did you mean \"keys\"?)" },
        { """{ "scenes": [], "input": { "actions": [{ "name": "Fire", "mouseButtons": [0] }, { "name": §"Fire", "keys": ["F"] }] } }""", "expected each action name once" },
        { """{ "scenes": [], "input": { "actions": [§{ "name": "Pause" }] } }""", "a button action needs at least one key or mouse button" },
        { """{ "scenes": [], "input": { "actions": [§{ "name": "Turn", "kind": "Axis", "keys": ["A"] }] } }""", "an axis action needs negative or positive keys" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_faulty_project_file_is_reported_at_its_place(string text, string message)
    {
        // Removing the sign leaves the text before it in place, so its zero-based index plus one
        // is the expected column. In the first row it stands at index 13, and the error belongs at
        // column 14, on the opening quote of "Gone".
        int at = text.IndexOf('§');
        SceneAssets assets = SceneAssets.Open(new MemoryAssetStore().Add("project.json", text.Remove(at, 1)), Catalog);
        // Opening a faulty project does not throw; the fault comes out of CheckAll. Single also
        // demands that one mistake brings no follow-up errors.
        SceneFileError error = Assert.Single(assets.CheckAll());
        Assert.Equal(("project.json", 1, at + 1), (error.File, error.Line, error.Column));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_projects_input_actions_become_the_map_of_every_player_input_source_without_its_own()
    {
        SceneAssets assets = SceneAssets.Open(new MemoryAssetStore().Add("project.json", """
            {
              "scenes": [],
              "input": {
                "actions": [
                  { "name": "Steer", "kind": "Pointer" },
                  { "name": "Pause", "keys": ["P"], "mouseButtons": [1] },
                  { "name": "Turn", "kind": "Axis", "negativeKeys": ["A", "Left"], "positiveKeys": ["D"] },
                ],
              },
            }
            """), Catalog);
        Assert.Empty(assets.CheckAll());
        Assert.NotSame(assets.Project.InputActions, assets.Project.InputActions);   // copied before use

        using var host = new Host();
        var script = new ScriptedInput();
        // The scripted backend replaces real devices, so the test decides which keys are down and
        // where the pointer is.
        host.Input.Backend = script;
        assets.Install(host);
        PlayerInput player = host.CreateObject("Player").AddComponent<PlayerInput>();
        PlayerInput own = host.CreateObject("Other").AddComponent<PlayerInput>();
        // This source gets a map of its own, which must win over the project's: it has no "Pause",
        // and since Space is not pressed it adds nothing to the heard list.
        own.Actions = new InputActionMap(InputActionMap.Button("Jump", Key.Space));
        var heard = new List<string>();
        player.ActionTriggered += c => heard.Add($"{c.ActionName} {c.Phase} {c.ReadVector2()}");
        own.ActionTriggered += c => heard.Add("own " + c.ActionName);

        // The input state is set before the frame runs, because the events are raised during
        // RunFrame.
        script.State.SetKey(Key.P, true);
        script.State.SetKey(Key.Left, true);
        script.State.PointerPosition = new System.Numerics.Vector2(40, 60);
        host.RunFrame(1f / 60f);

        Assert.NotNull(player.FindAction("Turn"));
        Assert.Null(own.FindAction("Pause"));
        // The events follow the order of the actions in the file. The pointer action reports the
        // position, a pressed button reports 1 in X, and the axis reports -1 because Left is one
        // of its negative keys.
        Assert.Equal(["Steer Performed <40, 60>", "Pause Performed <1, 0>", "Turn Performed <-1, 0>"], heard);
    }
}
