/*
 * Reads a field's JSON into a ValuePlan, guided by the field's declared type. ReadValue gets the
 * kind from FieldKinds.Of and hands the node to the matching reader; lists and data objects come
 * back to ReadValue through ReadList and ReadFields, so nesting follows the type. Curves,
 * gradients, lists and layer masks go on after a bad part, so that one run reports more faults,
 * and then return null. Null means there is no usable value, while a JSON null that is allowed
 * becomes a ConstantPlan holding null.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Tallowind.Platform.SceneFiles;

/// <summary>Field values: each kind read from JSON by the field's declared type.</summary>
internal sealed partial class FileCompiler
{
    /// <summary>
    /// Cases that break out of the switch get the shared "expected ..." error at the end; cases
    /// that return leave reporting to the reader they called.
    /// </summary>
    private ValuePlan? ReadValue(JsonNode node, Type type, Where where)
    {
        FieldKind kind = FieldKinds.Of(type, Catalog);
        switch (kind)
        {
            case FieldKind.Bool:
                if (node.Kind is JsonKind.True or JsonKind.False) return new ConstantPlan(node.Kind == JsonKind.True);
                break;
            case FieldKind.Integer:
                return ReadInteger(node, type, where);
            case FieldKind.Float:
                // The cast to object keeps the conditional from widening the float back to double,
                // which would box the wrong type for a float field.
                if (ReadFloat(node, where, type == typeof(double)) is double d) return new ConstantPlan(type == typeof(float) ? (object)(float)d : d);
                return null;
            case FieldKind.String:
                if (node.Kind == JsonKind.String) return new ConstantPlan(node.Text);
                if (node.IsNull) return new ConstantPlan(null);
                break;
            case FieldKind.Enum:
                return ReadEnum(node, type, where);
            case FieldKind.Vector2:
                return ReadVector(node, 2, where) is float[] v2 ? new ConstantPlan(new Vector2(v2[0], v2[1])) : null;
            case FieldKind.Vector3:
                return ReadVector(node, 3, where) is float[] v3 ? new ConstantPlan(new Vector3(v3[0], v3[1], v3[2])) : null;
            case FieldKind.Quaternion:
                // A rotation is written as three Euler angles, not as the four parts of a
                // quaternion.
                return ReadVector(node, 3, where) is float[] e ? new ConstantPlan(EulerMath.FromEuler(e[0], e[1], e[2])) : null;
            case FieldKind.Color:
                return ReadColor(node, where) is Color c ? new ConstantPlan(c) : null;
            case FieldKind.LayerMask:
                return ReadLayerMask(node, where);
            case FieldKind.Curve:
                return ReadCurve(node, where);
            case FieldKind.Gradient:
                return ReadGradient(node, where);
            case FieldKind.Array:
            case FieldKind.List:
                // The token is accepted for a list only if its type can take the scenes table; any
                // other string falls through to the shared error.
                if (node.Kind == JsonKind.String && node.Text == ScenesTableToken && FieldKinds.TakesScenesTable(type))
                    return new ScenesTablePlan(Project.SceneNames, type, null);
                if (node.Kind == JsonKind.Array) return ReadList(node, type, kind, where);
                if (node.IsNull) return new ConstantPlan(null);
                break;
            case FieldKind.ObjectReference:
            case FieldKind.TransformReference:
            case FieldKind.ComponentReference:
                return ReadReference(node, type, kind, where);
            case FieldKind.Event:
                return ReadEvent(node, type, where);
            case FieldKind.ScenesTable:
                if (node.Kind == JsonKind.String && node.Text == ScenesTableToken)
                    return new ScenesTablePlan(Project.SceneNames, type, FieldKinds.ScenesTableConstructor(type));
                if (node.IsNull) return new ConstantPlan(null);
                break;
            case FieldKind.Data:
                // A data type with a scenes-table constructor may be given as the token instead of
                // as an object.
                if (node.Kind == JsonKind.String && node.Text == ScenesTableToken && FieldKinds.ScenesTableConstructor(type) is ConstructorInfo ctor)
                    return new ScenesTablePlan(Project.SceneNames, type, ctor);
                if (node.Kind == JsonKind.Object)
                {
                    // The prefix makes messages name the whole path, such as "door.speed" for
                    // "speed" inside the field "door". A faulty member is reported and left out
                    // while the DataPlan is still returned, unlike in ReadList, where one bad item
                    // drops the whole list.
                    var fields = new List<FieldAssignment>();
                    ReadFields(node, type, where.ObjectPath, where.Component, fields, [], where.Field + ".");
                    return new DataPlan(type, fields.ToArray());
                }
                // Null suits a class but not a struct, which goes on to the shared error.
                if (node.IsNull && !type.IsValueType) return new ConstantPlan(null);
                break;
            default:
                // The text from Describe is the whole message here, without the usual "expected
                // ..., found ..." frame.
                errors.Add(ErrorPlace.Of(node), FieldKinds.Describe(type, Catalog), where.ObjectPath, where.Component, where.Field);
                return null;
        }
        Expected(node, FieldKinds.Describe(type, Catalog), where);
        return null;
    }

    /// <summary>
    /// Only records the error at the node's place; the caller still has to return its own failure
    /// value.
    /// </summary>
    private void Expected(JsonNode node, string expected, Where where) =>
        errors.Add(ErrorPlace.Of(node), $"expected {expected}, found {node.Describe()}", where.ObjectPath, where.Component, where.Field);

    private ConstantPlan? ReadInteger(JsonNode node, Type type, Where where)
    {
        if (!node.TryGetLong(out long v))
        {
            Expected(node, "a whole number", where);
            return null;
        }
        (long min, long max) = type == typeof(long) ? (long.MinValue, long.MaxValue)
            : type == typeof(short) ? (short.MinValue, short.MaxValue)
            : type == typeof(byte) ? (byte.MinValue, byte.MaxValue)
            : type == typeof(uint) ? (uint.MinValue, uint.MaxValue)
            : (int.MinValue, (long)int.MaxValue);
        // The range is tested first because Convert.ChangeType throws on overflow. For a byte
        // field, 300 is reported as outside 0..255. A type not listed above gets the range of int.
        if (v < min || v > max)
        {
            Expected(node, $"a whole number in {min}..{max}", where);
            return null;
        }
        // Boxes the number as the declared type, so a short field gets a short and not a long.
        return new ConstantPlan(Convert.ChangeType(v, type, CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Returns a double in both modes. Without wide the number must also stay finite as a float, so
    /// 1e39 is refused for a float field but accepted for a double.
    /// </summary>
    private double? ReadFloat(JsonNode node, Where where, bool wide = false)
    {
        // JSON numbers cannot express infinity, so it is written as a string. Callers that need a
        // finite number must check for that themselves, as Required does.
        if (node.Kind == JsonKind.String && node.Text is "Infinity" or "-Infinity")
            return node.Text == "Infinity" ? double.PositiveInfinity : double.NegativeInfinity;
        if (node.TryGetDouble(out double d) && double.IsFinite(d) && (wide || float.IsFinite((float)d))) return d;
        Expected(node, node.Kind == JsonKind.Number ? "a number within the range of a float" : "a number (or \"Infinity\" / \"-Infinity\")", where);
        return null;
    }

    private ConstantPlan? ReadEnum(JsonNode node, Type type, Where where)
    {
        // Enum.Parse alone would also take numeric strings and comma-separated names; the exact,
        // case-sensitive name test keeps those out.
        if (node.Kind == JsonKind.String && Enum.GetNames(type).Contains(node.Text!, StringComparer.Ordinal))
            return new ConstantPlan(Enum.Parse(type, node.Text!));
        // A number must be a defined value, so a combination of flags without a name of its own is
        // refused. For an enum based on byte, 256 would become 0, and the round trip fails because
        // 0 is not 256.
        if (node.TryGetLong(out long n))
        {
            object value = Enum.ToObject(type, n);
            // ToObject wraps numbers too large for the enum's underlying type, so check the round trip too
            if (Enum.IsDefined(type, value) && Convert.ToInt64(value, CultureInfo.InvariantCulture) == n) return new ConstantPlan(value);
        }
        string near = node.Kind == JsonKind.String ? Keys.Nearest(node.Text!, Enum.GetNames(type)) : "";
        errors.Add(ErrorPlace.Of(node), $"expected one of {string.Join(", ", Enum.GetNames(type))}, found {node.Describe()}" + (near.Length > 0 ? $" (did you mean \"{near}\"?)" : ""),
            where.ObjectPath, where.Component, where.Field);
        return null;
    }

    /// <summary>
    /// For ReadTransform, which holds the place as three strings and not as a Where.
    /// </summary>
    private float[]? ReadVector(JsonNode node, int count, string path, string component, string field) => ReadVector(node, count, new Where(path, component, field));

    /// <summary>
    /// The count must match exactly, and reading stops at the first bad element. Infinities are
    /// refused, unlike in ReadFloat.
    /// </summary>
    private float[]? ReadVector(JsonNode node, int count, Where where)
    {
        string shape = count == 2 ? "[x, y]" : "[x, y, z]";
        if (node.Kind != JsonKind.Array || node.Items.Count != count)
        {
            Expected(node, shape, where);
            return null;
        }
        var values = new float[count];
        for (int i = 0; i < count; i++)
        {
            // The test is made on the cast value, because a finite double such as 1e39 turns into
            // infinity as a float.
            if (!node.Items[i].TryGetDouble(out double d) || !float.IsFinite((float)d))
            {
                Expected(node.Items[i], $"a finite number in {shape}", where);
                return null;
            }
            values[i] = (float)d;
        }
        return values;
    }

    private Color? ReadColor(JsonNode node, Where where)
    {
        if (node.Kind == JsonKind.String && Color.TryParseHex(node.Text!, out Color hex)) return hex;
        if (node.Kind == JsonKind.Array && node.Items.Count is 3 or 4)
        {
            // Alpha starts at 1, so [1, 0, 0] gives an opaque red.
            var c = new float[4] { 0, 0, 0, 1 };
            for (int i = 0; i < node.Items.Count; i++)
            {
                if (!node.Items[i].TryGetDouble(out double d) || !float.IsFinite((float)d))
                {
                    Expected(node.Items[i], "a number in [r, g, b, a]", where);
                    return null;
                }
                c[i] = (float)d;
            }
            return new Color(c[0], c[1], c[2], c[3]);
        }
        Expected(node, "a colour \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a] in 0..1", where);
        return null;
    }

    /// <summary>
    /// A number on its own is the mask itself, while inside a list it is a layer index: 3 sets bits
    /// 0 and 1, but [3] sets bit 3, giving 8.
    /// </summary>
    private ConstantPlan? ReadLayerMask(JsonNode node, Where where)
    {
        if (node.TryGetLong(out long n))
        {
            // Both the signed and the unsigned spelling of 32 bits are accepted: -1 and 4294967295
            // give the same mask. The unchecked cast keeps the bits of values above int.MaxValue.
            if (n is >= int.MinValue and <= uint.MaxValue) return new ConstantPlan(new LayerMask(unchecked((int)n)));
            Expected(node, "a layer mask that fits 32 bits", where);
            return null;
        }
        if (node.Kind == JsonKind.String)
        {
            int layer = ReadLayer(node, where.ObjectPath, where.Component, where.Field);
            // A named layer becomes a single bit, so layer 5 gives 32.
            return layer < 0 ? null : new ConstantPlan(new LayerMask(1 << layer));
        }
        if (node.Kind == JsonKind.Array)
        {
            // An empty list gives mask 0. A bad item clears ok without stopping the loop, so the
            // remaining names are checked too.
            int mask = 0;
            bool ok = true;
            foreach (JsonNode item in node.Items)
            {
                int layer = ReadLayer(item, where.ObjectPath, where.Component, where.Field);
                if (layer < 0) ok = false;
                else mask |= 1 << layer;
            }
            return ok ? new ConstantPlan(new LayerMask(mask)) : null;
        }
        Expected(node, "a layer mask: a layer name, a list of layer names, or a number (-1 for every layer)", where);
        return null;
    }

    private CurvePlan? ReadCurve(JsonNode node, Where where)
    {
        if (node.Kind != JsonKind.Object || node.Get("keys") is not JsonNode keys || keys.Kind != JsonKind.Array)
        {
            Expected(node, "a curve {\"keys\": [{\"time\", \"value\", \"inTangent\", \"outTangent\"}, ...]}", where);
            return null;
        }
        Keys.Check(node, ["keys"], errors, where.ObjectPath, where.Component, where.Field);
        var result = new List<CurveKey>();
        bool ok = true;
        // Keys stay in the order of the file and are not sorted here. An empty list gives a curve
        // without keys.
        for (int i = 0; i < keys.Items.Count; i++)
        {
            JsonNode k = keys.Items[i];
            Where at = where.Member("keys").Item(i);
            if (k.Kind != JsonKind.Object)
            {
                Expected(k, "a key {\"time\", \"value\", \"inTangent\", \"outTangent\"}", at);
                ok = false;
                continue;
            }
            Keys.Check(k, ["time", "value", "inTangent", "outTangent"], errors, where.ObjectPath, where.Component, at.Field);
            double? time = Required(k, "time", at, finite: true), value = Required(k, "value", at, finite: true);
            // A missing tangent counts as 0. A tangent may be infinite, unlike time and value,
            // which are read with finite set.
            double? inT = k.Get("inTangent") is JsonNode a ? ReadFloat(a, at.Member("inTangent")) : 0;
            double? outT = k.Get("outTangent") is JsonNode b ? ReadFloat(b, at.Member("outTangent")) : 0;
            // Missing tangents are already 0 here, so a null one means that its value was refused.
            if (time is null || value is null || inT is null || outT is null) { ok = false; continue; }
            result.Add(new CurveKey((float)time, (float)value, (float)inT, (float)outT));
        }
        return ok ? new CurvePlan(result.ToArray()) : null;
    }

    /// <summary>
    /// Reports a missing key at its owner, since there is no node to point to. With finite set it
    /// also refuses the infinities that ReadFloat lets through.
    /// </summary>
    private double? Required(JsonNode owner, string key, Where where, bool finite)
    {
        if (owner.Get(key) is not JsonNode n)
        {
            errors.Add(ErrorPlace.Of(owner), $"expected \"{key}\", found none", where.ObjectPath, where.Component, where.Field);
            return null;
        }
        double? v = ReadFloat(n, where.Member(key));
        if (v is double d && finite && !double.IsFinite(d))
        {
            Expected(n, "a finite number", where.Member(key));
            return null;
        }
        return v;
    }

    /// <summary>
    /// The three keys are optional: without lists the gradient has no keys, and without "mode" it
    /// blends. The flag ok only goes from true to false, so one fault anywhere makes the result
    /// null after everything has been read.
    /// </summary>
    private GradientPlan? ReadGradient(JsonNode node, Where where)
    {
        if (node.Kind != JsonKind.Object)
        {
            Expected(node, "a gradient {\"colorKeys\": [{\"color\", \"time\"}], \"alphaKeys\": [{\"alpha\", \"time\"}], \"mode\"}", where);
            return null;
        }
        Keys.Check(node, ["colorKeys", "alphaKeys", "mode"], errors, where.ObjectPath, where.Component, where.Field);
        bool ok = true;
        var colors = new List<GradientColorKey>();
        var alphas = new List<GradientAlphaKey>();
        // KeyList returns only entries that are objects and clears ok for the others, so the loop
        // body can read keys without testing the kind again.
        foreach ((JsonNode key, Where at) in KeyList(node, "colorKeys", where, ref ok))
        {
            Keys.Check(key, ["color", "time"], errors, where.ObjectPath, where.Component, at.Field);
            Color? c = key.Get("color") is JsonNode cn ? ReadColor(cn, at.Member("color")) : null;
            // ReadColor is not called when the key is absent, so the missing colour has to be
            // reported here.
            if (key.Get("color") is null) errors.Add(ErrorPlace.Of(key), "expected \"color\", found none", where.ObjectPath, where.Component, at.Field);
            double? t = GradientTime(key, at);
            if (c is null || t is null) ok = false;
            else colors.Add(new GradientColorKey(c.Value, (float)t));
        }
        foreach ((JsonNode key, Where at) in KeyList(node, "alphaKeys", where, ref ok))
        {
            Keys.Check(key, ["alpha", "time"], errors, where.ObjectPath, where.Component, at.Field);
            double? a = Required(key, "alpha", at, finite: true);
            double? t = GradientTime(key, at);
            if (a is null || t is null) ok = false;
            else alphas.Add(new GradientAlphaKey((float)a, (float)t));
        }
        GradientMode mode = GradientMode.Blend;
        if (node.Get("mode") is JsonNode m)
        {
            // ReadEnum puts a boxed enum value in the plans it returns, so Value is not null and
            // the cast holds.
            if (ReadEnum(m, typeof(GradientMode), where.Member("mode")) is ConstantPlan p) mode = (GradientMode)p.Value!;
            else ok = false;
        }
        return ok ? new GradientPlan(colors.ToArray(), alphas.ToArray(), mode) : null;
    }

    /// <summary>
    /// Both ends are allowed, so 0 and 1 pass. Once Required has returned a number the "time" node
    /// exists, which is why the null-forgiving Get below holds.
    /// </summary>
    private double? GradientTime(JsonNode key, Where at)
    {
        double? t = Required(key, "time", at, finite: true);
        if (t is double v && (v < 0 || v > 1))
        {
            Expected(key.Get("time")!, "a time in 0..1", at.Member("time"));
            return null;
        }
        return t;
    }

    /// <summary>
    /// A missing list is no fault: it gives no keys and leaves ok alone. Each returned key carries
    /// its place in the file's list, so the third entry is reported as [2] even if an earlier one
    /// was dropped.
    /// </summary>
    private List<(JsonNode, Where)> KeyList(JsonNode owner, string name, Where where, ref bool ok)
    {
        var keys = new List<(JsonNode, Where)>();
        if (owner.Get(name) is not JsonNode list) return keys;
        if (list.Kind != JsonKind.Array)
        {
            Expected(list, "a list of keys", where.Member(name));
            ok = false;
            return keys;
        }
        for (int i = 0; i < list.Items.Count; i++)
        {
            Where at = where.Member(name).Item(i);
            if (list.Items[i].Kind == JsonKind.Object) keys.Add((list.Items[i], at));
            else { Expected(list.Items[i], "a key object", at); ok = false; }
        }
        return keys;
    }

    /// <summary>
    /// A failed item leaves a hole in the array, so the list is given up as a whole once its items
    /// have been read. An empty JSON list gives a plan with no items, which differs from null.
    /// </summary>
    private ValuePlan? ReadList(JsonNode node, Type type, FieldKind kind, Where where)
    {
        Type element = FieldKinds.ElementOf(type);
        var items = new ValuePlan[node.Items.Count];
        bool ok = true;
        for (int i = 0; i < items.Length; i++)
        {
            ValuePlan? item = ReadValue(node.Items[i], element, where.Item(i));
            if (item is null) ok = false;
            else items[i] = item;
        }
        if (!ok) return null;
        // An array is built from its element type, while a list needs the declared list type
        // itself.
        return kind == FieldKind.Array ? new ArrayPlan(element, items) : new ListPlan(type, items);
    }
}
