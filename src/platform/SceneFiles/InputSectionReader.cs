/*
 * Turns the "input" section's JSON tree into an InputActionMap. Read checks the outer shape and
 * passes each list item to ReadAction, which relies on ReadKeys and ReadMouseButtons for the
 * binding lists and then asks InputActionMap.BindingFault about the finished action. Faults in the
 * section go to the ErrorSink with a place in the file and a field path, and reading goes on where
 * it can. An action with a fault is left out while its sound neighbours stay, so a returned map
 * alone does not mean the section had no errors.
 */
using Tallowind.Platform.Input;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Reads the project file's <c>"input"</c> section, the game's input action map, which every player input
/// source without a map of its own uses:
/// <code>
/// "input": {
///   "actions": [
///     { "name": "Steer", "kind": "Pointer" },                                        // the pointer's position
///     { "name": "Tilt", "kind": "Tilt" },                                            // the device acceleration
///     { "name": "Pause", "kind": "Button", "keys": ["P"], "mouseButtons": [] },      // any of them held
///     { "name": "Turn", "kind": "Axis", "negativeKeys": ["A"], "positiveKeys": ["D"] }, // -1, 0 or 1
///   ],
/// }
/// </code>
/// "kind" defaults to "Button"; keys are named as <see cref="Key"/> writes them, mouse buttons by index.
/// </summary>
internal static class InputSectionReader
{
    public const string Section = "input";

    private static readonly string[] sectionKeys = ["actions"];
    private static readonly string[] actionKeys = ["name", "kind", "keys", "mouseButtons", "negativeKeys", "positiveKeys"];
    /// <summary>
    /// Taken from the enum, so a new member is accepted and listed in the error message without a
    /// change here.
    /// </summary>
    private static readonly string[] kindNames = Enum.GetNames<InputActionKind>();
    /// <summary>
    /// Key.None is left out, so "None" in a file is reported like an unknown key name.
    /// </summary>
    private static readonly string[] keyNames = Enum.GetNames<Key>().Where(n => n != nameof(Key.None)).ToArray();

    /// <summary>
    /// A missing section gives null without an error. A written `"input": null` is a node of kind
    /// Null, so it is reported as not being an object.
    /// </summary>
    public static InputActionMap? Read(JsonNode? node, ErrorSink errors)
    {
        if (node is null) return null;
        if (node.Kind != JsonKind.Object)
        {
            errors.Add(ErrorPlace.Of(node), $"expected the input action map as an object with an \"actions\" list, found {node.Describe()}", "", "", Section);
            return null;
        }
        Keys.Check(node, sectionKeys, errors, "", "", Section);
        JsonNode? list = node.Get("actions");
        if (list is null || list.Kind != JsonKind.Array)
        {
            // A missing list has no node of its own, so the error points at the section object
            // instead.
            errors.Add(ErrorPlace.Of(list ?? node), $"expected an \"actions\" list, found {list?.Describe() ?? "none"}", "", "", Section + ".actions");
            return null;
        }
        var map = new InputActionMap();
        // Shared by all actions of one call. The comparison is ordinal, so "Pause" and "pause" are
        // two names.
        var names = new HashSet<string>(StringComparer.Ordinal);
        // The index in the field path is the place in the file's list, which can differ from the
        // place in the map once an action has been dropped. An empty list gives an empty map, not
        // null.
        for (int i = 0; i < list.Items.Count; i++)
            if (ReadAction(list.Items[i], $"{Section}.actions[{i}]", names, errors) is InputActionDefinition action) map.actions.Add(action);
        return map;
    }

    /// <summary>
    /// Faults are gathered in `sound` instead of returning at the first, so one pass reports a bad
    /// name, kind and key together.
    /// </summary>
    private static InputActionDefinition? ReadAction(JsonNode node, string field, HashSet<string> names, ErrorSink errors)
    {
        if (node.Kind != JsonKind.Object)
        {
            errors.Add(ErrorPlace.Of(node), $"expected an action such as {{ \"name\": \"Pause\", \"keys\": [\"P\"] }}, found {node.Describe()}", "", "", field);
            return null;
        }
        Keys.Check(node, actionKeys, errors, "", "", field);
        bool sound = true;
        var action = new InputActionDefinition();

        JsonNode? name = node.Get("name");
        if (name is null || name.Kind != JsonKind.String || name.Text!.Trim().Length == 0)
        {
            errors.Add(ErrorPlace.Of(name ?? node), $"expected the action's \"name\", found {name?.Describe() ?? "none"}", "", "", field + ".name");
            sound = false;
        }
        else if (!names.Add(name.Text!))
        {
            // A name is taken even when its action is later dropped, so a second "Pause" is
            // reported although the first never reached the map.
            errors.Add(ErrorPlace.Of(name), $"expected each action name once, found \"{name.Text}\" again", "", "", field + ".name");
            sound = false;
        }
        else action.name = name.Text!;

        // Without "kind" the definition keeps its own initial value.
        if (node.Get("kind") is JsonNode kind)
        {
            // The name is looked up before parsing because Enum.Parse also accepts numbers and
            // comma-separated lists: "1" would parse, but is not in kindNames. The match is
            // case-sensitive.
            if (kind.Kind == JsonKind.String && Array.IndexOf(kindNames, kind.Text) >= 0)
                action.kind = Enum.Parse<InputActionKind>(kind.Text!);
            else
            {
                string near = kind.Kind == JsonKind.String ? Keys.Nearest(kind.Text!, kindNames) : "";
                errors.Add(ErrorPlace.Of(kind), $"expected an action kind ({string.Join(", ", kindNames)}), found {kind.Describe()}" + (near.Length > 0 ? $" (did you mean \"{near}\"?)" : ""), "", "", field + ".kind");
                sound = false;
            }
        }
        // `&=` does not short-circuit, so the later lists are still read and their faults reported
        // after an earlier one fails.
        sound &= ReadKeys(node, "keys", field, errors, out action.keys);
        sound &= ReadKeys(node, "negativeKeys", field, errors, out action.negativeKeys);
        sound &= ReadKeys(node, "positiveKeys", field, errors, out action.positiveKeys);
        sound &= ReadMouseButtons(node, field, errors, out action.mouseButtons);
        // Must come before the binding check: `"keys": ["Spcae"]` leaves an empty array, which
        // would be judged as if no key had been written.
        if (!sound) return null;

        // The rules every map follows, wherever it comes from.
        if (InputActionMap.BindingFault(action) is string fault)
        {
            errors.Add(ErrorPlace.Of(node), $"expected the action \"{action.name}\" to be bound: {fault}", "", "", field);
            return null;
        }
        return action;
    }

    /// <summary>
    /// A missing list is sound and gives an empty array. False means at least one fault was
    /// reported; `keys` then holds just the valid names, and ReadAction discards the action.
    /// </summary>
    private static bool ReadKeys(JsonNode action, string key, string field, ErrorSink errors, out Key[] keys)
    {
        keys = [];
        JsonNode? node = action.Get(key);
        if (node is null) return true;
        if (!IsList(node, "a list of key names such as [\"P\", \"Space\"]", field + "." + key, errors)) return false;
        var found = new List<Key>();
        bool sound = true;
        for (int i = 0; i < node.Items.Count; i++)
        {
            JsonNode item = node.Items[i];
            if (item.Kind == JsonKind.String && Array.IndexOf(keyNames, item.Text) >= 0)
            {
                found.Add(Enum.Parse<Key>(item.Text!));
                continue;
            }
            string near = item.Kind == JsonKind.String ? Keys.Nearest(item.Text!, keyNames) : "";
            errors.Add(ErrorPlace.Of(item), $"expected a key name such as \"P\", \"Space\" or \"Left\", found {item.Describe()}" + (near.Length > 0 ? $" (did you mean \"{near}\"?)" : ""), "", "", $"{field}.{key}[{i}]");
            sound = false;
        }
        keys = found.ToArray();
        return sound;
    }

    private static bool ReadMouseButtons(JsonNode action, string field, ErrorSink errors, out int[] buttons)
    {
        buttons = [];
        JsonNode? node = action.Get("mouseButtons");
        if (node is null) return true;
        if (!IsList(node, "a list of mouse button numbers such as [0]", field + ".mouseButtons", errors)) return false;
        var found = new List<int>();
        bool sound = true;
        for (int i = 0; i < node.Items.Count; i++)
        {
            JsonNode item = node.Items[i];
            // TryGetLong takes whole numbers only, so 1.0 and 1e0 are refused. The range is tested
            // on the long, before the cast: 4294967296 would otherwise wrap to button 0.
            if (item.TryGetLong(out long b) && b >= 0 && b < InputState.MouseButtonCount)
            {
                found.Add((int)b);
                continue;
            }
            errors.Add(ErrorPlace.Of(item), $"expected a mouse button 0..{InputState.MouseButtonCount - 1} (0 is the primary), found {item.Describe()}", "", "", $"{field}.mouseButtons[{i}]");
            sound = false;
        }
        buttons = found.ToArray();
        return sound;
    }

    /// <summary>
    /// Reports the fault itself, so callers only return false. A written null ends up here as a
    /// fault, unlike a missing key.
    /// </summary>
    private static bool IsList(JsonNode node, string expected, string field, ErrorSink errors)
    {
        if (node.Kind == JsonKind.Array) return true;
        errors.Add(ErrorPlace.Of(node), $"expected {expected}, found {node.Describe()}", "", "", field);
        return false;
    }
}
