using System.Collections;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tallowind.Platform.SceneFiles;

/// <summary>
/// An object as a checked file describes it, ready to be built: everything in a plan has been
/// resolved and checked, so building one cannot fail on the file's account. A plan with a
/// <see cref="Template"/> is a use of that template: a copy of it with the plan's values and
/// overrides on top, and its components and children added after the template's own.
/// </summary>
internal sealed class ObjectPlan(string name, string treePath) : ObjectValuesPlan
{
    public string Name = name;
    public readonly string TreePath = treePath;
    /// <summary>Where the object (or the use of a template) is written.</summary>
    public ErrorPlace Place;
    public TemplatePlan? Template;
    public readonly List<OverridePlan> Overrides = new();
    public readonly List<ComponentPlan> Components = new();
    public readonly List<ObjectPlan> Children = new();

    /// <summary>What the built object will hold, template content included; set once the file is read.</summary>
    public ObjectShape? Shape;

    public ObjectShape ComputeShape()
    {
        ObjectShape shape = Template?.Root?.Shape?.Clone(Name) ?? new ObjectShape(Name);
        foreach (ComponentPlan c in Components) shape.Components.Add(c.Type);
        foreach (ObjectPlan child in Children) shape.Children.Add(child.ComputeShape());
        shape.Count = 1 + (Template?.Root?.Shape?.Count - 1 ?? 0) + Children.Sum(c => c.Shape!.Count);
        return Shape = shape;
    }

    /// <summary>How many objects building this plan makes, template content included, counted without building.</summary>
    public long CountObjects()
    {
        long n = 1 + (Template?.Root?.Shape?.Count - 1 ?? 0);
        foreach (ObjectPlan child in Children) n += child.CountObjects();
        return n;
    }
}

/// <summary>The names and component classes of an object and everything below it, for checking paths into templates.</summary>
internal sealed class ObjectShape(string name)
{
    public readonly string Name = name;
    public readonly List<Type> Components = new();
    public readonly List<ObjectShape> Children = new();
    /// <summary>This object and every one below it.</summary>
    public int Count = 1;

    public ObjectShape Clone(string name)
    {
        var copy = new ObjectShape(name) { Count = Count };
        copy.Components.AddRange(Components);
        foreach (ObjectShape c in Children) copy.Children.Add(c.Clone(c.Name));
        return copy;
    }
}

internal sealed class ComponentPlan(Type type, ErrorPlace place)
{
    public readonly Type Type = type;
    public readonly ErrorPlace Place = place;
    public bool Enabled = true;
    public readonly List<FieldAssignment> Fields = new();
}

/// <summary>A field's value and where the file writes it.</summary>
internal readonly record struct FieldAssignment(FieldInfo Field, ValuePlan Value, ErrorPlace Place);

/// <summary>The object's own values a file may set: each is applied only when given.</summary>
internal abstract class ObjectValuesPlan
{
    public bool? Active;
    public int? Layer;
    public string? Tag;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
}

/// <summary>Values set on an object inside a template use, found by the child indices from the use's root.</summary>
internal sealed class OverridePlan(int[] path) : ObjectValuesPlan
{
    public readonly int[] Path = path;
    public readonly List<(int ComponentIndex, List<FieldAssignment> Fields)> Components = new();
}

/// <summary>A template file compiled: its root, built once per host as an inactive template that uses copy.</summary>
internal sealed class TemplatePlan(string name)
{
    private readonly ConditionalWeakTable<Host, SceneObject> roots = new();

    public readonly string Name = name;
    public ObjectPlan? Root;

    /// <summary>The faults of the template's own file.</summary>
    public readonly List<SceneFileError> Errors = new();

    /// <summary>The templates this one uses or refers to.</summary>
    public readonly List<TemplatePlan> Uses = new();

    /// <summary>The template's root in <paramref name="host"/>, built on first need; <paramref name="places"/> records where its parts are written.</summary>
    public SceneObject RootFor(Host host, BuildPlaces? places = null)
    {
        if (roots.TryGetValue(host, out SceneObject? built) && built.Exists()) return built;
        SceneObject root = host.CreateTemplate(Root!.Name);
        roots.AddOrUpdate(host, root); // before the build, so a template that refers to itself finds its root
        PlanBuilder.BuildTemplate(host, Root, root, places);
        return root;
    }

    /// <summary>Set once its components' settings have been checked as built (their faults join <see cref="Errors"/>).</summary>
    public bool SettingsAudited;
}

/// <summary>A scene file compiled: its root objects, its faults and the templates it uses.</summary>
internal sealed class ScenePlan(string name)
{
    public readonly string Name = name;
    public readonly List<ObjectPlan> Roots = new();
    public readonly List<SceneFileError> Errors = new();
    public readonly List<TemplatePlan> Uses = new();
}

/// <summary>
/// Where a reference or a bound call points: an object of the file (<see cref="Anchor"/>), then child
/// indices below it (into a template use's content), then optionally one of that object's components.
/// </summary>
internal sealed class Locator(ObjectPlan anchor, int[] path, int componentIndex)
{
    public readonly ObjectPlan Anchor = anchor;
    public readonly int[] Path = path;
    public readonly int ComponentIndex = componentIndex;

    public SceneObject ObjectIn(BuildContext context)
    {
        SceneObject o = context.ObjectOf(Anchor);
        foreach (int i in Path) o = o.Transform.GetChild(i).SceneObject;
        return o;
    }

    public SceneComponent ComponentIn(BuildContext context) => ObjectIn(context).Components[ComponentIndex];
}

/// <summary>A value for a field, produced afresh for every object built, so no two objects share a list or a data object.</summary>
internal abstract class ValuePlan
{
    /// <summary>The value to store, given what the field holds now (the constructor's or the template's value).</summary>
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

/// <summary>
/// A plain data value: the fields the file sets go onto a copy of the value the field already holds, so
/// the others keep their defaults. The copy matters for classes: a template's copies may share one
/// instance, and an override of one use must not reach the others.
/// </summary>
internal sealed class DataPlan(Type type, FieldAssignment[] fields) : ValuePlan
{
    private static readonly MethodInfo shallowCopy = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    public override object? Produce(object? current, BuildContext context)
    {
        // A struct arrives boxed, already a copy to change and store back.
        object target = current is null ? Activator.CreateInstance(type)! : type.IsValueType ? current : shallowCopy.Invoke(current, null)!;
        foreach (FieldAssignment f in fields) f.Field.SetValue(target, f.Value.Produce(f.Field.GetValue(target), context));
        return target;
    }
}

/// <summary>A curve from its keys.</summary>
internal sealed class CurvePlan(CurveKey[] keys) : ValuePlan
{
    public override object? Produce(object? current, BuildContext context) => new Curve(keys);
}

internal sealed class GradientPlan(GradientColorKey[] colors, GradientAlphaKey[] alphas, GradientMode mode) : ValuePlan
{
    public override object? Produce(object? current, BuildContext context) => new Gradient(colors, alphas, mode);
}

/// <summary>
/// The project's scenes table, for a field of string[], List&lt;string&gt; or a data class built from a
/// string[]. Project data is copied before use: every field gets its own copy.
/// </summary>
internal sealed class ScenesTablePlan(string[] names, Type fieldType, ConstructorInfo? constructor) : ValuePlan
{
    public override object? Produce(object? current, BuildContext context)
    {
        var copy = (string[])names.Clone();
        if (constructor is not null) return constructor.Invoke([copy]);
        return fieldType == typeof(string[]) ? copy : new List<string>(copy);
    }
}

internal enum ReferenceShape { Object, Transform, Component }

/// <summary>A reference to an object of the same file (or one inside a template used there), checked once the whole file is read.</summary>
internal sealed class ObjectReferencePlan(ReferenceShape shape) : ValuePlan
{
    public Locator? Target;

    public override object? Produce(object? current, BuildContext context) => shape switch
    {
        ReferenceShape.Object => Target!.ObjectIn(context),
        ReferenceShape.Transform => Target!.ObjectIn(context).Transform,
        _ => Target!.ComponentIn(context),
    };
}

/// <summary>A reference to a template: its inactive root, its transform, or one of its root's components.</summary>
internal sealed class TemplateReferencePlan(ReferenceShape shape, TemplatePlan template, int componentIndex) : ValuePlan
{
    public override object? Produce(object? current, BuildContext context)
    {
        SceneObject root = template.RootFor(context.Host);
        return shape switch
        {
            ReferenceShape.Object => root,
            ReferenceShape.Transform => root.Transform,
            _ => root.Components[componentIndex],
        };
    }
}

/// <summary>The calls a file binds to a scene-bound event. They replace what the field held, so an override replaces a template's calls.</summary>
internal sealed class EventPlan(Type eventType, CallPlan[] calls) : ValuePlan
{
    private static readonly ConditionalWeakTable<Type, MethodInfo> addCall = new();

    public override object? Produce(object? current, BuildContext context)
    {
        object target = Activator.CreateInstance(current?.GetType() ?? eventType)!;
        MethodInfo add = addCall.GetValue(target.GetType(), static t => t.GetMethod(nameof(SceneEvent.AddCall), [typeof(SceneEventCall)])!);
        foreach (CallPlan c in calls)
        {
            SceneComponent component = c.Target!.ComponentIn(context);
            object? value = c.FixedValue?.Produce(null, context);
            add.Invoke(target, [SceneEventCall.Bind(component, c.Method, c.Argument, value, c.EventArgumentType)]);
        }
        return target;
    }
}

internal sealed class CallPlan
{
    public Locator? Target;
    public string Method = "";
    public SceneCallArgument Argument;
    public ValuePlan? FixedValue;
    public Type? EventArgumentType;
}

/// <summary>What building one set of plans has made so far, so references find the objects they name.</summary>
internal sealed class BuildContext(Host host, BuildPlaces? places)
{
    private readonly Dictionary<ObjectPlan, SceneObject> objects = new(ReferenceEqualityComparer.Instance);

    public Host Host { get; } = host;

    /// <summary>Where the built things are written, when a check of their settings needs to say so; null otherwise.</summary>
    public BuildPlaces? Places { get; } = places;

    public void Add(ObjectPlan plan, SceneObject o)
    {
        objects.Add(plan, o);
        Places?.Objects.TryAdd(o, plan.Place);
    }

    public SceneObject ObjectOf(ObjectPlan plan) => objects[plan];
}
