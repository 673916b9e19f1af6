using Tallowind.Platform.Input;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// The project file: the scenes table in build order, the names of the 32 layers, the tags, the
/// layer collision matrix that physics reads, and the input action map.
/// </summary>
public sealed class ProjectSettings
{
    public const int LayerCount = 32;
    public const string DefaultLayerName = "Default";

    private readonly string[] sceneNames;
    private readonly string[] layerNames;
    private readonly string[] tags;
    private readonly int[] collisionMasks;
    private readonly InputActionMap? inputActions;

    internal ProjectSettings(string[] sceneNames, string[] layerNames, string[] tags, int[] collisionMasks, InputActionMap? inputActions = null)
    {
        this.inputActions = inputActions;
        this.sceneNames = sceneNames;
        this.layerNames = layerNames;
        this.tags = tags;
        this.collisionMasks = collisionMasks;
    }

    /// <summary>Settings with no scenes, only the default layer and tag, and every layer touching every other.</summary>
    public static ProjectSettings Empty { get; } = new([], DefaultLayers(), [SceneObject.UntaggedTag], AllCollide());

    /// <summary>The scenes table in build order; a copy, since project data is copied before use.</summary>
    public string[] SceneNames => (string[])sceneNames.Clone();

    public int SceneCount => sceneNames.Length;

    /// <summary>The project's input action map, or null when the file has no "input" section; a copy each time.</summary>
    public InputActionMap? InputActions => inputActions?.Copy();

    /// <summary>The name of each layer 0..31; an empty string for a layer without one.</summary>
    public string LayerName(int layer) => layerNames[layer];

    /// <summary>The layer with <paramref name="name"/>, or -1.</summary>
    public int LayerOf(string name)
    {
        if (name.Length == 0) return -1;
        for (int i = 0; i < LayerCount; i++) if (layerNames[i] == name) return i;
        return -1;
    }

    public IReadOnlyList<string> Tags => tags;

    public bool HasTag(string tag) => Array.IndexOf(tags, tag) >= 0;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> may touch; the matrix is symmetric.</summary>
    public bool LayersCollide(int a, int b) => (collisionMasks[a] & (1 << b)) != 0;

    /// <summary>The layers that objects on <paramref name="layer"/> may touch, as a mask.</summary>
    public LayerMask CollisionMaskOf(int layer) => new(collisionMasks[layer]);

    internal static string[] DefaultLayers()
    {
        var names = new string[LayerCount];
        Array.Fill(names, "");
        names[0] = DefaultLayerName;
        return names;
    }

    internal static int[] AllCollide()
    {
        var masks = new int[LayerCount];
        Array.Fill(masks, -1);
        return masks;
    }
}

/// <summary>What a program asks of the project's scenes table beyond the file's own rules.</summary>
/// <param name="AtLeastOne">The table may not be empty (a program that starts at its first scene).</param>
/// <param name="Reserved">Names the program gives scenes of its own.</param>
/// <param name="ReservedBecause">Why, for the message: "which is the app's own demo scene".</param>
public sealed record SceneTableRules(bool AtLeastOne, IReadOnlyList<string> Reserved, string ReservedBecause)
{
    public static readonly SceneTableRules None = new(false, [], "");
}
