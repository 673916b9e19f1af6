/*
 * Read turns the project file into a ProjectSettings, one section at a time, each by its own
 * helper. Faults go to the shared ErrorSink and reading goes on, so one pass can report several; a
 * missing or faulty section gives defaults or whatever entries could be used. The settings come
 * back even when errors were added, so a caller has to look at the sink to know whether the file
 * was good. Layers are read before collisions, because collision pairs may name them.
 */
namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Reads <c>project.json</c>:
/// <code>
/// {
///   "scenes": ["Boot", "Game"],                  // build order; each is scenes/NAME.scene.json
///   "layers": ["Default", "", "", "Peep"],       // names of layers 0..31, "" for an unnamed one
///   "tags": ["Peep"],                            // "Untagged" is always there
///   "noCollisions": [["Peep", "Peep"]],          // layer pairs that never touch; all others do
///   "input": { "actions": [ ... ] }              // the input action map (see InputSectionReader)
/// }
/// </code>
/// </summary>
internal static class ProjectFileReader
{
    private static readonly string[] topKeys = ["scenes", "layers", "tags", "noCollisions", InputSectionReader.Section];

    public static ProjectSettings Read(AssetStore store, ErrorSink errors, SceneTableRules rules)
    {
        JsonNode? root = FileReading.ReadJson(store, AssetStore.ProjectFileName, errors);
        if (root is null) return ProjectSettings.Empty;
        if (root.Kind != JsonKind.Object)
        {
            errors.Add(ErrorPlace.Of(root), $"expected the project settings as an object, found {root.Describe()}");
            return ProjectSettings.Empty;
        }
        Keys.Check(root, topKeys, errors, "");

        string[] layers = ReadLayers(root.Get("layers"), errors);
        string[] tags = ReadTags(root.Get("tags"), errors);
        return new ProjectSettings(ReadScenes(store, root, errors, rules), layers, tags, ReadCollisions(root.Get("noCollisions"), layers, errors),
            InputSectionReader.Read(root.Get(InputSectionReader.Section), errors));
    }

    /// <summary>
    /// Returns the scene names in file order, without repeats. Entries that are not usable as names
    /// are dropped, while a reserved, repeated or missing scene is reported but still goes through
    /// the list. For ["Boot", "Game", "Boot"] the third entry is reported and the result is Boot,
    /// Game.
    /// </summary>
    private static string[] ReadScenes(AssetStore store, JsonNode root, ErrorSink errors, SceneTableRules rules)
    {
        JsonNode? node = root.Get("scenes");
        if (node is null)
        {
            errors.Add(ErrorPlace.Of(root), "expected a \"scenes\" list (the scenes table in build order), found none", "", "", "scenes");
            return [];
        }
        var names = new List<string>();
        foreach (JsonNode item in Items(node, "a list of scene names", "scenes", errors))
        {
            if (item.Kind != JsonKind.String || item.Text!.Trim().Length == 0)
            {
                errors.Add(ErrorPlace.Of(item), $"expected a scene name, found {item.Describe()}", "", "", "scenes");
                continue;
            }
            string name = item.Text!;
            // The name becomes part of a file path, so this comes before the store is asked
            // whether the scene exists. Two dots are refused anywhere in the name, so "a..b" fails
            // too.
            if (name.Contains('/') || name.Contains('\\') || name.Contains("..") || name.Any(char.IsControl))
            {
                errors.Add(ErrorPlace.Of(item), $"expected a scene name without '/', '\\', '..' or control characters, found {item.Describe()}", "", "", "scenes");
                continue;
            }
            // One entry gets at most one of these errors, the first that applies: a repeated name
            // whose file is also missing is reported only as repeated.
            if (rules.Reserved.Contains(name))
                errors.Add(ErrorPlace.Of(item), $"expected a scene name of the project's own, found \"{name}\", {rules.ReservedBecause}; give that scene another name", "", "", "scenes");
            else if (names.Contains(name))
                errors.Add(ErrorPlace.Of(item), $"expected each scene once in the scenes table, found \"{name}\" again", "", "", "scenes");
            else if (!store.Exists(SceneAssets.SceneFile(name)))
                errors.Add(ErrorPlace.Of(item), $"expected the scene file {store.DisplayPath(SceneAssets.SceneFile(name))}, found no such file", "", "", "scenes");
            names.Add(name);
        }
        // Counts the entries as written, so a list holding only bad names is not also called
        // empty. The check on the kind avoids a second error for a value that Items has already
        // reported as no list.
        if (rules.AtLeastOne && node.Kind == JsonKind.Array && node.Items.Count == 0)
            errors.Add(ErrorPlace.Of(node), "expected at least one scene in the scenes table, found none", "", "", "scenes");
        return names.Distinct().ToArray();
    }

    /// <summary>
    /// Starts from the default names and overwrites them by position, so a layer past the end of
    /// the list, or one whose entry is refused, keeps its default. An accepted "" does replace the
    /// default and leaves that layer unnamed.
    /// </summary>
    private static string[] ReadLayers(JsonNode? node, ErrorSink errors)
    {
        string[] layers = ProjectSettings.DefaultLayers();
        if (node is null) return layers;
        IReadOnlyList<JsonNode> items = Items(node, "a list of layer names", "layers", errors);
        // Placed at the first entry too many; the loop below stops at the limit, so the surplus is
        // ignored.
        if (items.Count > ProjectSettings.LayerCount)
            errors.Add(ErrorPlace.Of(items[ProjectSettings.LayerCount]), $"expected at most {ProjectSettings.LayerCount} layers, found {items.Count}", "", "", "layers");
        for (int i = 0; i < items.Count && i < ProjectSettings.LayerCount; i++)
        {
            JsonNode item = items[i];
            if (item.Kind != JsonKind.String)
            {
                errors.Add(ErrorPlace.Of(item), $"expected the name of layer {i} (\"\" for none), found {item.Describe()}", "", "", "layers");
                continue;
            }
            string name = item.Text!;
            // Looks only at the i entries before this one. Empty names are exempt, since many
            // layers may be unnamed.
            if (name.Length > 0 && Array.IndexOf(layers, name, 0, i) >= 0)
                errors.Add(ErrorPlace.Of(item), $"expected each layer name once, found \"{name}\" again at layer {i}", "", "", "layers");
            else if (name.Length > 0 && int.TryParse(name, out _))
                errors.Add(ErrorPlace.Of(item), $"expected a layer name that is not a number, found \"{name}\"", "", "", "layers");
            else
                layers[i] = name;
        }
        return layers;
    }

    /// <summary>
    /// The untagged tag is in the list from the start and comes first. Writing it in the file is
    /// accepted silently and adds nothing: ["Peep", "Untagged", "Peep"] reports only the last entry
    /// and gives Untagged, Peep.
    /// </summary>
    private static string[] ReadTags(JsonNode? node, ErrorSink errors)
    {
        var tags = new List<string> { SceneObject.UntaggedTag };
        if (node is null) return tags.ToArray();
        foreach (JsonNode item in Items(node, "a list of tags", "tags", errors))
        {
            if (item.Kind != JsonKind.String || item.Text!.Length == 0)
                errors.Add(ErrorPlace.Of(item), $"expected a tag, found {item.Describe()}", "", "", "tags");
            else if (tags.Contains(item.Text!) && item.Text != SceneObject.UntaggedTag)
                errors.Add(ErrorPlace.Of(item), $"expected each tag once, found \"{item.Text}\" again", "", "", "tags");
            else if (!tags.Contains(item.Text!))
                tags.Add(item.Text!);
        }
        return tags.ToArray();
    }

    /// <summary>
    /// Gives one mask per layer, where bit b of masks[a] says whether layers a and b collide. Every
    /// pair starts out colliding and the file only clears bits.
    /// </summary>
    private static int[] ReadCollisions(JsonNode? node, string[] layers, ErrorSink errors)
    {
        int[] masks = ProjectSettings.AllCollide();
        if (node is null) return masks;
        foreach (JsonNode pair in Items(node, "a list of layer pairs", "noCollisions", errors))
        {
            if (pair.Kind != JsonKind.Array || pair.Items.Count != 2)
            {
                errors.Add(ErrorPlace.Of(pair), $"expected a pair of layers such as [\"Peep\", \"Peep\"], found {pair.Describe()}", "", "", "noCollisions");
                continue;
            }
            // Both layers are looked up before either result is tested, so a pair with two bad
            // entries reports both.
            int a = LayerIndex(pair.Items[0], layers, errors), b = LayerIndex(pair.Items[1], layers, errors);
            if (a < 0 || b < 0) continue;
            // Cleared in both directions so the masks stay symmetric: the pair [3, 5] clears bit 5
            // of masks[3] and bit 3 of masks[5]. A layer paired with itself clears the same bit
            // twice, which does no harm.
            masks[a] &= ~(1 << b);
            masks[b] &= ~(1 << a);
        }
        return masks;
    }

    /// <summary>
    /// Takes a layer by number or by name, and returns -1 after reporting anything else. A number
    /// in range is accepted even if that layer has no name; 32 falls through to the error.
    /// </summary>
    private static int LayerIndex(JsonNode node, string[] layers, ErrorSink errors)
    {
        if (node.TryGetLong(out long n) && n is >= 0 and < ProjectSettings.LayerCount) return (int)n;
        // An empty string is refused here because the search would otherwise match the first
        // unnamed layer.
        if (node.Kind == JsonKind.String && node.Text!.Length > 0)
        {
            int i = Array.IndexOf(layers, node.Text);
            if (i >= 0) return i;
        }
        errors.Add(ErrorPlace.Of(node), $"expected a layer name of the \"layers\" list or a number 0..31, found {node.Describe()}", "", "", "noCollisions");
        return -1;
    }

    /// <summary>
    /// A value of the wrong kind gives one error and an empty list, so the callers' loops simply do
    /// nothing.
    /// </summary>
    private static IReadOnlyList<JsonNode> Items(JsonNode node, string expected, string field, ErrorSink errors)
    {
        if (node.Kind == JsonKind.Array) return node.Items;
        errors.Add(ErrorPlace.Of(node), $"expected {expected}, found {node.Describe()}", "", "", field);
        return [];
    }
}
