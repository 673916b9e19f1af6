using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// An object as a checked file describes it, ready to be built: everything in a plan has been
/// resolved and checked, so building one cannot fail on the file's account.
/// </summary>
internal sealed class ObjectPlan(string name, string treePath)
{
    public string Name = name;
    public readonly string TreePath = treePath;
    public bool Active = true;
    public int Layer;
    public string Tag = SceneObject.UntaggedTag;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Vector3 Scale = Vector3.One;
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();

    public int CountObjects()
    {
        int n = 1;
        foreach (ObjectPlan c in Children) n += c.CountObjects();
        return n;
    }
}

internal sealed class ComponentPlan(Type type)
{
    public readonly Type Type = type;
    public bool Enabled = true;
    public readonly List<FieldAssignment> Fields = new();
}

internal readonly record struct FieldAssignment(FieldInfo Field, ValuePlan Value);

/// <summary>A template compiled on its own: the root that field references to it are given, built once per host.</summary>
internal sealed class TemplatePlan(string name)
{
    private readonly ConditionalWeakTable<Host, SceneObject> roots = new();

    public readonly string Name = name;
    public ObjectPlan? Root;

    public SceneObject RootFor(Host host)
    {
        if (roots.TryGetValue(host, out SceneObject? built) && built.Exists()) return built;
        SceneObject root = host.CreateTemplate(Root!.Name);
        roots.AddOrUpdate(host, root); // before the build, so a template that refers to itself finds its root
        PlanBuilder.BuildTemplate(host, Root, root);
        return root;
    }
}

/// <summary>A value for a field, produced afresh for every object built, so no two objects share a list or a data object.</summary>
internal abstract class ValuePlan
{
    /// <summary>The value to store, given what the field holds now (the constructor's value).</summary>
    public abstract object? Produce(object? current, BuildContext context);
}

internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public readonly object? Value = value;
    public override object? Produce(object? current, BuildContext context) => Value;
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(object? current, BuildContext context)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Produce(null, context), i);
        return array;
    }
}

internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(object? current, BuildContext context)
    {
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (ValuePlan item in items) list.Add(item.Produce(null, context));
        return list;
    }
}

/// <summary>A plain data value: the fields the file sets go onto the value the field already holds, so the others keep their defaults.</summary>
internal sealed class DataPlan(Type type, FieldAssignment[] fields) : ValuePlan
{
    public override object? Produce(object? current, BuildContext context)
    {
        object target = current ?? Activator.CreateInstance(type)!; // a struct arrives boxed: a copy to change and store back
        foreach (FieldAssignment f in fields) f.Field.SetValue(target, f.Value.Produce(f.Field.GetValue(target), context));
        return target;
    }
}

internal sealed class ScenesTablePlan(string[] names, bool asList) : ValuePlan
{
    // Project data is copied before use: every object gets its own copy of the table.
    public override object? Produce(object? current, BuildContext context) =>
        asList ? new List<string>(names) : (object)(string[])names.Clone();
}

internal enum ReferenceShape { Object, Transform, Component }

/// <summary>A reference to an object of the same file (or one inside a template used there), filled in once the whole file is read.</summary>
internal sealed class ObjectReferencePlan(ReferenceShape shape) : ValuePlan
{
    public ObjectPlan? Target;
    public ComponentPlan? Component;

    public override object? Produce(object? current, BuildContext context) => shape switch
    {
        ReferenceShape.Object => context.ObjectOf(Target!),
        ReferenceShape.Transform => context.ObjectOf(Target!).Transform,
        _ => context.ComponentOf(Component!),
    };
}

internal sealed class TemplateReferencePlan(ReferenceShape shape) : ValuePlan
{
    public TemplatePlan? Template;
    public int ComponentIndex = -1;

    public override object? Produce(object? current, BuildContext context)
    {
        SceneObject root = Template!.RootFor(context.Host);
        return shape switch
        {
            ReferenceShape.Object => root,
            ReferenceShape.Transform => root.Transform,
            _ => root.Components[ComponentIndex],
        };
    }
}

/// <summary>The calls a file binds to a scene-bound event; they go onto the event the field already holds, or a new one.</summary>
internal sealed class EventPlan(Type eventType, CallPlan[] calls) : ValuePlan
{
    private static readonly ConditionalWeakTable<Type, MethodInfo> addCall = new();

    public override object? Produce(object? current, BuildContext context)
    {
        object target = current ?? Activator.CreateInstance(eventType)!;
        MethodInfo add = addCall.GetValue(eventType, static t => t.GetMethod(nameof(SceneEvent.AddCall), [typeof(SceneEventCall)])!);
        foreach (CallPlan c in calls)
        {
            SceneComponent component = context.ComponentOf(c.Target!);
            object? value = c.FixedValue?.Produce(null, context);
            add.Invoke(target, [SceneEventCall.Bind(component, c.Method, c.Argument, value, c.EventArgumentType)]);
        }
        return target;
    }
}

internal sealed class CallPlan
{
    public ComponentPlan? Target;
    public string Method = "";
    public SceneCallArgument Argument;
    public ValuePlan? FixedValue;
    public Type? EventArgumentType;
}

/// <summary>A scene file compiled: its root objects.</summary>
internal sealed class ScenePlan(string name, List<ObjectPlan> roots)
{
    public readonly string Name = name;
    public readonly List<ObjectPlan> Roots = roots;
}

/// <summary>What building one set of plans has made so far, so references find the objects they name.</summary>
internal sealed class BuildContext(Host host)
{
    private readonly Dictionary<ObjectPlan, SceneObject> objects = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ComponentPlan, SceneComponent> components = new(ReferenceEqualityComparer.Instance);

    public Host Host { get; } = host;

    public void Add(ObjectPlan plan, SceneObject o) => objects.Add(plan, o);
    public void Add(ComponentPlan plan, SceneComponent c) => components.Add(plan, c);

    public SceneObject ObjectOf(ObjectPlan plan) => objects[plan];
    public SceneComponent ComponentOf(ComponentPlan plan) => components[plan];
}
