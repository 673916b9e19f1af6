using System.Numerics;
using Tallowind.Platform.SceneFiles;

namespace Tallowind.Platform.Tests.SceneFiles;

// Components that the scene-file tests name in their files. They stand in for the game's own classes.

public enum GateKind { Add, Multiply, Remove }

/// <summary>A small value type edited in data, like the game's integer range.</summary>
public struct Span
{
    public int min;
    public int max;
}

public sealed class Settings
{
    public string label = "none";
    public float weight = 1f;
}

/// <summary>A project data object built from the scenes table.</summary>
public sealed class SceneTable(string[] sceneNames)
{
    public readonly string[] sceneNames = sceneNames;
}

/// <summary>An event that passes an int, as the game's events with an argument do.</summary>
public sealed class IntEvent : SceneEvent<int>;

/// <summary>Every field kind, with constructor defaults that a file may leave alone.</summary>
public sealed class AllKinds : SceneComponent
{
    public bool flag;
    public int count = 7;
    public long big;
    public byte small;
    public float speed = 2.5f;
    public float limit = float.PositiveInfinity;
    public double precise;
    public string title = "untitled";
    public GateKind kind = GateKind.Add;
    public Vector2 offset;
    public Vector3 direction = Vector3.UnitZ;
    public Quaternion turn = Quaternion.Identity;
    public Color tint = Color.White;
    public LayerMask mask = LayerMask.Everything;
    public Span range = new() { min = 1, max = 2 };
    public Settings settings = new();
    public Curve? curve;
    public Gradient? gradient;
    public int[] numbers = [];
    public List<string> words = new();
    public List<Span> spans = new();
    public SceneObject? other;
    public Transform? place;
    public Tally? tally;
    public SceneComponent? anything;
    public SceneObject? template;
    public string[] scenes = [];
    public SceneTable? table;
    public IntEvent onCount = new();
    public readonly SceneEvent onPing = new(); // read-only, as events often are: files still bind to it
    [NotCopied] public int runtimeOnly;
    public Action? step;
}

/// <summary>Counts what bound calls give it.</summary>
public sealed class Tally : SceneComponent
{
    public int total;
    public int pings;
    public string lastWord = "";

    [Bindable] public void Add(int n) => total += n;
    [Bindable] public void Ping() => pings++;
    [Bindable] public void Say(string word) => lastWord = word;
    public void Secret() => total = -1;
}

/// <summary>Raises its event once per frame while it has passes left: a gate that peeps run through.</summary>
public sealed class Gate : SceneComponent
{
    public int amount = 1;
    public int passes = 1;
    public IntEvent onPass = new();
    public SceneEvent onOpen = new();

    protected override void OnFrame()
    {
        if (passes <= 0) return;
        passes--;
        onPass.Invoke(amount);
        onOpen.Invoke();
    }
}

/// <summary>Holds references to other parts of a template.</summary>
public sealed class Wall : SceneComponent
{
    public Gate? left;
    public Gate? right;
    public Transform? marker;
    public SceneObject? spawnTemplate;
}

internal static class FileAssets
{
    public static readonly ComponentCatalog Catalog = new([typeof(Host).Assembly, typeof(FileAssets).Assembly]);

    public const string Project = """
        {
          "scenes": ["Main"],
          "layers": ["Default", "", "", "", "", "UI", "", "", "Peep", "Ground"],
          "tags": ["Peep", "Finish"],
          "noCollisions": [["Peep", "Peep"], ["UI", 9]],
        }
        """;

    /// <summary>An in-memory asset folder with a project file and the given files.</summary>
    public static MemoryAssetStore Store(params (string Path, string Text)[] files)
    {
        var store = new MemoryAssetStore().Add(AssetStore.ProjectFileName, Project);
        foreach ((string path, string text) in files) store.Add(path, text);
        return store;
    }

    public static SceneAssets Open(params (string Path, string Text)[] files) => SceneAssets.Open(Store(files), Catalog);

    /// <summary>A scene "Main" whose objects are the given JSON text.</summary>
    public static SceneAssets Scene(string objects, params (string Path, string Text)[] more) =>
        Open([("scenes/Main.scene.json", "{ \"objects\": [" + objects + "] }"), .. more]);

    /// <summary>Loads "Main" into a fresh host and returns the scene's objects by name.</summary>
    public static Host Load(SceneAssets assets)
    {
        var host = new Host();
        host.Log.Output = null;
        assets.Install(host);
        host.LoadScene("Main");
        return host;
    }

    public static SceneObject Find(Host host, string path)
    {
        string[] parts = path.Split('/');
        SceneObject o = host.ActiveScene.RootObjects.Single(r => r.Name == parts[0]);
        foreach (string p in parts.Skip(1)) o = o.Transform.Children.Single(c => c.SceneObject.Name == p).SceneObject;
        return o;
    }
}

/// <summary>Notes, when it is created, what its partner's fields hold by then.</summary>
[ExecutionPriority(-10)]
public sealed class EarlyProbe : SceneComponent
{
    public Gate? partner;
    public int partnerAmountSeen = -1;
    public static readonly List<string> Order = new();

    protected override void OnCreate()
    {
        partnerAmountSeen = partner?.amount ?? -2;
        Order.Add(Name + " created");
    }

    protected override void OnBeforeFirstFrame() => Order.Add(Name + " before first frame");
}
