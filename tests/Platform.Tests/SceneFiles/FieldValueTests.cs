/*
 * Checks how JSON text in a scene file becomes component fields and object values. Most tests hand
 * a fragment of fields to LoadOne, which wraps it in a one-object scene, loads it and returns the
 * filled AllKinds for inspection. Tests about errors, bound calls or object values build their
 * scene directly with the FileAssets helpers and look objects up by path. The layer numbers and
 * scene names they expect come from the project text in FileAssets, so a change there shifts the
 * results here.
 */
using System.Numerics;
using Tallowind.Platform.SceneFiles;
using static Tallowind.Platform.Tests.SceneFiles.FileAssets;

namespace Tallowind.Platform.Tests.SceneFiles;

public sealed class FieldValueTests
{
    /// <summary>
    /// The text in fields is pasted in after the component name, as further members of the same
    /// JSON object; a trailing comma is accepted. The text in extraObjects follows the closing
    /// brace of "Thing", so it must begin with a comma. The host is disposed on return, so callers
    /// can inspect the component but not run frames with it.
    /// </summary>
    private static AllKinds LoadOne(string fields, string extraObjects = "", params (string, string)[] files)
    {
        SceneAssets assets = Scene("""{ "name": "Thing", "id": "thing", "components": [ { "component": "AllKinds", """ + fields + " } ] }" + extraObjects, files);
        // Checked before loading, so that a mistake in the test's JSON shows up as the reported
        // errors.
        Assert.Empty(assets.ErrorsOf("Main"));
        using Host host = Load(assets);
        return Find(host, "Thing").GetComponent<AllKinds>()!;
    }

    [Fact]
    public void Fields_the_file_leaves_alone_keep_the_constructor_defaults()
    {
        AllKinds k = LoadOne("\"flag\": true");
        Assert.True(k.flag);
        Assert.Equal(7, k.count);
        Assert.Equal(2.5f, k.speed);
        Assert.Equal(float.PositiveInfinity, k.limit);
        Assert.Equal("untitled", k.title);
        Assert.Equal(LayerMask.Everything, k.mask);
        Assert.Equal((1, 2), (k.range.min, k.range.max));
        Assert.Equal("none", k.settings.label);
    }

    [Fact]
    public void Private_fields_marked_as_scene_data_are_set_by_name_and_other_private_fields_are_no_fields_of_the_file()
    {
        SceneAssets good = Scene("""{ "name": "Peep", "components": [ { "component": "NavAgent", "speed": 1.5, "avoidance": false } ] }""");
        Assert.Empty(good.ErrorsOf("Main"));
        using Host host = Load(good);
        var agent = Find(host, "Peep").GetComponent<Tallowind.Platform.Navigation.NavAgent>()!;
        // The file gives no acceleration, so 8 is the component's own default, while speed and
        // avoidance come from the file.
        Assert.Equal((1.5f, false, 8f), (agent.Speed, agent.Avoidance, agent.Acceleration));

        // The name hasRequest is refused with an error that quotes it, rather than being skipped
        // in silence.
        SceneAssets bad = Scene("""{ "name": "Peep", "components": [ { "component": "NavAgent", "hasRequest": true } ] }""");
        SceneFileError error = Assert.Single(bad.ErrorsOf("Main"));
        Assert.Contains("hasRequest", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Every_field_kind_reads_from_its_json_form()
    {
        AllKinds k = LoadOne("""
            "count": -3, "big": 9000000000, "small": 255, "speed": 0.25, "limit": "-Infinity", "precise": 1e300,
            "title": "Gate", "kind": "Multiply", "offset": [1, 2], "direction": [0, 1, 0], "turn": [0, 90, 0],
            "tint": "#FF000080", "mask": ["Peep", "Ground"],
            "range": { "max": 12 }, "settings": { "label": "heavy" },
            "numbers": [1, 2, 3], "words": ["a", "b"], "spans": [{ "min": 4, "max": 5 }],
            "curve": { "keys": [ { "time": 0, "value": 0, "outTangent": 2 }, { "time": 1, "value": 2, "inTangent": 2 } ] },
            "gradient": { "colorKeys": [ { "color": "#000000", "time": 0 }, { "color": [1, 1, 1], "time": 1 } ], "alphaKeys": [ { "alpha": 0.5, "time": 0 } ] },
            "scenes": "project:scenes", "table": "project:scenes",
            """);
        Assert.Equal(-3, k.count);
        Assert.Equal(9_000_000_000L, k.big);
        Assert.Equal((byte)255, k.small);
        Assert.Equal(0.25f, k.speed);
        Assert.Equal(float.NegativeInfinity, k.limit);
        Assert.Equal(1e300, k.precise);
        Assert.Equal("Gate", k.title);
        Assert.Equal(GateKind.Multiply, k.kind);
        Assert.Equal(new Vector2(1, 2), k.offset);
        Assert.Equal(Vector3.UnitY, k.direction);
        // The three numbers are Euler angles in degrees. The test compares a rotated vector within
        // a tolerance, because q and -q are the same rotation and the trigonometry rounds.
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, k.turn)) < 1e-5f, "90 degrees about y turns forward to the right");
        // The last two hex digits are alpha: 0x80 is 128, hence 128 / 255 and not exactly one
        // half.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), k.tint);
        // "Peep" and "Ground" stand at indices 8 and 9 of the project's layer list, so the mask is
        // 256 + 512 = 768.
        Assert.Equal((1 << 8) | (1 << 9), k.mask.Value);
        Assert.Equal((1, 12), (k.range.min, k.range.max)); // the unset field keeps its default
        Assert.Equal(("heavy", 1f), (k.settings.label, k.settings.weight));
        Assert.Equal([1, 2, 3], k.numbers);
        Assert.Equal(["a", "b"], k.words);
        Assert.Equal(5, k.spans.Single().max);
        // The keys (0, 0) and (1, 2) with both inner tangents 2 describe a straight line of slope
        // 2, so the middle gives 0.5 * 2 = 1.
        Assert.Equal(1f, k.curve!.Evaluate(0.5f), 3);
        // Halfway from black to white is 0.5 in each colour channel; the single alpha key at time
        // 0 also holds for later times.
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), k.gradient!.Evaluate(0.5f));
        Assert.Equal(["Main"], k.scenes);
        // The same "project:scenes" text fills a plain string array and a SceneTable; the type of
        // the field decides which is made.
        Assert.Equal(["Main"], k.table!.sceneNames);
    }

    [Fact]
    public void The_scenes_table_is_copied_for_every_field_that_takes_it()
    {
        AllKinds k = LoadOne("\"scenes\": \"project:scenes\", \"table\": \"project:scenes\"");
        // Writing into one field's array shows whether the other shares it: a shared array would
        // make the next check read "Changed".
        k.scenes[0] = "Changed";
        Assert.Equal("Main", k.table!.sceneNames[0]);
        Assert.Equal("Main", Open().Project.SceneNames[0]);
    }

    /// <summary>
    /// A bare number is the mask itself, so -1 sets all bits, while a number inside a list is a
    /// layer index: ["Default", 5] gives 1 + 32 = 33. A single name stands for the bit of that
    /// layer, and an empty list gives an empty mask.
    /// </summary>
    [Theory]
    [InlineData("-1", -1)]
    [InlineData("0", 0)]
    [InlineData("\"Peep\"", 1 << 8)]
    [InlineData("[]", 0)]
    [InlineData("[\"Default\", 5]", 1 | (1 << 5))]
    public void Layer_masks_take_names_numbers_or_lists(string json, int expected) =>
        Assert.Equal(expected, LoadOne("\"mask\": " + json).mask.Value);

    [Fact]
    public void References_point_at_objects_transforms_components_and_templates_anywhere_in_the_file()
    {
        AllKinds k = LoadOne(
            """ "other": "#later", "place": "#later/Inner", "tally": "#later/Inner", "anything": "#later:Tally", "template": "@Marker" """,
            """, { "name": "Later", "id": "later", "components": [ { "component": "Tally" } ], "children": [ { "name": "Inner", "components": [ { "component": "Tally" } ] } ] }""",
            ("templates/Marker.template.json", """{ "name": "Marker" }"""));
        Assert.Equal("Later", k.other!.Name);
        Assert.Equal("Later/Inner", k.place!.DisplayName);
        // Both Later and Inner carry a Tally, so only a check of identity shows that the path was
        // followed to the right one.
        Assert.Same(k.place.SceneObject.GetComponent<Tally>(), k.tally);
        Assert.Same(k.other.GetComponent<Tally>(), k.anything);
        Assert.True(k.template!.IsTemplate);
        Assert.False(k.template.ActiveInHierarchy);
    }

    [Fact]
    public void Bound_calls_pass_the_events_argument_a_fixed_value_or_nothing()
    {
        SceneAssets assets = Scene("""
            { "name": "Source", "components": [ { "component": "AllKinds",
                "onCount": [ { "target": "#sink", "method": "Add" }, { "target": "#sink", "method": "Say", "value": "hello" } ],
                "onPing": [ { "target": "#sink:Tally", "method": "Ping" }, { "target": "#sink", "method": "Add", "value": 100 } ] } ] },
            { "name": "Sink", "id": "sink", "components": [ { "component": "Tally" } ] }
            """);
        Assert.Empty(assets.ErrorsOf("Main"));
        using Host host = Load(assets);
        AllKinds source = Find(host, "Source").GetComponent<AllKinds>()!;
        Tally sink = Find(host, "Sink").GetComponent<Tally>()!;
        source.onCount.Invoke(5);
        source.onPing.Invoke();
        // Invoke(5) passes 5 to Add, but Say gets its fixed "hello" in place of the event's
        // argument. The ping then calls Ping without an argument and Add with the fixed 100, so
        // the total is 5 + 100 = 105.
        Assert.Equal((105, 1, "hello"), (sink.total, sink.pings, sink.lastWord));
    }

    [Fact]
    public void Object_values_set_name_activity_layer_tag_and_pose()
    {
        SceneAssets assets = Scene("""
            { "name": "Root", "layer": "Peep", "tag": "Peep", "transform": { "position": [1, 2, 3], "rotation": [0, 0, 90], "scale": [2, 2, 2] },
              "children": [ { "name": "Off", "active": false, "layer": 9 } ] }
            """);
        Assert.Empty(assets.ErrorsOf("Main"));
        using Host host = Load(assets);
        SceneObject root = Find(host, "Root"), off = Find(host, "Root/Off");
        // The root names its layer and "Off" gives the number 9; both forms are accepted, and
        // "Peep" becomes index 8.
        Assert.Equal((8, "Peep"), (root.Layer, root.Tag));
        Assert.Equal(new Vector3(1, 2, 3), root.Transform.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 2), root.Transform.LocalScale);
        // The angle is turned into a quaternion and back, so it is compared to three decimals
        // only.
        Assert.Equal(90f, root.Transform.LocalEulerAngles.Z, 3);
        Assert.True(root.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
        Assert.Equal(9, off.Layer);
    }
}
