using Tallowind.Platform.Input;
using Tallowind.Platform.Physics;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// The game's data files: the project file, the scenes (<c>scenes/NAME.scene.json</c>) and the templates
/// (<c>templates/NAME.template.json</c>, used by the name NAME, which may hold folders). Files are compiled
/// on first need and kept; a scene or template with a fault anywhere in it or in a template it uses is
/// never built, so the game never runs half a scene.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "The audit's scratch host lives for one public call: each call that audits disposes it in its finally.")]
public sealed class SceneAssets
{
    public const string SceneFolder = "scenes";
    public const string TemplateFolder = "templates";
    public const string SceneSuffix = ".scene.json";
    public const string TemplateSuffix = ".template.json";
    public const int MaxTemplateNesting = 32;
    public const int MaxObjectsPerFile = 250_000;

    private readonly AssetStore store;
    private readonly List<SceneFileError> projectErrors;
    private readonly Dictionary<string, TemplatePlan> templates = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ScenePlan> scenes = new(StringComparer.Ordinal);
    private readonly List<TemplatePlan> compiling = new();
    private readonly SettingsAudit audit;

    private SceneAssets(AssetStore store, ComponentCatalog catalog, SceneTableRules? rules)
    {
        this.store = store;
        Catalog = catalog;
        var errors = new ErrorSink();
        Project = ProjectFileReader.Read(store, errors, rules ?? SceneTableRules.None);
        audit = new SettingsAudit(catalog, Project.SceneCount);
        projectErrors = errors.Sorted();
        FilesRead = 1;
    }

    /// <summary>
    /// Reads the project file of <paramref name="store"/>, holding its scenes table to <paramref name="rules"/> too;
    /// scenes and templates are read when asked for, and may name the component classes of <paramref name="catalog"/>.
    /// </summary>
    public static SceneAssets Open(AssetStore store, ComponentCatalog catalog, SceneTableRules? rules = null)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(catalog);
        return new(store, catalog, rules);
    }

    /// <summary>The faults of the project file alone.</summary>
    public IReadOnlyList<SceneFileError> ProjectErrors => projectErrors;

    public static string SceneFile(string name) => SceneFolder + "/" + name + SceneSuffix;

    public static string TemplateFile(string name) => TemplateFolder + "/" + name + TemplateSuffix;

    public ProjectSettings Project { get; }
    public ComponentCatalog Catalog { get; }

    /// <summary>How many files have been read so far.</summary>
    public int FilesRead { get; private set; }

    /// <summary>The names of every template file, in ordinal order.</summary>
    public IReadOnlyList<string> TemplateNames() =>
        store.List(TemplateFolder, TemplateSuffix).Select(f => f[(TemplateFolder.Length + 1)..^TemplateSuffix.Length]).ToList();

    /// <summary>
    /// Reads and checks every file: the project file, the scenes of the scenes table, and every scene and
    /// template file under the asset folder. Returns every fault, in file order.
    /// </summary>
    public IReadOnlyList<SceneFileError> CheckAll()
    {
        try { return CheckEveryFile(); }
        finally { audit.Dispose(); }
    }

    private List<SceneFileError> CheckEveryFile()
    {
        var all = new List<SceneFileError>(projectErrors);
        // A scene of the table without a file is the project file's fault, reported there.
        var names = new SortedSet<string>(Project.SceneNames.Where(n => store.Exists(SceneFile(n))), StringComparer.Ordinal);
        foreach (string file in store.List(SceneFolder, SceneSuffix)) names.Add(file[(SceneFolder.Length + 1)..^SceneSuffix.Length]);
        foreach (string name in names) all.AddRange(Scene(name).Errors);
        foreach (string name in TemplateNames())
        {
            var sink = new ErrorSink();
            if (UseTemplate(name, new ErrorPlace(new JsonSource(store.DisplayPath(TemplateFile(name)), []), 0), "", sink, new List<TemplatePlan>()) is TemplatePlan t)
                AuditSettings(t);
            all.AddRange(sink.Errors);
        }
        foreach (TemplatePlan t in templates.Values) all.AddRange(t.Errors);
        return ErrorSink.InFileOrder(all);
    }

    /// <summary>Every fault that stops the scene from loading: the project file's, the scene file's and those of every template it uses.</summary>
    public IReadOnlyList<SceneFileError> ErrorsOf(string sceneName)
    {
        ScenePlan plan;
        try { plan = Scene(sceneName); }
        finally { audit.Dispose(); }
        var all = new List<SceneFileError>(projectErrors);
        all.AddRange(plan.Errors);
        foreach (TemplatePlan t in plan.Uses) all.AddRange(TemplateErrors(t));
        return ErrorSink.InFileOrder(all);
    }

    /// <summary>
    /// Fills the host's scenes table from the project file, in build order (each scene is checked when it is
    /// loaded), and gives the host the project's input action map when the file has one.
    /// </summary>
    public void Install(Host host)
    {
        if (Project.InputActions is InputActionMap actions) host.Input.ActionMap = actions;
        LayerCollisionMatrix layers = host.Physics.Layers;
        for (int a = 0; a < LayerCollisionMatrix.LayerCount; a++)
            for (int b = a; b < LayerCollisionMatrix.LayerCount; b++) layers.Set(a, b, Project.LayersCollide(a, b));
        host.Scenes.Clear();
        foreach (string name in Project.SceneNames) host.Scenes.Add(name, new SceneFileContent(this, name));
    }

    /// <summary>A template as an inactive template object that copies are made from; throws <see cref="SceneFileException"/> on a fault.</summary>
    public SceneObject LoadTemplate(Host host, string name)
    {
        var sink = new ErrorSink();
        var uses = new List<TemplatePlan>();
        TemplatePlan? plan = UseTemplate(name, new ErrorPlace(new JsonSource(name, []), 0), "", sink, uses);
        if (plan is not null)
        {
            try { AuditSettings(plan); }
            finally { audit.Dispose(); }
        }
        var all = new List<SceneFileError>(sink.Errors);
        if (plan is not null) all.AddRange(TemplateErrors(plan));
        if (all.Count > 0 || plan?.Root is null) throw new SceneFileException(ErrorSink.InFileOrder(all));
        return plan.RootFor(host);
    }

    internal ScenePlan Scene(string name)
    {
        if (scenes.TryGetValue(name, out ScenePlan? plan)) return plan;
        plan = new ScenePlan(name);
        var sink = new ErrorSink();
        JsonNode? root = Read(SceneFile(name), sink);
        if (root is not null) plan.Roots.AddRange(new FileCompiler(this, sink, plan.Uses).CompileScene(root));
        foreach (TemplatePlan t in plan.Uses) AuditSettings(t);
        // Only a scene whose files are sound can be built to have its settings checked.
        if (sink.Errors.Count == 0 && plan.Uses.TrueForAll(t => TemplateErrors(t).Count == 0))
            audit.CheckScene(plan, sink, StartSceneBefore(name));
        plan.Errors.AddRange(sink.Sorted());
        scenes[name] = plan;
        return plan;
    }

    /// <summary>
    /// The start scene of the scenes table, which a run plays before <paramref name="name"/>, when it is sound; null
    /// when <paramref name="name"/> is the start scene. What it makes to outlive scene loads is there in the scenes after it.
    /// </summary>
    private ScenePlan? StartSceneBefore(string name)
    {
        if (Project.SceneCount == 0) return null;
        string start = Project.SceneNames[0];
        if (start == name || !store.Exists(SceneFile(start))) return null;
        ScenePlan plan = Scene(start);
        return plan.Errors.Count == 0 && plan.Uses.TrueForAll(t => TemplateErrors(t).Count == 0) ? plan : null;
    }

    /// <summary>
    /// Checks the settings of a template's components as built, once, after those of the templates it uses: a fault
    /// of a used template is that template's, and is not reported again at each use.
    /// </summary>
    private void AuditSettings(TemplatePlan t)
    {
        if (t.SettingsAudited) return;
        t.SettingsAudited = true;
        foreach (TemplatePlan u in t.Uses) AuditSettings(u);
        if (t.Root is null || TemplateErrors(t).Count > 0) return;
        var sink = new ErrorSink();
        audit.CheckTemplate(t, sink);
        t.Errors.AddRange(sink.Sorted());
    }

    /// <summary>The template <paramref name="name"/> for a use: a fault when it is missing, or when it would use itself.</summary>
    internal TemplatePlan? UseTemplate(string name, ErrorPlace place, string objectPath, ErrorSink errors, List<TemplatePlan> uses)
    {
        int inProgress = compiling.FindIndex(t => t.Name == name);
        if (inProgress >= 0)
        {
            string cycle = string.Join(" → ", compiling.Skip(inProgress).Select(t => t.Name).Append(name));
            errors.Add(place, $"expected a template that does not use itself, found the cycle {cycle}", objectPath);
            return null;
        }
        return Template(name, place, objectPath, errors, uses);
    }

    /// <summary>The template <paramref name="name"/> for a reference, which may point at a template being compiled (one that refers to itself).</summary>
    internal TemplatePlan? ReferTemplate(string name, ErrorPlace place, string objectPath, ErrorSink errors, List<TemplatePlan> uses) =>
        compiling.Find(t => t.Name == name) ?? Template(name, place, objectPath, errors, uses);

    private TemplatePlan? Template(string name, ErrorPlace place, string objectPath, ErrorSink errors, List<TemplatePlan> uses)
    {
        if (!templates.TryGetValue(name, out TemplatePlan? plan))
        {
            if (compiling.Count >= MaxTemplateNesting)
            {
                // Each level is compiled inside the one that uses it; a bound keeps a long chain from exhausting the stack.
                errors.Add(place, $"expected templates nested at most {MaxTemplateNesting} deep, found {JsonNode.Quote(name)} below {string.Join(" → ", compiling.Select(t => t.Name))}", objectPath);
                return null;
            }
            string file = TemplateFile(name);
            bool outside = name.Contains("..") || name.StartsWith('/') || name.Contains('\\') || name.Any(char.IsControl);
            if (outside || !store.Exists(file))
            {
                string why = outside ? "a name that leads out of the folder or holds a control character" : $"there is no {store.DisplayPath(file)}";
                errors.Add(place, $"expected the name of a template under {TemplateFolder}/, found {JsonNode.Quote(name)} ({why})", objectPath);
                return null;
            }
            plan = new TemplatePlan(name);
            templates[name] = plan;
            compiling.Add(plan);
            try
            {
                var sink = new ErrorSink();
                JsonNode? root = Read(file, sink);
                if (root is not null) plan.Root = new FileCompiler(this, sink, plan.Uses).CompileTemplate(root);
                plan.Errors.AddRange(sink.Sorted());
            }
            finally
            {
                compiling.Remove(plan);
            }
        }
        if (!uses.Contains(plan)) uses.Add(plan);
        return plan;
    }

    private static List<SceneFileError> TemplateErrors(TemplatePlan plan)
    {
        var all = new List<SceneFileError>();
        var seen = new HashSet<TemplatePlan>(ReferenceEqualityComparer.Instance);
        var stack = new Stack<TemplatePlan>();
        stack.Push(plan);
        while (stack.Count > 0)
        {
            TemplatePlan t = stack.Pop();
            if (!seen.Add(t)) continue;
            all.AddRange(t.Errors);
            foreach (TemplatePlan u in t.Uses) stack.Push(u);
        }
        return all;
    }

    private JsonNode? Read(string path, ErrorSink errors)
    {
        FilesRead++;
        return FileReading.ReadJson(store, path, errors);
    }

    /// <summary>A scene of the scenes table as the host loads it: checked when prepared, so a faulty scene stops the load before anything is replaced.</summary>
    private sealed class SceneFileContent(SceneAssets assets, string name) : ISceneContent
    {
        public void Prepare()
        {
            IReadOnlyList<SceneFileError> errors = assets.ErrorsOf(name);
            if (errors.Count > 0) throw new SceneFileException(errors);
        }

        public void Build(Host host, Scene scene)
        {
            Prepare();
            PlanBuilder.BuildScene(host, assets.Scene(name));
        }
    }
}
