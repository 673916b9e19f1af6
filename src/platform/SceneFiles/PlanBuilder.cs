/*
 * Building runs in two passes that share one list of components paired with the field values still
 * to be set. BuildScene and BuildTemplate each start a fresh list and BuildContext, then let
 * Create and Fill recurse down the plans, adding objects and components and queueing their fields.
 * Only then does Assign go through the list in order and produce each value, looking up referenced
 * objects in the context.
 */
namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Turns checked plans into host objects: first every object and component (template uses are copies
/// of their template), then every field, so references and bound calls find what they name wherever
/// it sits in the file. The lifecycle is held back throughout; the caller runs the creation pass.
/// </summary>
internal static class PlanBuilder
{
    /// <summary>Builds a scene's roots into the scene the host is building, and returns them.</summary>
    public static List<SceneObject> BuildScene(Host host, ScenePlan plan, BuildPlaces? places = null)
    {
        var context = new BuildContext(host, places);
        var assignments = new List<(SceneComponent, List<FieldAssignment>)>();
        var roots = new List<SceneObject>(plan.Roots.Count);
        host.Lifecycle.Suspend();
        try
        {
            // The list must be complete before Assign runs: a field on the first root may refer to
            // an object under the last one, and the context finds only objects that Fill has
            // registered.
            foreach (ObjectPlan root in plan.Roots) roots.Add(Create(host, null, root, context, assignments));
            Assign(assignments, context);
        }
        finally
        {
            host.Lifecycle.Resume();
        }
        return roots;
    }

    /// <summary>Builds a template's content onto <paramref name="root"/>, a template root made by the host.</summary>
    public static void BuildTemplate(Host host, ObjectPlan plan, SceneObject root, BuildPlaces? places = null)
    {
        var context = new BuildContext(host, places);
        var assignments = new List<(SceneComponent, List<FieldAssignment>)>();
        host.Lifecycle.Suspend();
        try
        {
            Fill(root, plan, context, assignments);
            Assign(assignments, context);
        }
        finally
        {
            host.Lifecycle.Resume();
        }
    }

    private static SceneObject Create(Host host, SceneObject? parent, ObjectPlan plan, BuildContext context, List<(SceneComponent, List<FieldAssignment>)> assignments)
    {
        SceneObject o;
        if (plan.Template is not null)
        {
            // RootFor may build the template here on first need, running BuildTemplate with a
            // context and list of its own.
            o = host.Instantiate(plan.Template.RootFor(host), parent, keepWorldPose: false);
            o.Name = plan.Name;
            foreach (OverridePlan over in plan.Overrides) Override(o, over, assignments);
        }
        else
        {
            o = host.CreateObject(plan.Name, parent);
        }
        Fill(o, plan, context, assignments);
        return o;
    }

    private static void Fill(SceneObject o, ObjectPlan plan, BuildContext context, List<(SceneComponent, List<FieldAssignment>)> assignments)
    {
        // Registered under the plan instance itself, and one context takes each plan once: a
        // second Add of the same plan throws.
        context.Add(plan, o);
        Apply(o, plan);
        foreach (ComponentPlan cp in plan.Components)
        {
            SceneComponent c = o.AddComponent(cp.Type);
            c.Enabled = cp.Enabled;
            context.Places?.Components.TryAdd(c, cp.Place);
            assignments.Add((c, cp.Fields));
        }
        foreach (ObjectPlan child in plan.Children) Create(o.Host, o, child, context, assignments);
    }

    private static void Override(SceneObject root, OverridePlan over, List<(SceneComponent, List<FieldAssignment>)> assignments)
    {
        SceneObject o = root;
        // Each index picks a child one level further down: [2, 0] is the first child of the root's
        // third child, and an empty path is the root itself.
        foreach (int i in over.Path) o = o.Transform.GetChild(i).SceneObject;
        Apply(o, over);
        foreach ((int index, List<FieldAssignment> fields) in over.Components) assignments.Add((o.Components[index], fields));
    }

    private static void Apply(SceneObject o, ObjectValuesPlan values)
    {
        if (values.Layer is int l) o.Layer = l;
        if (values.Tag is not null) o.Tag = values.Tag;
        Transform t = o.Transform;
        // Both are set in one call, so the one not given is read back from the object: a template
        // copy given only a position keeps the template's rotation.
        if (values.Position is not null || values.Rotation is not null)
            t.SetLocalPositionAndRotation(values.Position ?? t.LocalPosition, values.Rotation ?? t.LocalRotation);
        if (values.Scale is not null) t.LocalScale = values.Scale.Value;
        if (values.Active is bool a) o.SetActive(a);
    }

    private static void Assign(List<(SceneComponent Component, List<FieldAssignment> Fields)> assignments, BuildContext context)
    {
        foreach ((SceneComponent component, List<FieldAssignment> fields) in assignments)
            foreach (FieldAssignment f in fields)
            {
                // The current value is passed in because a data value changes only the fields it
                // names and keeps the rest, such as those copied from a template.
                f.Field.SetValue(component, f.Value.Produce(f.Field.GetValue(component), context));
                if (context.Places is BuildPlaces places) places.Fields[(component, f.Field.Name)] = f.Place;
            }
    }
}
