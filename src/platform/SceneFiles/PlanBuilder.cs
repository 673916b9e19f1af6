namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// Turns checked plans into host objects: first every object and component, then every field, so
/// references and bound calls find what they name wherever it sits in the file.
/// </summary>
internal static class PlanBuilder
{
    /// <summary>Builds a scene's roots; the host holds the lifecycle back meanwhile and runs the creation pass afterwards.</summary>
    public static void BuildScene(Host host, ScenePlan plan)
    {
        var context = new BuildContext(host);
        var created = new List<(ComponentPlan, SceneComponent)>();
        foreach (ObjectPlan root in plan.Roots) Create(host.CreateObject(root.Name), root, context, created);
        AssignFields(created, context);
    }

    /// <summary>Builds a template's content onto <paramref name="root"/>, a template root made by the host.</summary>
    public static void BuildTemplate(Host host, ObjectPlan plan, SceneObject root)
    {
        var context = new BuildContext(host);
        var created = new List<(ComponentPlan, SceneComponent)>();
        Create(root, plan, context, created);
        AssignFields(created, context);
    }

    private static void Create(SceneObject o, ObjectPlan plan, BuildContext context, List<(ComponentPlan, SceneComponent)> created)
    {
        context.Add(plan, o);
        o.Layer = plan.Layer;
        o.Tag = plan.Tag;
        o.Transform.SetLocalPositionAndRotation(plan.Position, plan.Rotation);
        o.Transform.LocalScale = plan.Scale;
        if (!plan.Active) o.SetActive(false);
        foreach (ComponentPlan cp in plan.Components)
        {
            SceneComponent c = o.AddComponent(cp.Type);
            c.Enabled = cp.Enabled;
            context.Add(cp, c);
            created.Add((cp, c));
        }
        foreach (ObjectPlan child in plan.Children) Create(o.Host.CreateObject(child.Name, o), child, context, created);
    }

    private static void AssignFields(List<(ComponentPlan Plan, SceneComponent Component)> created, BuildContext context)
    {
        foreach ((ComponentPlan plan, SceneComponent component) in created)
            foreach (FieldAssignment f in plan.Fields)
                f.Field.SetValue(component, f.Value.Produce(f.Field.GetValue(component), context));
    }
}
