/*
 * Feeds faulty scene and template texts to SceneAssets through in-memory stores and checks the
 * file, line, column, subject and wording of the errors that ErrorsOf or CheckAll returns. The
 * large table marks each fault with a '§', which Mark turns into clean text and an expected
 * position; its test then tries to load the scene into a host and checks that the host keeps the
 * scene it had. The other tests cover what a single mark can't express: cycles and chains of
 * templates, limits on size, depth and count, line endings, empty files, unreadable files and
 * several faults at once.
 */
using System.Text;
using Tallowind.Platform.SceneFiles;
using static Tallowind.Platform.Tests.SceneFiles.FileAssets;

namespace Tallowind.Platform.Tests.SceneFiles;

public sealed class BrokenFileTests
{
    /// <summary>
    /// The target of the reference cases. It has an id but neither children nor components, so
    /// "#plain" resolves while "#plain/Arm" fails for want of a child and a Tally field fails for
    /// want of the component.
    /// </summary>
    private const string Plain = """{ "name": "Plain", "id": "plain" }""";
    /// <summary>
    /// The target of the event bindings. Its Tally lets the object resolve, so the fault lies in
    /// the method or the value: Secret is not bindable, Explode does not exist, Say takes a string,
    /// and Add takes a whole number.
    /// </summary>
    private const string Sink = """{ "name": "Sink", "id": "sink", "components": [ { "component": "Tally" } ] }""";

    /// <summary>
    /// Each case is the text of scenes/Main.scene.json with '§' where the fault is, and what the message says:
    /// its object path and member, then a part of the explanation. Extra files are "path=text" pairs.
    /// </summary>
    public static TheoryData<string, string, string, string, string[]> Cases => new()
    {
        { "truncated", """{ "objects": [ { "name": "A" §""", "", "cut short", [] },
        { "not JSON", "§hello", "", "expected valid JSON", [] },
        { "top level not an object", "§[1, 2]", "", "expected a scene as an object", [] },
        { "object without a name", """{ "objects": [ §{ "id": "x" } ] }""", "", "expected a \"name\"", [] },
        { "a name that would break paths", """{ "objects": [ { "name": §"Gate 1/2" } ] }""", "", "without '/' or ':'", [] },
        { "unknown key on an object", """{ "objects": [ { "name": "A", §"colour": 1 } ] }""", "A", "found \"colour\"", [] },
        { "unknown component class", """{ "objects": [ { "name": "A", "components": [ { "component": §"Nope" } ] } ] }""", "A Nope", "expected a component class of the project, found 'Nope'", [] },
        { "a .NET type is never resolved", """{ "objects": [ { "name": "A", "components": [ { "component": §"System.IO.FileInfo" } ] } ] }""", "A System.IO.FileInfo", "expected a component class of the project", [] },
        { "unknown field", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", §"speeed": 1 } ] } ] }""", "A AllKinds.speeed", "did you mean \"speed\"", [] },
        { "run-time field", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", §"runtimeOnly": 1 } ] } ] }""", "A AllKinds.runtimeOnly", "expected a field of AllKinds", [] },
        { "delegate field", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", §"step": null } ] } ] }""", "A AllKinds.step", "expected a field of AllKinds", [] },
        { "wrong kind of value", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "count": §"many" } ] } ] }""", "A AllKinds.count", "expected a whole number, found \"many\"", [] },
        { "int out of range", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "small": §256 } ] } ] }""", "A AllKinds.small", "in 0..255", [] },
        { "float out of range", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "speed": §1e40 } ] } ] }""", "A AllKinds.speed", "within the range of a float", [] },
        { "wrong vector size", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "direction": §[1, 2] } ] } ] }""", "A AllKinds.direction", "expected [x, y, z]", [] },
        { "bad colour", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "tint": §"#FFF" } ] } ] }""", "A AllKinds.tint", "expected a colour", [] },
        { "unknown key in a curve key", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "curve": { "keys": [ { "time": 0, "value": 1, §"slope": 2 } ] } } ] } ] }""", "A AllKinds.curve.keys[0]", "found \"slope\"", [] },
        { "gradient key out of 0..1", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "gradient": { "alphaKeys": [ { "alpha": 1, "time": §2 } ] } } ] } ] }""", "A AllKinds.gradient.alphaKeys[0].time", "a time in 0..1", [] },
        { "unknown transform key", """{ "objects": [ { "name": "A", "transform": { §"size": [1, 1, 1] } } ] }""", "A transform", "found \"size\"", [] },
        { "wrong item in a list", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "numbers": [1, §true] } ] } ] }""", "A AllKinds.numbers[1]", "expected a whole number", [] },
        { "unknown field of a data value", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "range": { §"mid": 1 } } ] } ] }""", "A AllKinds.range.mid", "expected a field of Span", [] },
        { "out-of-range layer", """{ "objects": [ { "name": "A", "layer": §32 } ] }""", "A layer", "expected a layer", [] },
        { "unknown layer name in a mask", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "mask": ["Peep", §"Lava"] } ] } ] }""", "A AllKinds.mask", "expected a layer", [] },
        { "out-of-range enum", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "kind": §7 } ] } ] }""", "A AllKinds.kind", "expected one of Add, Multiply, Remove", [] },
        { "enum number that wraps around", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "kind": §4294967297 } ] } ] }""", "A AllKinds.kind", "expected one of Add, Multiply, Remove", [] },
        { "misspelt enum", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "kind": §"multiply" } ] } ] }""", "A AllKinds.kind", "did you mean \"Multiply\"", [] },
        { "tag not in the project", """{ "objects": [ { "name": "A", "tag": §"Enemy" } ] }""", "A tag", "expected a tag of the project file", [] },
        { "reference to a missing object", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "other": §"#ghost" } ] }, """ + Plain + " ] }", "A AllKinds.other", "reference to an object of this file", [] },
        { "reference to a missing child", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "place": §"#plain/Arm" } ] }, """ + Plain + " ] }", "A AllKinds.place", "Plain has no children", [] },
        { "object without the component", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "tally": §"#plain" } ] }, """ + Plain + " ] }", "A AllKinds.tally", "an object with a Tally", [] },
        { "reference of the wrong form", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "other": §"plain" } ] } ] }""", "A AllKinds.other", "a reference to an object", [] },
        { "binding to an unmarked method", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "onPing": [ { "target": "#sink", "method": §"Secret" } ] } ] }, """ + Sink + " ] }", "A AllKinds.onPing[0].method", "Tally.Secret is not", [] },
        { "binding to a missing method", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "onPing": [ { "target": §"#sink", "method": "Explode" } ] } ] }, """ + Sink + " ] }", "A AllKinds.onPing[0].target", "a bindable method Explode", [] },
        { "binding with the wrong argument type", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "onCount": [ { "target": "#sink", "method": §"Say" } ] } ] }, """ + Sink + " ] }", "A AllKinds.onCount[0].method", "takes (String), but the event passes a Int32", [] },
        { "binding with a fixed value of the wrong type", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "onPing": [ { "target": "#sink", "method": "Add", "value": §"ten" } ] } ] }, """ + Sink + " ] }", "A AllKinds.onPing[0].value", "expected a whole number", [] },
        { "two objects with the same id", """{ "objects": [ { "name": "A", "id": "x" }, { "name": "B", "id": §"x" } ] }""", "B id", "found \"x\" already on A", [] },
        { "a missing template", """{ "objects": [ { "use": §"Nowhere" } ] }""", "", "there is no templates/Nowhere.template.json", [] },
        { "a path outside the templates", """{ "objects": [ { "use": §"../project" } ] }""", "", "expected the name of a template", [] },
        { "an override of a missing object", """{ "objects": [ { "use": "One", "overrides": { §"Arm": {} } } ] }""", "One overrides", "One has no children", ["templates/One.template.json={ \"name\": \"One\" }"] },
        { "an override of a missing component", """{ "objects": [ { "use": "One", "overrides": { ".": { §"Tally": {} } } } ] }""", "One", "One has no Tally", ["templates/One.template.json={ \"name\": \"One\" }"] },
        { "a closing bracket too many", """{ "objects": [] }§}""", "", "expected the end of the file after the top-level value, found more", [] },
        { "a second top-level value", """{ "objects": [] } §{ "objects": [] }""", "", "expected the end of the file after the top-level value", [] },
        { "a colour with a space among its digits", """{ "objects": [ { "name": "A", "components": [ { "component": "AllKinds", "tint": §"# FFFFF" } ] } ] }""", "A AllKinds.tint", "expected a colour", [] },
        { "a NUL in a template name", "{ \"objects\": [ { \"use\": §\"Gate\\u0000\" } ] }", "", "expected the name of a template", [] },
        { "a NUL in a template reference", "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"component\": \"Wall\", \"spawnTemplate\": §\"@Gate\\u0000\" } ] } ] }", "A", "expected the name of a template under templates/", [] },
        { "overrides on a plain object", """{ "objects": [ { "name": "A", "overrides": §{} } ] }""", "A", "only on a use of a template", [] },
        // Settings are checked as built: a component's own rules, then values that follow from the template and the pose.
        { "a negative sphere radius", """{ "objects": [ { "name": "A", "components": [ { "component": "SphereCollider", "radius": §-1 } ] } ] }""", "A SphereCollider.radius", "expected a positive number, found -1", [] },
        { "a camera that sees nothing", """{ "objects": [ { "name": "Eye", "components": [ { "component": "Camera", "fieldOfView": §0 } ] } ] }""", "Eye Camera.fieldOfView", "between 0 and 180 degrees", [] },
        { "a body without mass", """{ "objects": [ { "name": "Crate", "components": [ { "component": "BoxCollider" }, { "component": "RigidBody", "mass": §0 } ] } ] }""", "Crate RigidBody.mass", "expected a mass from 0.000001 to 1000000000, found 0", [] },
        { "an agent walking backwards", """{ "objects": [ { "name": "Peep", "components": [ { "component": "NavAgent", "speed": §-2 } ] } ] }""", "Peep NavAgent.speed", "a number of 0 or more", [] },
        { "a collider scaled flat", """{ "objects": [ { "name": "Wall", "transform": { "scale": [0, 1, 1] }, "components": [ §{ "component": "BoxCollider" } ] } ] }""", "Wall BoxCollider.size", "[0, 1, 1] under the object's scale [0, 1, 1]", [] },
        { "a body too small to have an inertia", """{ "objects": [ { "name": "Dust", "components": [ { "component": "BoxCollider", "size": §[0.0001, 0.0001, 0.0001] }, { "component": "RigidBody" } ] } ] }""", "Dust BoxCollider.size", "from 0.001 to 100000 across", [] },
        { "a floor too large for the engine", """{ "objects": [ { "name": "Floor", "transform": { "scale": [1e6, 1, 1e6] }, "components": [ §{ "component": "BoxCollider" } ] } ] }""", "Floor BoxCollider.size", "from 0.001 to 100000 across", [] },
        { "a template's collider flattened by its use", """{ "objects": [ §{ "use": "Gate", "transform": { "scale": [1, 0, 1] } } ] }""", "Gate/Post BoxCollider.size", "under the object's scale [1, 0, 1]", ["templates/Gate.template.json={ \"name\": \"Gate\", \"children\": [ { \"name\": \"Post\", \"components\": [ { \"component\": \"BoxCollider\" } ] } ] }"] },
        { "an override that breaks a template's value", """{ "objects": [ { "use": "Gate", "overrides": { "Post": { "SphereCollider": { "radius": §0 } } } } ] }""", "Gate/Post SphereCollider.radius", "expected a positive number, found 0", ["templates/Gate.template.json={ \"name\": \"Gate\", \"children\": [ { \"name\": \"Post\", \"components\": [ { \"component\": \"SphereCollider\" } ] } ] }"] },
        { "a flood of particles", """{ "objects": [ { "name": "Spray", "components": [ { "component": "ParticleEffect", "rateOverTime": §1e30 } ] } ] }""", "Spray ParticleEffect.rateOverTime", "from 0 to 100000", [] },
        { "a looping cycle too short to run", """{ "objects": [ { "name": "Spray", "components": [ { "component": "ParticleEffect", "loop": true, "duration": §1e-9 } ] } ] }""", "Spray ParticleEffect.duration", "at least 0.01 seconds", [] },
    };

    /// <summary>
    /// Runs each case in two halves. First the error list is read without any host, and the first
    /// error must stand at the mark and contain the given words. Then a host with an object in it
    /// tries to load the same scene, which must throw and change nothing. To add a case, put the
    /// '§' directly before the character the error should point at; for a truncated file that is
    /// the end of the text, one column past its last character.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_scene_file_gets_a_clear_error_at_its_place_and_never_loads(string fault, string text, string subject, string message, string[] extra)
    {
        (string clean, int line, int column) = Mark(text);
        (string, string)[] files = [("scenes/Main.scene.json", clean), .. extra.Select(e => (e[..e.IndexOf('=')], e[(e.IndexOf('=') + 1)..]))];
        // Each extra entry is cut at its first '=' only, so the JSON after it may contain more of
        // them. Main comes first, and templates a case needs stand beside it in the same store.
        SceneAssets assets = Open(files);

        IReadOnlyList<SceneFileError> errors = assets.ErrorsOf("Main");
        // The label of the case is the failure message, as a file wrongly accepted gives no error
        // text to recognise it by.
        Assert.True(errors.Count > 0, fault);
        // For the layer case, where 32 starts at column 40 of the only line, this gives
        // "scenes/Main.scene.json:1:40: A layer: ". An empty subject drops its colon too, so the
        // explanation follows the position directly.
        string expectedStart = $"scenes/Main.scene.json:{line}:{column}: " + (subject.Length > 0 ? subject + ": " : "");
        // Only the first error is held to the mark; a fault may bring others after it without
        // failing the case.
        SceneFileError error = errors[0];
        Assert.StartsWith(expectedStart, error.ToString());
        Assert.Contains(message, error.Message);

        using var host = new Host();
        host.Log.Output = null;
        // Stands for the scene that is already running when the load fails.
        SceneObject before = host.CreateObject("Before");
        // The host has to be given the assets before LoadScene can find "Main" among them.
        assets.Install(host);
        var thrown = Assert.Throws<SceneFileException>(() => host.LoadScene("Main"));
        // The exception carries the same list that ErrorsOf gave, so a caller that catches it
        // loses no detail against checking the file beforehand.
        Assert.Equal(errors, thrown.Errors);
        Assert.True(before.Exists()); // the scene that was there stays
        // One root object means that no part of the broken scene was added beside "Before".
        Assert.Single(host.ActiveScene.RootObjects);
    }

    /// <summary>
    /// The scene uses A, A uses B and B uses A again. The error belongs to that last use, in B's
    /// file, and not to the scene or to A, whose own text is in order up to there.
    /// </summary>
    [Fact]
    public void A_template_that_uses_itself_is_an_error_at_the_use_that_closes_the_cycle()
    {
        SceneAssets assets = Scene("""{ "use": "A" }""",
            ("templates/A.template.json", """{ "name": "A", "children": [ { "use": "B" } ] }"""),
            ("templates/B.template.json", "{ \"name\": \"B\",\n  \"children\": [ { \"use\": \"A\" } ] }"));
        // The cycle must be reported once, not again for each template that is part of it.
        SceneFileError error = Assert.Single(assets.ErrorsOf("Main"));
        // B's text has a line break so that the line is tested too. In its second line two spaces,
        // "children": [ and { "use": take up 25 columns, so the value "A" starts at column 26.
        Assert.Equal(("templates/B.template.json", 2, 26), (error.File, error.Line, error.Column));
        Assert.Contains("the cycle A → B → A", error.Message);
    }

    /// <summary>
    /// T0 uses T1 and so on to T39, which uses nothing. There is no cycle for the other check to
    /// find, so the depth of 40 against the bound of 32 is the sole reason to refuse it.
    /// </summary>
    [Fact]
    public void A_chain_of_templates_deeper_than_the_bound_is_refused_rather_than_exhausting_the_stack()
    {
        (string, string)[] chain = Enumerable.Range(0, 40)
            .Select(i => ($"templates/T{i}.template.json", i == 39 ? "{ \"name\": \"Last\" }" : $"{{ \"name\": \"T{i}\", \"children\": [ {{ \"use\": \"T{i + 1}\" }} ] }}"))
            .ToArray();
        SceneAssets assets = Scene("""{ "use": "T0" }""", chain);
        // One error for the whole chain: the levels beyond the bound add none of their own.
        SceneFileError error = Assert.Single(assets.ErrorsOf("Main"));
        Assert.Contains("nested at most 32 deep", error.Message);
    }

    /// <summary>
    /// Both limits are tried with well-formed JSON, so a refusal can't come from a syntax error,
    /// and each must be the only error reported.
    /// </summary>
    [Fact]
    public void Files_over_16_MiB_and_values_nested_deeper_than_64_levels_are_refused()
    {
        var big = new StringBuilder("{ \"objects\": [], \"pad\": \"");
        // The x's alone fill 16 MiB exactly; the JSON around them takes the file over the limit.
        big.Append('x', 16 * 1024 * 1024).Append("\" }");
        SceneFileError tooBig = Assert.Single(Open(("scenes/Main.scene.json", big.ToString())).ErrorsOf("Main"));
        Assert.Contains("at most 16 MiB", tooBig.Message);

        // The 70 brackets sit inside five levels of objects and lists, 75 in all against a limit
        // of 64. They would also be wrong items for a list of numbers, but the depth is what gets
        // reported.
        string deep = "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"component\": \"AllKinds\", \"numbers\": " + new string('[', 70) + new string(']', 70) + " } ] } ] }";
        SceneFileError tooDeep = Assert.Single(Open(("scenes/Main.scene.json", deep)).ErrorsOf("Main"));
        Assert.Contains("nested at most 64 levels", tooDeep.Message);
    }

    [Theory]
    [InlineData("\uFEFF{ \"objects\": [ { \"name\": \"A\", \"layer\": 99 } ] }", 1, 40)]          // a byte order mark takes no column
    [InlineData("{ \"objects\": [\r  { \"name\": \"A\",\r    \"layer\": 99 } ] }", 3, 14)]           // lines that end in a lone CR
    [InlineData("{ \"objects\": [\r\n  { \"name\": \"A\",\r\n    \"layer\": 99 } ] }", 3, 14)]
    public void Positions_count_lines_and_columns_as_an_editor_shows_them(string text, int line, int column)
    {
        SceneFileError error = Assert.Single(Open(("scenes/Main.scene.json", text)).ErrorsOf("Main"));
        Assert.Equal((line, column), (error.Line, error.Column));
    }

    /// <summary>
    /// Nothing at all, a lone byte order mark and mere white space get the same message. The
    /// position stays 1:1 even where the white space holds a line break.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\uFEFF")]
    [InlineData(" \r\n\t")]
    public void A_file_with_no_value_in_it_says_it_is_empty(string text)
    {
        SceneFileError error = Assert.Single(Open(("scenes/Main.scene.json", text)).ErrorsOf("Main"));
        Assert.Equal("scenes/Main.scene.json:1:1: expected a JSON value, found an empty file", error.ToString());
    }

    /// <summary>
    /// Each "true" is a fault in a list of whole numbers. Listing stops at ErrorSink.MaxFaults, and
    /// one closing entry gives the number left over: 100,000 less 1,000 is 99,000.
    /// </summary>
    [Fact]
    public void A_file_of_many_faults_lists_the_first_thousand_and_counts_the_rest_quickly()
    {
        // One line of 100,000 faulty items: listing them must not cost a scan from the line's start for each.
        string items = string.Join(", ", Enumerable.Repeat("true", 100_000));
        string text = "{ \"objects\": [ { \"name\": \"A\", \"components\": [ { \"component\": \"AllKinds\", \"numbers\": [" + items + "] } ] } ] }";
        // Takes the processor time of the thread, not the clock, so that a busy machine does not
        // fail the test. The text is built before this point and stays out of the measurement.
        TimeSpan start = ThreadTime.Now();
        IReadOnlyList<SceneFileError> errors = Open(("scenes/Main.scene.json", text)).ErrorsOf("Main");
        TimeSpan used = ThreadTime.Now() - start;
        Assert.True(used < TimeSpan.FromSeconds(5), $"took {used} of processor time");

        // The one extra entry is the closing count.
        Assert.Equal(ErrorSink.MaxFaults + 1, errors.Count);
        Assert.Contains("and 99000 more faults from here on, not listed", errors[^1].Message);
        // The text before the first item is 85 characters, so that item starts at column 86, and
        // each "true, " moves on by 6. The closing entry points at the first fault not listed,
        // item 1001, at 86 + 6000 = 6086.
        Assert.Equal(1 + 85 + 6 * ErrorSink.MaxFaults, errors[^1].Column);
    }

    /// <summary>
    /// T0 to T22 each use the next template twice, under the names L and R, and T23 is a leaf. That
    /// doubles 23 times, to 2^23 leaves. The 24 levels stay below the nesting bound of 32, so it is
    /// the number of objects that must stop it.
    /// </summary>
    [Fact]
    public void Templates_that_multiply_past_the_bound_are_refused_before_anything_is_copied()
    {
        // Each level uses the next twice: 2^24 objects from a file of a few lines.
        (string, string)[] chain = Enumerable.Range(0, 24)
            .Select(i => ($"templates/T{i}.template.json", i == 23 ? "{ \"name\": \"Leaf\" }"
                : $"{{ \"name\": \"T{i}\", \"children\": [ {{ \"use\": \"T{i + 1}\", \"name\": \"L\" }}, {{ \"use\": \"T{i + 1}\", \"name\": \"R\" }} ] }}"))
            .ToArray();
        SceneAssets assets = Scene("""{ "use": "T0" }""", chain);

        IReadOnlyList<SceneFileError> errors = assets.ErrorsOf("Main");
        // Looks for the error among all that are given, as the test does not fix how many there
        // are. The limit is read from SceneAssets, so a change of its value needs no change here.
        Assert.Contains(errors, e => e.Message.StartsWith($"expected at most {SceneAssets.MaxObjectsPerFile} objects built from one file", StringComparison.Ordinal));
    }

    /// <summary>
    /// A failed read must become an ordinary error in the list instead of an exception out of the
    /// check. It has no text to point into, so it stands at 1:1, and the exception's message is
    /// quoted as the reason.
    /// </summary>
    [Fact]
    public void A_file_the_store_cannot_read_is_one_fault_naming_the_file_and_the_reason()
    {
        // The scene inside the store is valid, so the failing read is the only thing there is to
        // report.
        var store = new UnreadableStore(FileAssets.Store(("scenes/Main.scene.json", "{ \"objects\": [] }")), "scenes/Main.scene.json");
        SceneFileError error = Assert.Single(SceneAssets.Open(store, Catalog).CheckAll());
        Assert.Equal("scenes/Main.scene.json:1:1: expected a file that can be read, found an error: Access to the path is denied.", error.ToString());
    }

    /// <summary>A store where one file exists but reading it fails, as a file without read permission does.</summary>
    private sealed class UnreadableStore(MemoryAssetStore files, string unreadable) : AssetStore
    {
        /// <summary>
        /// Paths, existence, size and listing come from the wrapped store, so the file is found as
        /// usual and the failure waits until its content is asked for.
        /// </summary>
        public override string DisplayPath(string path) => files.DisplayPath(path);
        public override bool Exists(string path) => files.Exists(path);
        public override long SizeOf(string path) => files.SizeOf(path);
        /// <summary>
        /// The path must match exactly for the read to throw; other files are read from the wrapped
        /// store.
        /// </summary>
        public override byte[] Read(string path) => path == unreadable ? throw new UnauthorizedAccessException("Access to the path is denied.") : files.Read(path);
        public override IReadOnlyList<string> List(string folder, string suffix) => files.List(folder, suffix);
    }

    /// <summary>
    /// The four faults are the layer 99, the class Nope, true for a count and "Bad" for an enum.
    /// They lie at different levels, so a reader that gave up on an object or a component at its
    /// first fault would report fewer.
    /// </summary>
    [Fact]
    public void Every_fault_of_a_file_is_reported_not_only_the_first()
    {
        SceneAssets assets = Scene("""
            { "name": "A", "layer": 99, "components": [ { "component": "Nope" }, { "component": "AllKinds", "count": true, "kind": "Bad" } ] }
            """);
        Assert.Equal(4, assets.ErrorsOf("Main").Count);
    }

    /// <summary>
    /// Takes the '§' out of a case's text and returns the position it stood at, counted from 1. The
    /// character after the mark moves into its place, so the position holds in the clean text as
    /// well. A text without a mark throws at the slice below, so a case can't pass with its mark
    /// forgotten.
    /// </summary>
    private static (string Text, int Line, int Column) Mark(string text)
    {
        int at = text.IndexOf('§');
        string before = text[..at];
        // Only '\n' counts as a line break here, which is enough for marked texts; other line
        // endings have a test with fixed numbers.
        int line = before.Count(c => c == '\n') + 1;
        // LastIndexOf gives -1 when there is no newline, which makes the line start at 0: "§hello"
        // gives column 1. In "a\nb§c" the mark is at index 3 and its line starts at 2, so the
        // column is 2.
        int column = at - (before.LastIndexOf('\n') + 1) + 1;
        return (text.Remove(at, 1), line, column);
    }
}
