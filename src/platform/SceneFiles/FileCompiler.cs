/*
 * Compiles the parsed JSON of a scene or template into a tree of ObjectPlans, adding faults to the
 * shared ErrorSink and reading on where it can. CompileScene and CompileTemplate call ReadObject,
 * which works down through components and children while ids fills up and references queue in
 * afterReading. Finish then counts the objects, computes the shapes and runs the queue, in that
 * order, because resolving needs every id and shape. Plans come back even when errors were found,
 * so callers must look at the sink. Nothing clears ids or afterReading, so use one instance for
 * one file.
 */
using System.Numerics;
using System.Reflection;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Compiles one scene or template file into plans, reporting every fault with its place. An object reads
/// <code>
/// { "name": "Gate", "id": "gate", "active": true, "layer": "Default", "tag": "Untagged",
///   "transform": { "position": [0, 0, 0], "rotation": [0, 90, 0], "scale": [1, 1, 1] },
///   "components": [ { "component": "ClassName", "enabled": true, "someField": 3 } ],
///   "children": [ ... ] }
/// </code>
/// or a use of a template, with values set inside it by object path and component:
/// <code>
/// { "use": "tiles/Bonus", "name": "Tile 3", "overrides": { "Wall/Gate A": { "BonusGate": { "amount": 3 } } } }
/// </code>
/// References are strings: <c>"#id"</c>, <c>"#id/Child/Grandchild"</c>, <c>"#id:Class"</c> for an object of
/// this file and what lies below it, <c>"@template"</c> for a template. They are resolved once the whole
/// file is read, so they may point forwards.
/// </summary>
internal sealed partial class FileCompiler
{
    /// <summary>
    /// List, scenes-table and data fields can take this string in place of their usual JSON;
    /// ReadValue compares it exactly.
    /// </summary>
    public const string ScenesTableToken = "project:scenes";

    /// <summary>
    /// One list serves plain objects and uses of templates alike; ReadObject itself refuses
    /// "overrides" on an object without "use".
    /// </summary>
    private static readonly string[] objectKeys = ["name", "id", "active", "layer", "tag", "transform", "components", "children", "use", "overrides"];
    private static readonly string[] transformKeys = ["position", "rotation", "scale"];
    /// <summary>
    /// ReadOverrides takes any other name in an override body for a component class, unless it
    /// starts with '$'. A key added to ReadObjectValues must be added here too, or overrides would
    /// look for a component of that name.
    /// </summary>
    private static readonly string[] overrideObjectKeys = ["active", "layer", "tag", "transform"];
    private const string ComponentKey = "component";
    private const string EnabledKey = "enabled";

    private readonly SceneAssets assets;
    private readonly ErrorSink errors;
    /// <summary>
    /// The caller's list, passed on to assets with each template use or reference and not read
    /// here.
    /// </summary>
    private readonly List<TemplatePlan> uses;
    /// <summary>
    /// Filled by ReadId while objects are read, so it is complete only when reading ends. Ids are
    /// case-sensitive.
    /// </summary>
    private readonly Dictionary<string, ObjectPlan> ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Actions that resolve references and bound calls, run by Finish in the order they were
    /// queued.
    /// </summary>
    private readonly List<Action> afterReading = new();

    public FileCompiler(SceneAssets assets, ErrorSink errors, List<TemplatePlan> uses)
    {
        this.assets = assets;
        this.errors = errors;
        this.uses = uses;
    }

    private ProjectSettings Project => assets.Project;
    private ComponentCatalog Catalog => assets.Catalog;

    /// <summary>A scene file: <c>{ "objects": [ ... ] }</c>.</summary>
    public List<ObjectPlan> CompileScene(JsonNode root)
    {
        var roots = new List<ObjectPlan>();
        if (root.Kind != JsonKind.Object)
        {
            errors.Add(ErrorPlace.Of(root), $"expected a scene as an object with an \"objects\" list, found {root.Describe()}");
            return roots;
        }
        Keys.Check(root, ["objects"], errors, "");
        JsonNode? objects = root.Get("objects");
        if (objects is null || objects.Kind != JsonKind.Array)
        {
            // When the list is missing there is no node to point to, so the error is placed at the
            // root.
            errors.Add(ErrorPlace.Of(objects ?? root), $"expected an \"objects\" list, found {objects?.Describe() ?? "none"}");
            return roots;
        }
        // An entry that is not an object is reported and left out while its siblings are still
        // read, so the result may be shorter than the file's list.
        foreach (JsonNode item in objects.Items)
            if (ReadObject(item, "") is ObjectPlan plan) roots.Add(plan);
        Finish(roots);
        return roots;
    }

    /// <summary>A template file: one object, the template's root (which may not itself be a use).</summary>
    public ObjectPlan? CompileTemplate(JsonNode root)
    {
        // Find returns the property and not just its value, so the error can point at the name
        // "use". A root of another kind goes on to ReadObject, which reports it.
        if (root.Kind == JsonKind.Object && root.Find("use") is JsonProperty use)
        {
            errors.Add(ErrorPlace.OfName(use, root), "expected a template's root to be an object of its own, found a use of another template (put the use in \"children\")");
            return null;
        }
        ObjectPlan? plan = ReadObject(root, "");
        if (plan is not null) Finish([plan]);
        return plan;
    }

    /// <summary>
    /// A file over the limit returns before shapes are computed or references resolved, so its
    /// plans are incomplete.
    /// </summary>
    private void Finish(List<ObjectPlan> roots)
    {
        // Templates that use others several times multiply: count before anything is copied, and refuse a file that builds too much.
        long total = 0;
        foreach (ObjectPlan r in roots) total += r.CountObjects();
        if (total > SceneAssets.MaxObjectsPerFile)
        {
            errors.Add(roots[0].Place, $"expected at most {SceneAssets.MaxObjectsPerFile} objects built from one file, templates included, found {total}");
            return;
        }
        // All roots get their shapes before the first action runs, because a reference in one root
        // may lead to an object in another.
        foreach (ObjectPlan r in roots) r.ComputeShape();
        // The loop uses an index and reads Count again on each pass; a foreach would throw as soon
        // as an action added to the list.
        for (int i = 0; i < afterReading.Count; i++) afterReading[i](); // resolving may queue more (a fixed argument that is a reference)
    }

    // ----- objects -----

    private ObjectPlan? ReadObject(JsonNode node, string parentPath)
    {
        // Null comes back only for a node that is not an object. Other faults are reported and
        // reading goes on with a default, so one run can list many of them.
        if (node.Kind != JsonKind.Object)
        {
            errors.Add(ErrorPlace.Of(node), $"expected an object, found {node.Describe()}", parentPath);
            return null;
        }
        // From here on useNode tells whether the object is a use at all, and template whether that
        // use can be followed. A bad template name leaves template null, and the object is still
        // not treated as a plain one.
        TemplatePlan? template = null;
        JsonNode? useNode = node.Get("use");
        if (useNode is not null)
        {
            if (useNode.Kind != JsonKind.String || useNode.Text!.Length == 0)
                errors.Add(ErrorPlace.Of(useNode), $"expected a template name, found {useNode.Describe()}", parentPath);
            else
                template = assets.UseTemplate(useNode.Text!, ErrorPlace.Of(useNode), parentPath, errors, uses);
        }

        // A use takes the name of its template's root unless it gives a name of its own.
        string name = template?.Root?.Name ?? "";
        JsonNode? nameNode = node.Get("name");
        if (nameNode is not null)
        {
            // '/' and ':' separate the parts of references and override paths, so names cannot hold them.
            if (nameNode.Kind == JsonKind.String && nameNode.Text!.Length > 0 && nameNode.Text.IndexOfAny(['/', ':']) < 0) name = nameNode.Text!;
            else errors.Add(ErrorPlace.Of(nameNode), $"expected a non-empty name without '/' or ':', found {nameNode.Describe()}", parentPath);
        }
        else if (useNode is null)
        {
            errors.Add(ErrorPlace.Of(node), "expected a \"name\", found none", parentPath);
        }
        // The name also forms the path shown in later messages, so a nameless object gets the
        // template's text or "?" and reading can go on.
        if (name.Length == 0) name = useNode?.Text ?? "?";
        string path = Join(parentPath, name);
        var plan = new ObjectPlan(name, path) { Template = template, Place = ErrorPlace.Of(node) };
        if (useNode is null)
        {
            // A plain object starts from the host's defaults; a use keeps what its template has.
            plan.Active = true;
            plan.Layer = 0;
            plan.Tag = SceneObject.UntaggedTag;
        }

        Keys.Check(node, objectKeys, errors, path);
        ReadId(node, plan, path);
        // The defaults are passed by value, so they are copied before the out parameters write to
        // the same fields.
        ReadObjectValues(node, path, out plan.Active, out plan.Layer, out plan.Tag, plan.Active, plan.Layer, plan.Tag);
        // Without a "transform" key the three parts of the plan are not written.
        if (node.Get("transform") is JsonNode t) ReadTransform(t, path, out plan.Position, out plan.Rotation, out plan.Scale);

        if (node.Get("overrides") is JsonNode overrides)
        {
            if (useNode is null) errors.Add(ErrorPlace.Of(overrides), "expected \"overrides\" only on a use of a template, found them on a plain object", path);
            else if (template?.Root?.Shape is ObjectShape shape) ReadOverrides(overrides, shape, plan, path);
        }

        // Components and children are read in the same way for a use and for a plain object, so a
        // use can bring some of its own.
        if (node.Get("components") is JsonNode components)
        {
            if (components.Kind != JsonKind.Array) errors.Add(ErrorPlace.Of(components), $"expected a list of components, found {components.Describe()}", path);
            else foreach (JsonNode c in components.Items) if (ReadComponent(c, path) is ComponentPlan cp) plan.Components.Add(cp);
        }
        if (node.Get("children") is JsonNode children)
        {
            if (children.Kind != JsonKind.Array) errors.Add(ErrorPlace.Of(children), $"expected a list of objects, found {children.Describe()}", path);
            else foreach (JsonNode c in children.Items) if (ReadObject(c, path) is ObjectPlan child) plan.Children.Add(child);
        }
        return plan;
    }

    /// <summary>
    /// An id is optional. A bad one is reported and the object stays without it, so references to
    /// it fail to resolve as well.
    /// </summary>
    private void ReadId(JsonNode node, ObjectPlan plan, string path)
    {
        JsonNode? idNode = node.Get("id");
        if (idNode is null) return;
        if (idNode.Kind != JsonKind.String || !IsId(idNode.Text!))
        {
            errors.Add(ErrorPlace.Of(idNode), $"expected an id of letters, digits, '_' and '-', found {idNode.Describe()}", path, "", "id");
            return;
        }
        // TryAdd keeps the first object under the id, so references go on leading to that one, and
        // the message names its path.
        if (!ids.TryAdd(idNode.Text!, plan))
            errors.Add(ErrorPlace.Of(idNode), $"expected each id once in a file, found \"{idNode.Text}\" already on {ids[idNode.Text!].TreePath}", path, "", "id");
    }

    /// <summary>
    /// The narrow set of characters keeps '/' and ':' out of ids, which Locate and SplitClass rely
    /// on when they cut up a reference.
    /// </summary>
    private static bool IsId(string s)
    {
        if (s.Length == 0) return false;
        foreach (char c in s) if (!(char.IsAsciiLetterOrDigit(c) || c == '_' || c == '-')) return false;
        return true;
    }

    /// <summary>
    /// An absent or faulty key keeps the default that was passed in. ReadOverrides passes nulls, so
    /// there null means that the override does not set the value.
    /// </summary>
    private void ReadObjectValues(JsonNode node, string path, out bool? active, out int? layer, out string? tag, bool? activeDefault, int? layerDefault, string? tagDefault)
    {
        active = activeDefault;
        layer = layerDefault;
        tag = tagDefault;
        if (node.Get("active") is JsonNode a)
        {
            if (a.Kind is JsonKind.True or JsonKind.False) active = a.Kind == JsonKind.True;
            else errors.Add(ErrorPlace.Of(a), $"expected true or false, found {a.Describe()}", path, "", "active");
        }
        if (node.Get("layer") is JsonNode l)
        {
            int index = ReadLayer(l, path, "", "layer");
            if (index >= 0) layer = index;
        }
        if (node.Get("tag") is JsonNode g)
        {
            if (g.Kind == JsonKind.String && Project.HasTag(g.Text!)) tag = g.Text;
            else errors.Add(ErrorPlace.Of(g), $"expected a tag of the project file ({string.Join(", ", Project.Tags)}), found {g.Describe()}", path, "", "tag");
        }
    }

    /// <summary>
    /// Returns -1 after reporting an error. Layer 0 is valid, so callers must test for a negative
    /// result and not for zero.
    /// </summary>
    private int ReadLayer(JsonNode node, string path, string component, string field)
    {
        if (node.TryGetLong(out long n) && n is >= 0 and < ProjectSettings.LayerCount) return (int)n;
        // LayerOf may give a negative number, which the pattern refuses, so an unknown name goes
        // on to the error.
        if (node.Kind == JsonKind.String && Project.LayerOf(node.Text!) is int i and >= 0) return i;
        // Layers with an empty name are kept out of the suggestions.
        string near = node.Kind == JsonKind.String ? Keys.Nearest(node.Text!, Enumerable.Range(0, ProjectSettings.LayerCount).Select(Project.LayerName).Where(n => n.Length > 0)) : "";
        errors.Add(ErrorPlace.Of(node), $"expected a layer: a name of the project file or a number 0..31, found {node.Describe()}" + (near.Length > 0 ? $" (did you mean \"{near}\"?)" : ""),
            path, component, field);
        return -1;
    }

    /// <summary>
    /// A part that is absent or faulty stays null, meaning not given. The parts are independent: a
    /// bad rotation does not lose the position.
    /// </summary>
    private void ReadTransform(JsonNode node, string path, out Vector3? position, out Quaternion? rotation, out Vector3? scale)
    {
        position = null;
        rotation = null;
        scale = null;
        if (node.Kind != JsonKind.Object)
        {
            errors.Add(ErrorPlace.Of(node), $"expected a transform {{\"position\", \"rotation\", \"scale\"}}, found {node.Describe()}", path, "", "transform");
            return;
        }
        Keys.Check(node, transformKeys, errors, path, "", "transform");
        if (node.Get("position") is JsonNode p && ReadVector(p, 3, path, "transform", "position") is float[] pv) position = new Vector3(pv[0], pv[1], pv[2]);
        // The file holds three Euler angles, and the plan stores the quaternion made from them.
        if (node.Get("rotation") is JsonNode r && ReadVector(r, 3, path, "transform", "rotation") is float[] rv) rotation = EulerMath.FromEuler(rv[0], rv[1], rv[2]);
        if (node.Get("scale") is JsonNode s && ReadVector(s, 3, path, "transform", "scale") is float[] sv) scale = new Vector3(sv[0], sv[1], sv[2]);
    }

    // ----- overrides -----

    private void ReadOverrides(JsonNode node, ObjectShape rootShape, ObjectPlan plan, string usePath)
    {
        if (node.Kind != JsonKind.Object)
        {
            errors.Add(ErrorPlace.Of(node), $"expected overrides as an object of object paths, found {node.Describe()}", usePath, "", "overrides");
            return;
        }
        foreach (JsonProperty p in node.Properties)
        {
            // "." and "" both mean the template's root. Other paths start below it, so the root's
            // own name is not part of them.
            if (!TryWalk(rootShape, p.Name == "." ? "" : p.Name, out int[] indices, out ObjectShape? target, out string problem))
            {
                errors.Add(ErrorPlace.OfName(p, node), $"expected an object path inside the template, found \"{p.Name}\" ({problem})", usePath, "", "overrides");
                continue;
            }
            // Messages show where the object ends up in this file: "Wall/Gate A" in the use
            // "Level/Tile 3" is reported as "Level/Tile 3/Wall/Gate A".
            string path = p.Name is "." or "" ? usePath : usePath + "/" + p.Name;
            JsonNode body = p.Value;
            if (body.Kind != JsonKind.Object)
            {
                errors.Add(ErrorPlace.Of(body), $"expected the values to set on {p.Name}, found {body.Describe()}", path);
                continue;
            }
            // The target is kept as child indices, not names: child 2 of child 0 is [0, 2].
            var over = new OverridePlan(indices);
            ReadObjectValues(body, path, out over.Active, out over.Layer, out over.Tag, null, null, null);
            if (body.Get("transform") is JsonNode t) ReadTransform(t, path, out over.Position, out over.Rotation, out over.Scale);
            foreach (JsonProperty c in body.Properties)
            {
                // What remains after the object's own keys and names starting with '$' is taken as
                // component classes.
                if (Array.IndexOf(overrideObjectKeys, c.Name) >= 0 || c.Name.StartsWith('$')) continue;
                int index = FindComponent(target!, c.Name, out string why);
                if (index < 0)
                {
                    errors.Add(ErrorPlace.OfName(c, body), $"expected one of active, layer, tag, transform or a component of the object, found \"{c.Name}\" ({why})", path);
                    continue;
                }
                // The type comes from the shape and may derive from the class that was written, so
                // fields of the actual component can be set as well.
                Type type = target!.Components[index];
                if (c.Value.Kind != JsonKind.Object)
                {
                    errors.Add(ErrorPlace.Of(c.Value), $"expected the fields to set on {Catalog.NameOf(type)}, found {c.Value.Describe()}", path, Catalog.NameOf(type));
                    continue;
                }
                var fields = new List<FieldAssignment>();
                // A field that fails is reported and left out, and the others still take effect in
                // this override.
                ReadFields(c.Value, type, path, Catalog.NameOf(type), fields, []);
                over.Components.Add((index, fields));
            }
            plan.Overrides.Add(over);
        }
    }

    /// <summary>Finds a component of a shape by class name, "Class[2]" for the third of a class.</summary>
    private int FindComponent(ObjectShape shape, string text, out string why)
    {
        // "Door[2]" gives name "Door" and wanted 2, counted from zero; plain "Door" means the
        // first. If the text in the brackets is not a number, the whole text goes to the catalog
        // as a class name.
        string name = text;
        int wanted = 0;
        int bracket = text.IndexOf('[');
        if (bracket > 0 && text.EndsWith(']') && int.TryParse(text.AsSpan(bracket + 1, text.Length - bracket - 2), out wanted)) name = text[..bracket];
        if (!Catalog.TryResolve(name, out Type type, out why)) return -1;
        int seen = 0;
        // Derived classes count as matches. With [Lamp, Door, Door], "Door[1]" passes the Door at
        // index 1 and returns 2.
        for (int i = 0; i < shape.Components.Count; i++)
        {
            if (!type.IsAssignableFrom(shape.Components[i])) continue;
            if (seen++ == wanted) return i;
        }
        // Tells apart an object with no such component from one that has fewer than the index asks
        // for.
        why = seen == 0
            ? $"{shape.Name} has no {name}; it has {(shape.Components.Count == 0 ? "no components" : string.Join(", ", shape.Components.Select(Catalog.NameOf)))}"
            : $"{shape.Name} has {seen} {name}";
        return -1;
    }

    /// <summary>Follows a '/'-separated path of child names from <paramref name="from"/>.</summary>
    private static bool TryWalk(ObjectShape from, string path, out int[] indices, out ObjectShape? target, out string problem)
    {
        // An empty path succeeds at once with no indices and the starting shape. On failure target
        // is left at the last object reached, so callers must use it only when the result is true.
        var walked = new List<int>();
        target = from;
        problem = "";
        if (path.Length > 0)
        {
            foreach (string part in path.Split('/'))
            {
                // The search goes on after a match, because two children of the same name make the
                // path ambiguous and are refused.
                int found = -1;
                for (int i = 0; i < target.Children.Count; i++)
                {
                    if (target.Children[i].Name != part) continue;
                    if (found >= 0)
                    {
                        problem = $"{target.Name} has two children named \"{part}\"";
                        indices = [];
                        return false;
                    }
                    found = i;
                }
                if (found < 0)
                {
                    problem = target.Children.Count == 0
                        ? $"{target.Name} has no children"
                        : $"{target.Name} has no child \"{part}\"; its children are {string.Join(", ", target.Children.Select(c => c.Name))}";
                    indices = [];
                    return false;
                }
                walked.Add(found);
                target = target.Children[found];
            }
        }
        indices = walked.ToArray();
        return true;
    }

    // ----- components -----

    private ComponentPlan? ReadComponent(JsonNode node, string path)
    {
        if (node.Kind != JsonKind.Object)
        {
            errors.Add(ErrorPlace.Of(node), $"expected a component {{\"component\": \"ClassName\", ...fields}}, found {node.Describe()}", path);
            return null;
        }
        JsonNode? classNode = node.Get(ComponentKey);
        if (classNode is null || classNode.Kind != JsonKind.String)
        {
            errors.Add(ErrorPlace.Of(classNode ?? node), $"expected \"component\": the name of a component class, found {classNode?.Describe() ?? "none"}", path);
            return null;
        }
        // The class must be known before any field can be looked up, so an unresolved name drops
        // the component and its fields are not checked.
        if (!Catalog.TryResolve(classNode.Text!, out Type type, out string why))
        {
            errors.Add(ErrorPlace.Of(classNode), why, path, classNode.Text!);
            return null;
        }
        string component = Catalog.NameOf(type);
        var plan = new ComponentPlan(type, ErrorPlace.Of(node));
        // Without a valid "enabled", the plan keeps the value it was created with.
        if (node.Get(EnabledKey) is JsonNode enabled)
        {
            if (enabled.Kind is JsonKind.True or JsonKind.False) plan.Enabled = enabled.Kind == JsonKind.True;
            else errors.Add(ErrorPlace.Of(enabled), $"expected true or false, found {enabled.Describe()}", path, component, EnabledKey);
        }
        // These two keys are handled above, so they must be skipped or they would be looked up as
        // fields of the class.
        ReadFields(node, type, path, component, plan.Fields, [ComponentKey, EnabledKey]);
        return plan;
    }

    /// <summary>Reads every key of <paramref name="node"/> (less <paramref name="skip"/>) as a field of <paramref name="type"/>.</summary>
    private void ReadFields(JsonNode node, Type type, string path, string component, List<FieldAssignment> into, string[] skip, string prefix = "")
    {
        // Values are added in the order of the file. A field that is unknown or has no usable
        // value is left out, and the caller learns of it only through the error sink.
        foreach (JsonProperty p in node.Properties)
        {
            // Names starting with '$' are passed over without an error.
            if (Array.IndexOf(skip, p.Name) >= 0 || p.Name.StartsWith('$')) continue;
            string fieldName = prefix + p.Name;
            FieldInfo? field = FieldTable.Find(type, p.Name);
            if (field is null)
            {
                FieldInfo[] all = FieldTable.For(type);
                // The message offers the nearest field name if there is one, and otherwise lists
                // the fields that can be set.
                string near = Keys.Nearest(p.Name, all.Select(f => f.Name));
                string list = all.Length == 0 ? "it has no fields that files can set" : "its fields are " + string.Join(", ", all.Select(f => f.Name));
                errors.Add(ErrorPlace.OfName(p, node),
                    $"expected a field of {type.Name}, found \"{p.Name}\"" + (near.Length > 0 ? $" (did you mean \"{near}\"?)" : $" ({list})"),
                    path, component, fieldName);
                continue;
            }
            if (ReadValue(p.Value, field.FieldType, new Where(path, component, fieldName)) is ValuePlan value)
                into.Add(new FieldAssignment(field, value, ErrorPlace.Of(p.Value)));
        }
    }

    /// <summary>
    /// A root has an empty parent path, so its own path gets no leading slash.
    /// </summary>
    private static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;
}

/// <summary>The object path, component and field a value belongs to, for messages.</summary>
internal readonly record struct Where(string ObjectPath, string Component, string Field)
{
    /// <summary>
    /// Returns a changed copy, so a Where can be shared between siblings. From the field "curve",
    /// Member("keys").Item(2) gives "curve.keys[2]".
    /// </summary>
    public Where Item(int index) => this with { Field = $"{Field}[{index}]" };
    public Where Member(string name) => this with { Field = Field + "." + name };
}
