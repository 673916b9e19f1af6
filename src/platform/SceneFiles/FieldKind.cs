/*
 * Sorts the declared type of a field into one kind of value and puts that kind into words for
 * messages. Of runs the type through an ordered list of tests and turns to the catalog for whether
 * a class or struct belongs to the project. Describe starts from the answer of Of and calls itself
 * on the element type of arrays and lists, so its wording follows the same classification. No
 * state is kept; answers come from reflection on the type.
 */
using System.Numerics;
using System.Reflection;

namespace Tallowind.Platform.SceneFiles;

/// <summary>The kinds of value a file can give a field; the field's declared type decides, never the file.</summary>
internal enum FieldKind
{
    /// <summary>
    /// First, so it is also the enum's default value.
    /// </summary>
    Unsupported,
    Bool,
    Integer,
    Float,
    String,
    Enum,
    Vector2,
    Vector3,
    Quaternion,
    Color,
    LayerMask,
    Curve,
    Gradient,
    Array,
    List,
    ObjectReference,
    TransformReference,
    ComponentReference,
    Event,
    /// <summary>
    /// A class built from the scenes table; a plain string[] field is an Array here, though
    /// TakesScenesTable accepts it too.
    /// </summary>
    ScenesTable,
    Data,
}

/// <summary>
/// A new kind needs a case in both Of and Describe: without its own arm there, Describe falls to
/// the default and says the field cannot be set from a file.
/// </summary>
internal static class FieldKinds
{
    /// <summary>
    /// The first match wins, so order matters: enums and the built-in value types must be caught
    /// before the project data test, which would take those declared in a catalog assembly as Data.
    /// </summary>
    public static FieldKind Of(Type t, ComponentCatalog catalog)
    {
        if (t == typeof(bool)) return FieldKind.Bool;
        // Other integral types, such as ulong or sbyte, are not taken as whole numbers.
        if (t == typeof(int) || t == typeof(long) || t == typeof(short) || t == typeof(byte) || t == typeof(uint)) return FieldKind.Integer;
        if (t == typeof(float) || t == typeof(double)) return FieldKind.Float;
        if (t == typeof(string)) return FieldKind.String;
        if (t.IsEnum) return FieldKind.Enum;
        if (t == typeof(Vector2)) return FieldKind.Vector2;
        if (t == typeof(Vector3)) return FieldKind.Vector3;
        if (t == typeof(Quaternion)) return FieldKind.Quaternion;
        if (t == typeof(Color)) return FieldKind.Color;
        if (t == typeof(LayerMask)) return FieldKind.LayerMask;
        if (t == typeof(Curve)) return FieldKind.Curve;
        if (t == typeof(Gradient)) return FieldKind.Gradient;
        if (t == typeof(SceneObject)) return FieldKind.ObjectReference;
        if (t == typeof(Transform)) return FieldKind.TransformReference;
        // Holds for SceneComponent itself and abstract subclasses too, since a reference only
        // points at a component and never constructs one.
        if (typeof(SceneComponent).IsAssignableFrom(t)) return FieldKind.ComponentReference;
        // Stands before the data test, or a project class derived from SceneEvent<T> with a public
        // parameterless constructor would become Data.
        if (t == typeof(SceneEvent) || EventArgumentOf(t) is not null) return FieldKind.Event;
        // The element type is not checked here: int[][] is an Array whose element is an Array,
        // while int[,] has rank 2 and ends as Unsupported.
        if (t.IsArray && t.GetArrayRank() == 1) return FieldKind.Array;
        // Only List<T> itself matches, not IList<T> or a subclass; ElementOf relies on this when
        // it takes the first generic argument.
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return FieldKind.List;
        if (catalog.IsProjectType(t) && !t.IsAbstract && !t.IsGenericTypeDefinition && t.IsClass | t.IsValueType)
        {
            // Structs are let through first because reflection reports no parameterless
            // constructor for a struct that declares none. A class with both this constructor and
            // one taking string[] is Data, not ScenesTable.
            if (t.IsValueType || t.GetConstructor(Type.EmptyTypes) is not null) return FieldKind.Data;
            if (ScenesTableConstructor(t) is not null) return FieldKind.ScenesTable;
        }
        return FieldKind.Unsupported;
    }

    /// <summary>The element type of an array or list field.</summary>
    public static Type ElementOf(Type t) => t.IsArray ? t.GetElementType()! : t.GetGenericArguments()[0];

    /// <summary>The argument type of a <see cref="SceneEvent{T}"/> or a class derived from one; null for others.</summary>
    public static Type? EventArgumentOf(Type t)
    {
        // Climbs the base classes, so a class declared as deriving from SceneEvent<int> yields
        // int.
        for (Type? b = t; b is not null && b != typeof(object); b = b.BaseType)
            if (b.IsGenericType && b.GetGenericTypeDefinition() == typeof(SceneEvent<>)) return b.GetGenericArguments()[0];
        return null;
    }

    /// <summary>A public constructor that takes the scenes table as a string[], for project data classes such as a scenes table of the game.</summary>
    public static ConstructorInfo? ScenesTableConstructor(Type t) => t.IsClass ? t.GetConstructor([typeof(string[])]) : null;

    /// <summary>Whether a field of this type can take the project's scenes table.</summary>
    public static bool TakesScenesTable(Type t) => t == typeof(string[]) || t == typeof(List<string>) || ScenesTableConstructor(t) is not null;

    /// <summary>How a kind reads in a message.</summary>
    public static string Describe(Type t, ComponentCatalog catalog) => Of(t, catalog) switch
    {
        FieldKind.Bool => "true or false",
        FieldKind.Integer => "a whole number",
        FieldKind.Float => "a number (or \"Infinity\" / \"-Infinity\")",
        FieldKind.String => "a string",
        FieldKind.Enum => $"one of {string.Join(", ", Enum.GetNames(t))}",
        FieldKind.Vector2 => "[x, y]",
        FieldKind.Vector3 => "[x, y, z]",
        FieldKind.Quaternion => "Euler angles in degrees [x, y, z]",
        FieldKind.Color => "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1",
        FieldKind.LayerMask => "a layer mask: a layer name, a list of layer names, or a number (-1 for every layer)",
        FieldKind.Curve => "a curve {\"keys\": [{\"time\", \"value\", \"inTangent\", \"outTangent\"}, ...]}",
        FieldKind.Gradient => "a gradient {\"colorKeys\": [{\"color\", \"time\"}], \"alphaKeys\": [{\"alpha\", \"time\"}], \"mode\"}",
        FieldKind.Array or FieldKind.List => $"a list of {Describe(ElementOf(t), catalog)}",
        FieldKind.ObjectReference => "a reference to an object (\"#id\", \"#id/Child\", \"@template\") or null",
        FieldKind.TransformReference => "a reference to an object's transform (\"#id\", \"#id/Child\", \"@template\") or null",
        FieldKind.ComponentReference => $"a reference to a {catalog.NameOf(t)} (\"#id\", \"#id/Child:Class\", \"@template\") or null",
        FieldKind.Event => "a list of bound calls {\"target\", \"method\", \"value\"}",
        FieldKind.ScenesTable => "\"project:scenes\", the scenes table of the project file",
        FieldKind.Data => $"an object with the fields of {t.Name}",
        _ => $"nothing: fields of type {t.Name} cannot be set from a file",
    };
}
