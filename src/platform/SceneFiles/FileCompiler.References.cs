using System.Reflection;

namespace Tallowind.Platform.SceneFiles;

/// <summary>References and bound calls: read with the file, resolved against its objects once it has all been read.</summary>
internal sealed partial class FileCompiler
{
    private static readonly string[] callKeys = ["target", "method", "value"];

    /// <summary>
    /// JSON null gives a ConstantPlan holding null, which is a valid empty reference, while a null
    /// return means there is no usable plan. Callers must keep the two apart.
    /// </summary>
    private ValuePlan? ReadReference(JsonNode node, Type type, FieldKind kind, Where where)
    {
        if (node.IsNull) return new ConstantPlan(null);
        ReferenceShape shape = kind switch
        {
            FieldKind.ObjectReference => ReferenceShape.Object,
            FieldKind.TransformReference => ReferenceShape.Transform,
            _ => ReferenceShape.Component,
        };
        if (node.Kind == JsonKind.String && node.Text!.StartsWith('@')) return ReadTemplateReference(node, type, shape, where);
        if (node.Kind != JsonKind.String || !node.Text!.StartsWith('#'))
        {
            Expected(node, FieldKinds.Describe(type, Catalog), where);
            return null;
        }
        // The plan goes back without a Target, because the id may belong to an object further down
        // the file. The queued action fills it in, or leaves it null when Locate reports an error.
        var plan = new ObjectReferencePlan(shape);
        // Only component references pass a type on; without one, Locate refuses a ":Class" suffix
        // and returns the object itself.
        afterReading.Add(() => plan.Target = Locate(node, shape == ReferenceShape.Component ? type : null, where));
        return plan;
    }

    private TemplateReferencePlan? ReadTemplateReference(JsonNode node, Type type, ReferenceShape shape, Where where)
    {
        SplitClass(node.Text![1..], out string name, out string className);
        TemplatePlan? template = assets.ReferTemplate(name, ErrorPlace.Of(node), where.ObjectPath, errors, uses);
        if (template is null) return null;
        if (shape != ReferenceShape.Component)
        {
            if (className.Length > 0) Expected(node, $"a template reference without a class (the field takes a {type.Name})", where);
            return className.Length > 0 ? null : new TemplateReferencePlan(shape, template, -1);
        }
        // The component index is counted in the template root's shape, so this branch cannot go on
        // without one. Object and transform references return above and do not need the shape.
        if (template.Root?.Shape is not ObjectShape rootShape)
        {
            Expected(node, "a reference to a component of a template that does not contain this file", where);
            return null;
        }
        int index = ComponentIndex(node, rootShape, type, className, where);
        return index < 0 ? null : new TemplateReferencePlan(shape, template, index);
    }

    /// <summary>Resolves "#id[/child/path][:Class]"; with <paramref name="componentType"/> it must name a component of that type.</summary>
    private Locator? Locate(JsonNode node, Type? componentType, Where where, string? method = null)
    {
        // "#gate/Wall/Post:Door" gives class "Door", id "gate" and path "Wall/Post". An id cannot
        // contain '/', so the first slash ends it; plain "#gate" leaves an empty path, which stays
        // on the anchor.
        SplitClass(node.Text![1..], out string idAndPath, out string className);
        int slash = idAndPath.IndexOf('/');
        string id = slash < 0 ? idAndPath : idAndPath[..slash];
        string path = slash < 0 ? "" : idAndPath[(slash + 1)..];
        if (!ids.TryGetValue(id, out ObjectPlan? anchor))
        {
            string near = Keys.Nearest(id, ids.Keys);
            Expected(node, "a reference to an object of this file by its id" + (near.Length > 0 ? $" (did you mean \"#{near}\"?)" : ids.Count == 0 ? " (no object of this file has an id)" : ""), where);
            return null;
        }
        // The anchor's Shape comes from ComputeShape, which Finish calls before it runs the queue.
        // Calling Locate while the file is still being read would find neither later ids nor
        // shapes.
        if (!TryWalk(anchor.Shape!, path, out int[] indices, out ObjectShape? target, out string problem))
        {
            Expected(node, $"a path to an object below #{id} ({problem})", where);
            return null;
        }
        // Neither a type nor a method means the object itself is wanted, marked by component index
        // -1.
        if (componentType is null && method is null)
        {
            if (className.Length == 0) return new Locator(anchor, indices, -1);
            Expected(node, "a reference to an object, without a component class", where);
            return null;
        }
        int index = method is null ? ComponentIndex(node, target!, componentType!, className, where) : BindableComponentIndex(node, target!, className, method, where);
        return index < 0 ? null : new Locator(anchor, indices, index);
    }

    /// <summary>The first component of a shape that is a <paramref name="fieldType"/> (and, if named, of that class).</summary>
    private int ComponentIndex(JsonNode node, ObjectShape target, Type fieldType, string className, Where where)
    {
        // A named class must fit the field's type and then replaces it as the filter, so a
        // component found by class name can be assigned to the field.
        Type wanted = fieldType;
        if (className.Length > 0)
        {
            if (!Catalog.TryResolve(className, out Type named, out string why))
            {
                Expected(node, $"a component class after ':' ({why})", where);
                return -1;
            }
            if (!fieldType.IsAssignableFrom(named))
            {
                Expected(node, $"a component that is a {fieldType.Name}, but {className} is not one", where);
                return -1;
            }
            wanted = named;
        }
        // The first match wins and derived classes count. With components [Lamp, Door, Door], a
        // Door field gets index 1 and the second Door is not reported.
        for (int i = 0; i < target.Components.Count; i++)
            if (wanted.IsAssignableFrom(target.Components[i])) return i;
        Expected(node, $"an object with a {Catalog.NameOf(wanted)} (the object {target.Name} has {ComponentList(target)})", where);
        return -1;
    }

    private string ComponentList(ObjectShape shape) =>
        shape.Components.Count == 0 ? "no components" : string.Join(", ", shape.Components.Select(Catalog.NameOf));

    /// <summary>
    /// Cuts at the last ':'. Without one, or with nothing after it, className is empty, so "gate"
    /// and "gate:" give the same result.
    /// </summary>
    private static void SplitClass(string text, out string head, out string className)
    {
        int colon = text.LastIndexOf(':');
        head = colon < 0 ? text : text[..colon];
        className = colon < 0 ? "" : text[(colon + 1)..];
    }

    // ----- scene-bound events -----

    private EventPlan? ReadEvent(JsonNode node, Type type, Where where)
    {
        // JSON null means an event without calls, not a missing event.
        if (node.IsNull) return new EventPlan(type, []);
        if (node.Kind != JsonKind.Array)
        {
            Expected(node, "a list of bound calls {\"target\", \"method\", \"value\"}", where);
            return null;
        }
        // Null here means the event passes no argument to its calls.
        Type? eventArgument = FieldKinds.EventArgumentOf(type);
        var calls = new CallPlan[node.Items.Count];
        for (int i = 0; i < calls.Length; i++) calls[i] = ReadCall(node.Items[i], eventArgument, where.Item(i));
        return new EventPlan(type, calls);
    }

    /// <summary>
    /// Returns a plan even for a faulty entry, so the array in ReadEvent has no gaps; such a call
    /// has no Target. Only the form is checked here, and the target and method are matched later.
    /// </summary>
    private CallPlan ReadCall(JsonNode node, Type? eventArgument, Where where)
    {
        var call = new CallPlan { EventArgumentType = eventArgument };
        if (node.Kind != JsonKind.Object)
        {
            Expected(node, "a bound call {\"target\": \"#id\", \"method\": \"Name\"}", where);
            return call;
        }
        Keys.Check(node, callKeys, errors, where.ObjectPath, where.Component, where.Field);
        JsonNode? target = node.Get("target"), method = node.Get("method"), value = node.Get("value");
        if (target is null || target.Kind != JsonKind.String || !target.Text!.StartsWith('#'))
        {
            Expected(target ?? node, "\"target\": a reference \"#id\" (or \"#id/Child:Class\") to the object whose component is called", where.Member("target"));
            return call;
        }
        if (method is null || method.Kind != JsonKind.String || method.Text!.Length == 0)
        {
            Expected(method ?? node, "\"method\": the name of a bindable method", where.Member("method"));
            return call;
        }
        call.Method = method.Text!;
        // The order matters: Locate uses the method name to choose the component, and CheckCall
        // needs that component's type. CheckCall may clear Target again, and reading a fixed value
        // there may queue further actions.
        afterReading.Add(() =>
        {
            Locator? locator = Locate(target, null, where.Member("target"), call.Method);
            if (locator is null) return;
            call.Target = locator;
            Type componentType = ShapeAt(locator).Components[locator.ComponentIndex];
            CheckCall(call, componentType, value, method, where);
        });
        return call;
    }

    /// <summary>
    /// The indices were found by TryWalk over these same shapes, so they can be followed without
    /// range checks.
    /// </summary>
    private static ObjectShape ShapeAt(Locator locator)
    {
        ObjectShape s = locator.Anchor.Shape!;
        foreach (int i in locator.Path) s = s.Children[i];
        return s;
    }

    /// <summary>Among the object's components (or the named one), the one with a bindable method of that name.</summary>
    private int BindableComponentIndex(JsonNode node, ObjectShape target, string className, string method, Where where)
    {
        // A named class settles which component is meant, whatever its methods are; CheckCall then
        // reports a method that is missing or not bindable.
        if (className.Length > 0) return ComponentIndex(node, target, typeof(SceneComponent), className, where);
        int found = -1;
        // Goes through all components instead of stopping at the first match, because a second one
        // with a bindable method of this name makes the call ambiguous.
        for (int i = 0; i < target.Components.Count; i++)
        {
            if (!BindableMethods(target.Components[i], method).Any()) continue;
            if (found >= 0)
            {
                Expected(node, $"one component with a bindable {method} (the object {target.Name} has several: name one with \":Class\")", where);
                return -1;
            }
            found = i;
        }
        if (found >= 0) return found;
        // Let the method check say what is wrong with the first component that has the name at all.
        for (int i = 0; i < target.Components.Count; i++)
            if (MethodsNamed(target.Components[i], method).Length > 0) return i;
        Expected(node, $"an object with a component that has a bindable method {method} (the object {target.Name} has {ComponentList(target)})", where);
        return -1;
    }

    /// <summary>Checks the call the way <see cref="SceneEventCall.Bind"/> will, so that binding at build time cannot fail.</summary>
    private void CheckCall(CallPlan call, Type componentType, JsonNode? value, JsonNode methodNode, Where where)
    {
        // Each failing branch below reports an error and clears Target, so a call that keeps its
        // Target has passed these checks.
        string owner = Catalog.NameOf(componentType);
        if (MethodsNamed(componentType, call.Method).Length == 0)
        {
            Expected(methodNode, $"a bindable method of {owner}, but it has no method {call.Method}", where.Member("method"));
            call.Target = null;
            return;
        }
        MethodInfo[] bindable = BindableMethods(componentType, call.Method).ToArray();
        if (bindable.Length == 0)
        {
            Expected(methodNode, $"a method marked bindable, but {owner}.{call.Method} is not, so scene data cannot call it", where.Member("method"));
            call.Target = null;
            return;
        }
        if (value is not null)
        {
            // A fixed value goes before whatever the event passes. It needs an overload with one
            // parameter, and that parameter's type decides how the JSON is read.
            MethodInfo? one = bindable.FirstOrDefault(m => m.GetParameters().Length == 1);
            if (one is null)
            {
                Expected(value, $"no \"value\": {owner}.{call.Method} takes no argument", where.Member("value"));
                call.Target = null;
                return;
            }
            Type parameter = one.GetParameters()[0].ParameterType;
            ValuePlan? fixedValue = ReadValue(value, parameter, where.Member("value"));
            // Some kinds read JSON null as a constant null, which a value-type parameter cannot
            // hold, so that case is reported here.
            if (fixedValue is null || (value.IsNull && parameter.IsValueType))
            {
                if (fixedValue is not null) Expected(value, FieldKinds.Describe(parameter, Catalog), where.Member("value"));
                call.Target = null;
                return;
            }
            call.Argument = SceneCallArgument.Fixed;
            call.FixedValue = fixedValue;
            return;
        }
        // An overload that accepts the event's argument is preferred to one without parameters:
        // with Set() and Set(float) on a float event, the float is passed. A parameter of a base
        // type also matches.
        if (call.EventArgumentType is Type arg && bindable.Any(m => m.GetParameters() is [ParameterInfo p] && p.ParameterType.IsAssignableFrom(arg)))
        {
            call.Argument = SceneCallArgument.EventArgument;
            return;
        }
        if (bindable.Any(m => m.GetParameters().Length == 0))
        {
            call.Argument = SceneCallArgument.None;
            return;
        }
        // Overloads without parameters returned above, so the ones listed here take one each, for
        // example "(Int32) or (String)".
        string takes = string.Join(" or ", bindable.Select(m => "(" + string.Join(", ", m.GetParameters().Select(p => p.ParameterType.Name)) + ")"));
        string gives = call.EventArgumentType is null ? "nothing" : $"a {call.EventArgumentType.Name}";
        Expected(methodNode, $"a method the event can call: {owner}.{call.Method} takes {takes}, but the event passes {gives} (give a fixed \"value\" instead)", where.Member("method"));
        call.Target = null;
    }

    /// <summary>
    /// Non-public methods are included so that an unmarked private method can be reported as not
    /// bindable instead of missing. Reflection leaves out private methods declared by base classes.
    /// </summary>
    private static MethodInfo[] MethodsNamed(Type type, string name) =>
        type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic).Where(m => m.Name == name).ToArray();

    /// <summary>
    /// A bound call carries at most one argument, so methods with more parameters are left out. The
    /// attribute is also looked for on the methods that an override replaces.
    /// </summary>
    private static IEnumerable<MethodInfo> BindableMethods(Type type, string name) =>
        MethodsNamed(type, name).Where(m => m.IsDefined(typeof(BindableAttribute), inherit: true) && m.GetParameters().Length <= 1);
}
