/*
 * Builds three JSON Schema documents as System.Text.Json trees and turns them into text. WriteAll
 * makes the scene, template and project schemas in turn; the first two call AddObjectDefs, which
 * fills the shared `defs` table with the object, value and component definitions that "$ref"
 * entries point at. For each catalog class, Field gives the shape of a field's value, RulesOf
 * collects the class's own limits, and Ruled merges the two. Field also adds to `defs` when it
 * meets a data type, so one writer must not build two schemas at once. A JSON node can have only
 * one parent, which is why the helpers return new nodes and shared pieces are cloned.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Nodes;
using Node = System.Text.Json.Nodes.JsonNode;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Writes JSON Schemas of the asset files, so an editor completes and checks them as they are typed:
/// one for scenes, one for templates and one for the project file. The component classes, their fields
/// and the layer names and tags of the project come from the code and the project file; the checks an
/// editor cannot make (references, bindings, template cycles) are left to <c>validate</c>.
/// </summary>
public sealed class SchemaWriter
{
    public const string SceneSchemaFile = "scene.schema.json";
    public const string TemplateSchemaFile = "template.schema.json";
    public const string ProjectSchemaFile = "project.schema.json";

    /// <summary>
    /// The dialect matters to the layout below: from draft 2019-09 on, keywords beside a "$ref"
    /// still count. Ruled and Described put a "description" next to a "$ref", which draft 7 and
    /// earlier would ignore.
    /// </summary>
    private const string Draft = "https://json-schema.org/draft/2020-12/schema";

    private readonly ComponentCatalog catalog;
    private readonly ProjectSettings project;
    private readonly IReadOnlyList<string> templateNames;
    /// <summary>
    /// The "$defs" of the document being built. SceneSchema and TemplateSchema each put a new
    /// object here before anything is added, and Field looks in it to see whether a data type is
    /// already defined.
    /// </summary>
    private JsonObject defs = new();

    /// <summary>
    /// Keeps the arguments themselves and reads them when the schemas are written. The project
    /// supplies layer names, tags and the scene count; the template names become the choices for
    /// "use".
    /// </summary>
    public SchemaWriter(ComponentCatalog catalog, ProjectSettings project, IReadOnlyList<string> templateNames)
    {
        this.catalog = catalog;
        this.project = project;
        this.templateNames = templateNames;
    }

    /// <summary>Every schema by file name, as indented JSON text.</summary>
    public IReadOnlyList<(string File, string Text)> WriteAll() =>
    [
        (SceneSchemaFile, Text(SceneSchema())),
        (TemplateSchemaFile, Text(TemplateSchema())),
        (ProjectSchemaFile, Text(ProjectSchema())),
    ];

    private static string Text(JsonObject schema) => schema.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) + Environment.NewLine;

    private JsonObject SceneSchema()
    {
        // A new table has to come before AddObjectDefs: the previous one may already belong to
        // another document, and attaching a node to a second parent throws.
        defs = new JsonObject();
        AddObjectDefs();
        // Since "additionalProperties" is false, "$schema" has to be listed as a property, or the
        // line that links a scene file to this schema would itself be flagged.
        return new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = "Scene file",
            // The files take trailing commas, as the loader does: an editor that reads this keyword stops flagging them.
            ["allowTrailingCommas"] = true,
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["$schema"] = Str(),
                ["objects"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
            },
            ["required"] = new JsonArray("objects"),
            ["additionalProperties"] = false,
            ["$defs"] = defs,
        };
    }

    private JsonObject TemplateSchema()
    {
        defs = new JsonObject();
        AddObjectDefs();
        // The root points at "plainObject", not "object", so the root of a template cannot be a
        // template use. Its children go through "object" and may be. "$schema" is allowed at the
        // root because "plainObject" lists it.
        return new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = "Template file: the template's root object",
            // The files take trailing commas, as the loader does: an editor that reads this keyword stops flagging them.
            ["allowTrailingCommas"] = true,
            ["$ref"] = "#/$defs/plainObject",
            ["$defs"] = defs,
        };
    }

    /// <summary>
    /// Static, because nothing here depends on the catalog or on the current project: the project
    /// file is where layers and tags are declared, so their names cannot be offered as fixed
    /// choices.
    /// </summary>
    private static JsonObject ProjectSchema()
    {
        // A layer is given by number, 0 to 31, or by any string, so ["Water", 4] passes as a pair.
        // Whether a layer has that name is not checked here, unlike the "layer" definition used by
        // scenes, which lists the project's names.
        JsonObject layerRef = new() { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 }, new JsonObject { ["type"] = "string" }) };
        return new JsonObject
        {
            ["$schema"] = Draft,
            ["title"] = "Project file",
            // The files take trailing commas, as the loader does: an editor that reads this keyword stops flagging them.
            ["allowTrailingCommas"] = true,
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["$schema"] = Str(),
                ["scenes"] = new JsonObject { ["description"] = "The scenes table in build order; each is scenes/NAME.scene.json.", ["type"] = "array", ["items"] = Str(), ["uniqueItems"] = true },
                ["layers"] = new JsonObject { ["description"] = "The names of layers 0..31, \"\" for an unnamed one.", ["type"] = "array", ["items"] = Str(), ["maxItems"] = ProjectSettings.LayerCount },
                ["tags"] = new JsonObject { ["type"] = "array", ["items"] = Str(), ["uniqueItems"] = true },
                ["noCollisions"] = new JsonObject
                {
                    ["description"] = "Pairs of layers whose objects never touch; every other pair does.",
                    ["type"] = "array",
                    ["items"] = new JsonObject { ["type"] = "array", ["items"] = layerRef, ["minItems"] = 2, ["maxItems"] = 2 },
                },
                [InputSectionReader.Section] = InputSchema(),
            },
            ["required"] = new JsonArray("scenes"),
            ["additionalProperties"] = false,
        };
    }

    private static JsonObject InputSchema()
    {
        // Offers the key names except None. The cast to Node turns each string into a JSON value,
        // which is what the JsonArray constructor takes; the same cast recurs wherever names
        // become an "enum".
        JsonObject keys = new()
        {
            ["type"] = "array",
            ["items"] = new JsonObject { ["enum"] = new JsonArray(Enum.GetNames<Input.Key>().Where(n => n != nameof(Input.Key.None)).Select(n => (Node?)n).ToArray()) },
        };
        // One key list serves three properties, so two get clones and the last gets the node
        // itself. Mouse buttons count from 0, hence the highest allowed number is the count less
        // one. The "default" of "kind" only informs the editor; validation does not fill it in.
        JsonObject action = new()
        {
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["name"] = Described(Str(), "The action's name; controllers handle it in a method \"On\" + this name."),
                ["kind"] = new JsonObject { ["enum"] = new JsonArray(Enum.GetNames<Input.InputActionKind>().Select(n => (Node?)n).ToArray()), ["default"] = nameof(Input.InputActionKind.Button) },
                ["keys"] = keys.DeepClone(),
                ["mouseButtons"] = new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = Input.InputState.MouseButtonCount - 1 } },
                ["negativeKeys"] = keys.DeepClone(),
                ["positiveKeys"] = keys,
            },
            ["required"] = new JsonArray("name"),
            ["additionalProperties"] = false,
        };
        // "actions" is required, so an empty "input" object is flagged, while one with an empty
        // "actions" list passes.
        return new JsonObject
        {
            ["description"] = "The input action map: every player input source without a map of its own uses it.",
            ["type"] = "object",
            ["properties"] = new JsonObject { ["actions"] = new JsonObject { ["type"] = "array", ["items"] = action } },
            ["required"] = new JsonArray("actions"),
            ["additionalProperties"] = false,
        };
    }

    // ----- objects -----

    private void AddObjectDefs()
    {
        // The properties shared by plain objects and template uses. This node is never attached
        // itself: both definitions take a clone. The "$ref" names may point at definitions added
        // further down, since they are looked up only when the finished schema is read.
        JsonObject common = new()
        {
            ["$schema"] = Str(),
            ["name"] = Str(),
            ["id"] = new JsonObject { ["type"] = "string", ["pattern"] = "^[A-Za-z0-9_-]+$", ["description"] = "Names the object for references (\"#id\") within this file." },
            ["active"] = new JsonObject { ["type"] = "boolean" },
            ["layer"] = Ref("layer"),
            ["tag"] = Ref("tag"),
            ["transform"] = Ref("transform"),
            ["components"] = new JsonObject { ["type"] = "array", ["items"] = Ref("component") },
            ["children"] = new JsonObject { ["type"] = "array", ["items"] = Ref("object") },
        };
        // "use" and "overrides" are not among these properties, so an object holding either one
        // fails here and can match only "templateUse".
        defs["plainObject"] = new JsonObject { ["type"] = "object", ["properties"] = common.DeepClone(), ["required"] = new JsonArray("name"), ["additionalProperties"] = false };

        JsonObject useProps = (JsonObject)common.DeepClone();
        // With no templates an "enum" would be empty and reject every name, so any string is taken
        // instead.
        useProps["use"] = templateNames.Count > 0 ? new JsonObject { ["enum"] = new JsonArray(templateNames.Select(n => (Node?)n).ToArray()) } : Str();
        // Only the outer shape is checked: each object path must hold an object. What stands
        // inside depends on the template named by "use", which this schema does not follow.
        useProps["overrides"] = new JsonObject
        {
            ["description"] = "Values set inside the template, by object path (\".\" for the root): active, layer, tag, transform, and component class names with their fields.",
            ["type"] = "object",
            ["additionalProperties"] = new JsonObject { ["type"] = "object" },
        };
        defs["templateUse"] = new JsonObject { ["type"] = "object", ["properties"] = useProps, ["required"] = new JsonArray("use"), ["additionalProperties"] = false };
        // "use" alone decides the branch: "templateUse" requires it and "plainObject" forbids it,
        // so no object matches both. {"use": "X"} needs no name, while {"name": "A"} is a plain
        // object.
        defs["object"] = new JsonObject { ["anyOf"] = new JsonArray(Ref("templateUse"), Ref("plainObject")) };

        defs["transform"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["position"] = Vector(3),
                ["rotation"] = Described(Vector(3), "Euler angles in degrees."),
                ["scale"] = Vector(3),
            },
            ["additionalProperties"] = false,
        };
        // Unnamed layers have an empty name and are left out, so "" is not accepted and such a
        // layer is reached by its number. For ProjectSettings.Empty the list of names is just
        // "Default".
        defs["layer"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "integer", ["minimum"] = 0, ["maximum"] = 31 },
                new JsonObject { ["enum"] = new JsonArray(Enumerable.Range(0, ProjectSettings.LayerCount).Select(project.LayerName).Where(n => n.Length > 0).Select(n => (Node?)n).ToArray()) }),
        };
        defs["tag"] = new JsonObject { ["enum"] = new JsonArray(project.Tags.Select(t => (Node?)t).ToArray()) };
        defs["reference"] = new JsonObject
        {
            ["description"] = "\"#id\", \"#id/Child/Grandchild\" or \"#id:Class\" for an object of this file and what lies below it; \"@template\" for a template.",
            ["type"] = new JsonArray("string", "null"),
            ["pattern"] = "^[#@]",
        };
        // JSON has no number for infinity, so two strings spell it. NaN has no spelling here.
        defs["float"] = new JsonObject { ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "number" }, new JsonObject { ["enum"] = new JsonArray("Infinity", "-Infinity") }) };
        // The text form takes exactly six or eight hex digits: "#FF8800" passes and "#F80" does
        // not. The list form takes three numbers, or four with alpha.
        defs["color"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(
                new JsonObject { ["type"] = "string", ["pattern"] = "^#([0-9A-Fa-f]{6}|[0-9A-Fa-f]{8})$" },
                new JsonObject { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = 3, ["maxItems"] = 4 }),
        };
        // The branches overlap: 5 is both an integer and a valid layer number. "anyOf" allows
        // that, where "oneOf" would reject it. A number standing alone may be any integer, such as
        // -1, but numbers inside a list must be layers 0 to 31.
        defs["layerMask"] = new JsonObject
        {
            ["anyOf"] = new JsonArray(new JsonObject { ["type"] = "integer" }, Ref("layer"), new JsonObject { ["type"] = "array", ["items"] = Ref("layer") }),
        };
        defs["curve"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["keys"] = new JsonObject
                {
                    ["type"] = "array",
                    ["items"] = new JsonObject
                    {
                        ["type"] = "object",
                        ["properties"] = new JsonObject { ["time"] = Ref("float"), ["value"] = Ref("float"), ["inTangent"] = Ref("float"), ["outTangent"] = Ref("float") },
                        ["required"] = new JsonArray("time", "value"),
                        ["additionalProperties"] = false,
                    },
                },
            },
            ["required"] = new JsonArray("keys"),
            ["additionalProperties"] = false,
        };
        // Cloned into both key lists below, so the 0 to 1 range is stated once for colour and
        // alpha keys.
        JsonObject time = new() { ["type"] = "number", ["minimum"] = 0, ["maximum"] = 1 };
        defs["gradient"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject
            {
                ["mode"] = new JsonObject { ["enum"] = new JsonArray(Enum.GetNames<GradientMode>().Select(n => (Node?)n).ToArray()) },
                ["colorKeys"] = new JsonObject
                {
                    ["type"] = "array",
                    ["items"] = new JsonObject { ["type"] = "object", ["properties"] = new JsonObject { ["color"] = Ref("color"), ["time"] = time.DeepClone() }, ["required"] = new JsonArray("color", "time"), ["additionalProperties"] = false },
                },
                ["alphaKeys"] = new JsonObject
                {
                    ["type"] = "array",
                    ["items"] = new JsonObject { ["type"] = "object", ["properties"] = new JsonObject { ["alpha"] = new JsonObject { ["type"] = "number" }, ["time"] = time.DeepClone() }, ["required"] = new JsonArray("alpha", "time"), ["additionalProperties"] = false },
                },
            },
            ["additionalProperties"] = false,
        };
        // "value" has an empty schema, which accepts anything: the type of the argument depends on
        // the method named, and the schema has no means to look that up.
        defs["event"] = new JsonObject
        {
            ["description"] = "Calls made when the event is raised: a component (\"#id\" or \"#id/Child:Class\"), one of its bindable methods, and an optional fixed argument; without one, the event's own argument is passed when the method takes it.",
            ["type"] = "array",
            ["items"] = new JsonObject
            {
                ["type"] = "object",
                ["properties"] = new JsonObject { ["target"] = Ref("reference"), ["method"] = Str(), ["value"] = new JsonObject() },
                ["required"] = new JsonArray("target", "method"),
                ["additionalProperties"] = false,
            },
        };

        var branches = new JsonArray();
        var names = new JsonArray();
        foreach (Type t in catalog.Types)
        {
            string name = catalog.NameOf(t);
            names.Add(name);
            // The prefix keeps class names apart from the fixed definitions: a class called
            // "color" would otherwise replace the colour definition. Data types get a prefix of
            // their own in Field.
            string def = "component:" + name;
            // "component" is listed again although the outer definition already checks it, because
            // "additionalProperties" is false here and would reject it.
            JsonObject fields = new() { ["component"] = new JsonObject { ["const"] = name }, ["enabled"] = Described(new JsonObject { ["type"] = "boolean" }, "Whether the component runs; true by default.") };
            Dictionary<string, List<SettingRule>> rules = RulesOf(t);
            var required = new JsonArray("component");
            foreach (FieldInfo f in FieldTable.For(t))
            {
                // Null when the class has no rule for the field; Ruled then falls back to the
                // general line from Kind.
                List<SettingRule>? ofField = rules.GetValueOrDefault(f.Name);
                fields[f.Name] = Ruled(Field(f.FieldType), f.FieldType, ofField);
                // Exists adds the name once however many of its rules are marked required, as the
                // entries of "required" must be unique.
                if (ofField is not null && ofField.Exists(r => r.Required)) required.Add(f.Name);
            }
            defs[def] = new JsonObject { ["type"] = "object", ["properties"] = fields, ["required"] = required, ["additionalProperties"] = false };
            // With "if" and "then", an editor reports faults against the named class alone instead
            // of against each class it failed to match. The "if" must require "component":
            // "properties" passes when the property is absent, so an entry without it would set
            // off all the "then" branches.
            branches.Add(new JsonObject
            {
                ["if"] = new JsonObject { ["properties"] = new JsonObject { ["component"] = new JsonObject { ["const"] = name } }, ["required"] = new JsonArray("component") },
                ["then"] = Ref(def),
            });
        }
        // An unknown class name matches no "if", and so passes "allOf"; the "enum" of names is
        // what rejects it, and what editors complete from.
        defs["component"] = new JsonObject
        {
            ["type"] = "object",
            ["properties"] = new JsonObject { ["component"] = new JsonObject { ["enum"] = names } },
            ["required"] = new JsonArray("component"),
            ["allOf"] = branches,
        };
    }

    /// <summary>The schema of a field's value, by the same kinds the loader reads.</summary>
    private JsonObject Field(Type t)
    {
        // Calls itself for list elements and for the fields of data types, so a list of Vector3
        // becomes an array of three-number arrays.
        switch (FieldKinds.Of(t, catalog))
        {
            case FieldKind.Bool: return new JsonObject { ["type"] = "boolean" };
            case FieldKind.Integer: return new JsonObject { ["type"] = "integer" };
            case FieldKind.Float: return Ref("float");
            case FieldKind.String: return new JsonObject { ["type"] = new JsonArray("string", "null") };
            case FieldKind.Enum: return new JsonObject { ["enum"] = new JsonArray(Enum.GetNames(t).Select(n => (Node?)n).ToArray()) };
            case FieldKind.Vector2: return Vector(2);
            case FieldKind.Vector3: return Vector(3);
            case FieldKind.Quaternion: return Described(Vector(3), "Euler angles in degrees.");
            case FieldKind.Color: return Ref("color");
            case FieldKind.LayerMask: return Ref("layerMask");
            case FieldKind.Curve: return Ref("curve");
            case FieldKind.Gradient: return Ref("gradient");
            case FieldKind.Array:
            case FieldKind.List:
                JsonObject list = new() { ["type"] = "array", ["items"] = Field(FieldKinds.ElementOf(t)) };
                // Such a list may also be written as the scenes table token. The "anyOf" wrapper
                // has no "type" of its own, which Ruled looks at before it sets "minItems".
                return FieldKinds.TakesScenesTable(t) ? new JsonObject { ["anyOf"] = new JsonArray(list, ScenesToken()) } : list;
            case FieldKind.ObjectReference:
            case FieldKind.TransformReference:
            case FieldKind.ComponentReference: return Ref("reference");
            case FieldKind.Event: return Ref("event");
            case FieldKind.ScenesTable: return ScenesToken();
            case FieldKind.Data:
                string def = "data:" + t.FullName;
                // Each data type is defined once per document, and later uses only refer to it.
                // For a type T with a list of T, the inner call finds the key already there and
                // returns the reference, which ends the recursion.
                if (!defs.ContainsKey(def))
                {
                    defs[def] = new JsonObject(); // placeholder first, for data types that hold themselves
                    JsonObject fields = new();
                    // Fields of data types get only the general line from Kind: no rules are read
                    // for them and none is required.
                    foreach (FieldInfo f in FieldTable.For(t)) fields[f.Name] = Described(Field(f.FieldType), Kind(f.FieldType));
                    defs[def] = new JsonObject { ["type"] = "object", ["properties"] = fields, ["additionalProperties"] = false };
                }
                return FieldKinds.ScenesTableConstructor(t) is null ? Ref(def) : new JsonObject { ["anyOf"] = new JsonArray(Ref(def), ScenesToken()) };
            default:
                // An empty schema matches everything, so its negation matches nothing. The field
                // stays listed, so the editor can show why it cannot be set.
                return new JsonObject { ["not"] = new JsonObject(), ["description"] = $"Fields of type {t.Name} cannot be set from a file." };
        }
    }

    /// <summary>
    /// The rules a class's own check asks of its fields, read from that check on a fresh instance: the same rules
    /// <c>validate</c> applies, so the schema's bounds are validate's. A class whose check needs a built object says nothing here.
    /// </summary>
    private Dictionary<string, List<SettingRule>> RulesOf(Type t)
    {
        var byField = new Dictionary<string, List<SettingRule>>(StringComparer.Ordinal);
        ComponentType meta = ComponentType.Of(t);
        if (!meta.ChecksSettings) return byField;
        // Validate writes its rules into the list given here, which is read back below.
        var check = new SettingsCheck { IncludesWiring = true, SceneCount = project.SceneCount, Rules = new List<SettingRule>() };
        // When the check throws one of these two exceptions, the rules it had already listed are
        // dropped too, and the class's fields are described by kind only. Other exceptions pass
        // through and stop WriteAll.
        try { meta.Create().Validate(check); }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException) { return byField; }
        foreach (SettingRule r in check.Rules!)
        {
            // Rules keep the order in which the check stated them, and Ruled joins their texts in
            // that order.
            if (!byField.TryGetValue(r.Field, out List<SettingRule>? list)) byField[r.Field] = list = new List<SettingRule>();
            list.Add(r);
        }
        return byField;
    }

    /// <summary>The field's schema with its rules' bounds, and a line saying what the field takes.</summary>
    private JsonObject Ruled(JsonObject schema, Type type, List<SettingRule>? rules)
    {
        if (rules is null) return Described(schema, Kind(type));
        FieldKind kind = FieldKinds.Of(type, catalog);
        // The schema passed in is discarded for numbers, since a float arrives as a "$ref" that
        // also allows the infinity strings. The new node starts with no bounds, so those Tighten
        // finds come from this loop.
        if (kind is FieldKind.Float or FieldKind.Integer)
        {
            // A rule on a number makes it finite: "Infinity" is no longer one of its spellings.
            schema = new JsonObject { ["type"] = kind == FieldKind.Integer ? "integer" : "number" };
            foreach (SettingRule r in rules)
            {
                // Several rules narrow each other: minimums 0 and 2 give 2, maximums 10 and 5 give
                // 5. An exclusive minimum has its own key, so "more than 0" and "at least 1" can
                // both stand.
                if (r.Minimum is double min) Tighten(schema, r.ExclusiveMinimum ? "exclusiveMinimum" : "minimum", min, Math.Max);
                if (r.Maximum is double max) Tighten(schema, "maximum", max, Math.Min);
            }
        }
        // Only a schema that is directly an array takes "minItems"; a "$ref" or an "anyOf" has no
        // "type" and is left as it is.
        foreach (SettingRule r in rules)
            if (r.MinItems is int items && schema["type"]?.GetValue<string>() == "array") schema["minItems"] = items;
        // Rules with the same text are named once. Texts "a whole number" and "at most 10" would
        // give "A whole number; at most 10."
        return Described(schema, Capital(string.Join("; ", rules.Select(r => r.Expected).Distinct())) + ".");
    }

    /// <summary>
    /// Bounds have to be stored as doubles: GetValue&lt;double&gt; on a node made from an int
    /// throws. That holds because this method alone writes these keys on the schema that Ruled
    /// makes.
    /// </summary>
    private static void Tighten(JsonObject schema, string key, double value, Func<double, double, double> pick) =>
        schema[key] = schema[key] is Node old ? pick(old.GetValue<double>(), value) : value;

    /// <summary>What a field without rules of its own takes, in a line.</summary>
    private string Kind(Type t) => FieldKinds.Of(t, catalog) switch
    {
        FieldKind.Bool => "true or false.",
        FieldKind.Integer => "A whole number.",
        FieldKind.Float => "A number, or \"Infinity\" or \"-Infinity\".",
        FieldKind.String => "A text.",
        FieldKind.Enum => $"One of the names of {t.Name}.",
        FieldKind.Vector2 => "[x, y].",
        FieldKind.Vector3 => "[x, y, z].",
        FieldKind.Quaternion => "Euler angles in degrees.",
        FieldKind.Color => "A colour: \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1.",
        FieldKind.LayerMask => "A layer mask: a layer name, a list of names or numbers, or a number (-1: every layer).",
        FieldKind.Curve => "A curve: its keys of time and value.",
        FieldKind.Gradient => "A colour gradient: colour and alpha keys.",
        FieldKind.Array or FieldKind.List => $"A list of {FieldKinds.ElementOf(t).Name}.",
        FieldKind.ObjectReference or FieldKind.TransformReference or FieldKind.ComponentReference => $"A reference to a {t.Name}, or none.",
        FieldKind.Event => "The calls made when the event is raised.",
        FieldKind.ScenesTable => "The scenes table of the project file.",
        FieldKind.Data => $"A {t.Name}: only the fields given change.",
        _ => $"Fields of type {t.Name} cannot be set from a file.",
    };

    /// <summary>
    /// The length test comes first because text[0] would throw on an empty string. The invariant
    /// form gives the same capital under any system language.
    /// </summary>
    private static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];

    /// <summary>
    /// The token is the constant in FileCompiler, so schema and compiler share one spelling.
    /// </summary>
    private static JsonObject ScenesToken() => new() { ["const"] = FileCompiler.ScenesTableToken, ["description"] = "The scenes table of the project file (a copy)." };

    private static JsonObject Ref(string def) => new() { ["$ref"] = "#/$defs/" + def };

    private static JsonObject Str() => new() { ["type"] = "string" };

    /// <summary>
    /// Equal lower and upper limits demand exactly n numbers: for 3, [1, 2] is flagged. The
    /// infinity strings are not accepted inside a vector.
    /// </summary>
    private static JsonObject Vector(int n) => new() { ["type"] = "array", ["items"] = new JsonObject { ["type"] = "number" }, ["minItems"] = n, ["maxItems"] = n };

    /// <summary>
    /// Changes the node it is given and replaces any description already there, as when a
    /// Quaternion field from Field gets its rules' text. Pass it only a node that nothing else is
    /// using.
    /// </summary>
    private static JsonObject Described(JsonObject schema, string description)
    {
        schema["description"] = description;
        return schema;
    }
}
