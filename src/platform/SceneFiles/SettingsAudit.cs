namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Checks the settings of every component of a sound file as it will be built: the file's plans are built into a
/// host of their own with the lifecycle held back, so template values, overrides and the objects' scales all count,
/// and each component's <see cref="SceneComponent.CheckSettings"/> says what breaks its rules. This is how
/// <c>validate</c> and loading refuse the same settings that enabling would leave out.
/// </summary>
internal static class SettingsAudit
{
    public static void CheckScene(ScenePlan plan, ComponentCatalog catalog, ErrorSink errors)
    {
        if (plan.Roots.Count == 0) return;
        Run(catalog, errors, plan.Roots[0].Place, (host, places) =>
        {
            PlanBuilder.BuildScene(host, plan, places);
            return host.ActiveScene.RootObjects;
        });
    }

    public static void CheckTemplate(TemplatePlan plan, ComponentCatalog catalog, ErrorSink errors) =>
        Run(catalog, errors, plan.Root!.Place, (host, places) => [plan.RootFor(host, places)]);

    private static void Run(ComponentCatalog catalog, ErrorSink errors, ErrorPlace fallback, Func<Host, BuildPlaces, IReadOnlyList<SceneObject>> build)
    {
        using var host = new Host();
        host.Log.Output = null;
        var places = new BuildPlaces();
        var check = new SettingsCheck { IncludesPose = true };
        var components = new List<SceneComponent>();
        try
        {
            foreach (SceneObject root in build(host, places))
            {
                components.Clear();
                root.GetComponentsInChildren(includeInactive: true, components);
                foreach (SceneComponent c in components)
                {
                    if (!c.Meta.ChecksSettings) continue;
                    check.Clear();
                    c.CheckSettings(check);
                    foreach (SettingFault f in check.Faults)
                        errors.Add(places.Of(c, f.Field) ?? fallback, f.Message, c.SceneObject.DisplayName, catalog.NameOf(c.GetType()), f.Field);
                }
            }
        }
        catch (Exception e)
        {
            // A component class whose construction or checks throw: the file cannot be played, and says so here rather than in play.
            errors.Add(fallback, $"expected objects that can be built, found a fault while building them: {e.GetType().Name}: {e.Message}");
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
