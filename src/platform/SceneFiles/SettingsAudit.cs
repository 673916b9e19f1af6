using Tallowind.Platform.Physics;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Checks the settings of every component of a sound file as it will be built: the file's plans are built into a
/// host of their own with the lifecycle held back, so template values, overrides and the objects' scales all count,
/// and each component's <see cref="SceneComponent.Validate"/> says what breaks its rules. This is how
/// <c>validate</c> and loading refuse the same settings that enabling would leave out. One scratch host serves
/// the files checked together (a scene and its templates build each template once), until <see cref="Dispose"/>.
/// </summary>
internal sealed class SettingsAudit(ComponentCatalog catalog, int sceneCount) : IDisposable
{
    private readonly SettingsCheck check = new() { IncludesPose = true, IncludesWiring = true, SceneCount = sceneCount };
    private readonly List<SceneComponent> components = new();
    private readonly PileCheck piles = new();
    // The scenes built in the scratch host, for the checks of the scenes reached from them.
    private readonly Dictionary<ScenePlan, IReadOnlyList<SceneObject>?> builtScenes = new(ReferenceEqualityComparer.Instance);
    private Host? scratch;

    private Host Scratch
    {
        get
        {
            if (scratch is not null) return scratch;
            // The components built here draw as the game's would, from the running host's generator.
            scratch = new Host(borrowsGenerator: true);
            scratch.Log.Output = null;
            return scratch;
        }
    }

    /// <summary>
    /// Checks the settings of the scene's components as built, then what they and those of the templates the scene
    /// uses need of it; <paramref name="start"/> is the start scene of the scenes table, when this is another one.
    /// </summary>
    public void CheckScene(ScenePlan plan, ErrorSink errors, ScenePlan? start)
    {
        if (plan.Roots.Count == 0) return;
        ErrorPlace fallback = plan.Roots[0].Place;
        IReadOnlyList<SceneObject>? roots = null;
        BuildPlaces? built = null;
        Run(errors, fallback, places =>
        {
            built = places;
            return roots = PlanBuilder.BuildScene(Scratch, plan, places);
        });
        if (roots is null || scratch is null) return;
        builtScenes[plan] = roots;
        var scene = new CheckedScene(plan.Name, roots, () => start is null ? null : Built(start));
        CheckRequirements(plan, scene, built!, fallback, errors);
    }

    /// <summary>A sound scene as built in the scratch host, for the checks of another scene; built again once the host was dropped.</summary>
    private CheckedScene? Built(ScenePlan plan)
    {
        if (!builtScenes.TryGetValue(plan, out IReadOnlyList<SceneObject>? roots))
        {
            try { roots = PlanBuilder.BuildScene(Scratch, plan, new BuildPlaces()); }
            catch (Exception e) when (e is InvalidOperationException or ArgumentException) { roots = null; }   // its own check tells why
            builtScenes[plan] = roots;
        }
        return roots is null ? null : new CheckedScene(plan.Name, roots, () => null);
    }

    /// <summary>
    /// What the components of the scene, and of every template it uses or refers to (those are copied into it in
    /// play), need of the scene. A template's lack is placed at the scene, which is what lacks it.
    /// </summary>
    private void CheckRequirements(ScenePlan plan, CheckedScene scene, BuildPlaces places, ErrorPlace fallback, ErrorSink errors)
    {
        try
        {
            var told = new HashSet<Type>();
            foreach (SceneObject root in scene.Roots) CheckRequirements(root, scene, errors, told, c => places.Of(c, "") ?? fallback, "");
            var seen = new HashSet<TemplatePlan>(ReferenceEqualityComparer.Instance);
            var pending = new Stack<TemplatePlan>(plan.Uses);
            while (pending.Count > 0)
            {
                TemplatePlan t = pending.Pop();
                if (!seen.Add(t) || t.Root is null) continue;
                foreach (TemplatePlan u in t.Uses) pending.Push(u);
                CheckRequirements(t.RootFor(Scratch), scene, errors, told, _ => fallback, $" (in {SceneAssets.TemplateFile(t.Name)}, copied into this scene)");
            }
        }
        catch (Exception e)
        {
            errors.Add(fallback, $"expected objects that can be built, found a fault while building them: {e.GetType().Name}: {e.Message}");
            Dispose();
        }
    }

    // A class whose lack was told at a component of the scene is not told again for each template that holds one.
    private void CheckRequirements(SceneObject root, CheckedScene scene, ErrorSink errors, HashSet<Type> told, Func<SceneComponent, ErrorPlace> placeOf, string where)
    {
        components.Clear();
        root.GetComponentsInChildren(includeInactive: true, components);
        bool inScene = where.Length == 0;
        foreach (SceneComponent c in components)
        {
            if (!inScene && told.Contains(c.GetType())) continue;
            foreach (SceneRequirementAttribute need in c.Meta.SceneRequirements)
            {
                if (need.Unmet(c, scene) is not string message) continue;
                errors.Add(placeOf(c), message + where, c.SceneObject.DisplayName, catalog.NameOf(c.GetType()));
                if (inScene) told.Add(c.GetType());
            }
        }
    }

    public void CheckTemplate(TemplatePlan plan, ErrorSink errors) =>
        Run(errors, plan.Root!.Place, places => [plan.RootFor(Scratch, places)]);

    /// <summary>Drops the scratch host and everything built in it.</summary>
    public void Dispose()
    {
        scratch?.Dispose();
        scratch = null;
        builtScenes.Clear();
    }

    private void Run(ErrorSink errors, ErrorPlace fallback, Func<BuildPlaces, IReadOnlyList<SceneObject>> build)
    {
        var places = new BuildPlaces();
        try
        {
            piles.Clear();
            foreach (SceneObject root in build(places))
            {
                components.Clear();
                root.GetComponentsInChildren(includeInactive: true, components);
                foreach (SceneComponent c in components)
                {
                    if (c is Collider collider && piles.Add(collider) is string pile)
                        errors.Add(places.Of(c, "") ?? fallback, pile, c.SceneObject.DisplayName, catalog.NameOf(c.GetType()));
                    if (!c.Meta.ChecksSettings) continue;
                    check.Clear();
                    c.Validate(check);
                    foreach (SettingFault f in check.Faults)
                        errors.Add(places.Of(c, f.Field) ?? fallback, f.Message, c.SceneObject.DisplayName, catalog.NameOf(c.GetType()), f.Field);
                }
            }
        }
        catch (Exception e)
        {
            // A component class whose construction or checks throw: the file cannot be played, and says so here rather than in play.
            errors.Add(fallback, $"expected objects that can be built, found a fault while building them: {e.GetType().Name}: {e.Message}");
            Dispose();
        }
    }
}

/// <summary>Where the things built from a file are written: its objects (a template use for what the template holds), components and set fields.</summary>
internal sealed class BuildPlaces
{
    public readonly Dictionary<SceneObject, ErrorPlace> Objects = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<SceneComponent, ErrorPlace> Components = new(ReferenceEqualityComparer.Instance);
    public readonly Dictionary<(SceneComponent, string), ErrorPlace> Fields = new();

    /// <summary>The most precise place for a fault of <paramref name="field"/>: the value the file sets, else the component, else the nearest object written in the file.</summary>
    public ErrorPlace? Of(SceneComponent c, string field)
    {
        int cut = field.IndexOfAny(['[', '.']);
        string top = cut < 0 ? field : field[..cut];
        if (Fields.TryGetValue((c, top), out ErrorPlace place)) return place;
        if (Components.TryGetValue(c, out place)) return place;
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
            if (Objects.TryGetValue(t.SceneObject, out place)) return place;
        return null;
    }
}
