using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Tallowind.Platform;

/// <summary>
/// Copies the fields of one component class onto another instance, compiled once per class.
/// Plain values are assigned; references to scene objects, transforms and components are remapped;
/// lists and arrays are copied, element by element, never shared; <see cref="IDeepCopyable"/> values
/// copy themselves. Delegate fields (events, phase steps) and fields marked <see cref="NotCopiedAttribute"/>
/// keep what the copy's constructor gave them, since they are bound to the instance that set them.
/// </summary>
internal static class FieldCopier
{
    private static readonly ConcurrentDictionary<Type, Action<SceneComponent, SceneComponent, CopyContext>> cache = new();

    public static Action<SceneComponent, SceneComponent, CopyContext> For(Type type) => cache.GetOrAdd(type, Compile);

    private static Action<SceneComponent, SceneComponent, CopyContext> Compile(Type type)
    {
        ParameterExpression src = Expression.Parameter(typeof(SceneComponent), "src");
        ParameterExpression dst = Expression.Parameter(typeof(SceneComponent), "dst");
        ParameterExpression ctx = Expression.Parameter(typeof(CopyContext), "ctx");
        ParameterExpression s = Expression.Variable(type, "s");
        ParameterExpression d = Expression.Variable(type, "d");
        var body = new List<Expression>
        {
            Expression.Assign(s, Expression.Convert(src, type)),
            Expression.Assign(d, Expression.Convert(dst, type)),
        };
        foreach (FieldInfo f in CopiedFields(type))
        {
            Expression copied = !f.IsInitOnly && CopiesInPlace(f.FieldType)
                ? Expression.Call(typeof(FieldCopier).GetMethod(nameof(InPlace), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(f.FieldType),
                    Expression.Field(s, f), Expression.Field(d, f), ctx)
                : CopyOf(Expression.Field(s, f), f.FieldType, ctx);
            if (f.IsInitOnly)
            {
                // readonly fields cannot be assigned in an expression tree; the reflection set is rare (readonly collections)
                body.Add(Expression.Call(Expression.Constant(f), typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!,
                    Expression.Convert(d, typeof(object)), Expression.Convert(copied, typeof(object))));
            }
            else
            {
                body.Add(Expression.Assign(Expression.Field(d, f), copied));
            }
        }
        BlockExpression block = Expression.Block([s, d], body);
        return Expression.Lambda<Action<SceneComponent, SceneComponent, CopyContext>>(block, src, dst, ctx).Compile();
    }

    // References and deep copies are called straight from the compiled copier, each field its own call
    // site; lists, arrays and object slots go through the per-type copy of their values.
    private static Expression CopyOf(Expression value, Type type, ParameterExpression ctx)
    {
        if (typeof(HostObject).IsAssignableFrom(type))
            return Expression.Convert(Expression.Call(ctx, RemapObject, value), type);
        if (typeof(IDeepCopyable).IsAssignableFrom(type) && !type.IsValueType)
        {
            Expression none = Expression.Constant(null, type);
            Expression copy = Expression.Call(Expression.Convert(value, typeof(IDeepCopyable)), CopyFor, ctx);
            return Expression.Condition(Expression.ReferenceEqual(value, none), none, Expression.Convert(copy, type));
        }
        if (ValueCopy.NeedsWork(type))
            return Expression.Call(typeof(ValueCopy<>).MakeGenericType(type).GetMethod(nameof(ValueCopy<object>.Copy))!, value, ctx);
        return value;
    }

    private static bool CopiesInPlace(Type t) =>
        t.IsClass && t.GetInterfaces().Any(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(ICopyInPlace<>) && i.GetGenericArguments()[0] == t);

    /// <summary>The copy of <paramref name="original"/>: the value the copy's constructor made, filled, or a new copy when it made none.</summary>
    private static T? InPlace<T>(T? original, T? made, CopyContext ctx) where T : class, ICopyInPlace<T>
    {
        if (original is null) return null;
        if (made is null || ReferenceEquals(made, original)) return (T)original.CopyFor(ctx);
        made.CopyFrom(original, ctx);
        return made;
    }

    private static readonly MethodInfo RemapObject = typeof(CopyContext).GetMethod(nameof(CopyContext.RemapObject), BindingFlags.Instance | BindingFlags.NonPublic)!;
    private static readonly MethodInfo CopyFor = typeof(IDeepCopyable).GetMethod(nameof(IDeepCopyable.CopyFor))!;

    private static IEnumerable<FieldInfo> CopiedFields(Type type)
    {
        for (Type? t = type; t is not null && t != typeof(SceneComponent); t = t.BaseType)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.IsDefined(typeof(NotCopiedAttribute))) continue;
                yield return f;
            }
        }
    }
}

internal static class ValueCopy
{
    /// <summary>Whether a value of the type needs more than an assignment to be copied.</summary>
    public static bool NeedsWork(Type t)
    {
        if (t.IsValueType || t == typeof(string)) return false;
        if (typeof(HostObject).IsAssignableFrom(t) || typeof(IDeepCopyable).IsAssignableFrom(t)) return true;
        if (t.IsArray) return true;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return true;
        return false;
    }
}

/// <summary>How to copy one value of type <typeparamref name="T"/>, chosen once per type.</summary>
internal static class ValueCopy<T>
{
    private static readonly Func<T, CopyContext, T> copy = Choose();

    public static T Copy(T value, CopyContext ctx) => copy(value, ctx);

    private static Func<T, CopyContext, T> Choose()
    {
        Type t = typeof(T);
        if (!ValueCopy.NeedsWork(t) && !(t.IsClass && t != typeof(string) && IsObjectSlot(t))) return static (v, _) => v;
        if (typeof(HostObject).IsAssignableFrom(t)) return static (v, ctx) => (T)(object)ctx.Remap((HostObject?)(object?)v)!;
        if (typeof(IDeepCopyable).IsAssignableFrom(t)) return static (v, ctx) => v is null ? v : (T)((IDeepCopyable)v).CopyFor(ctx);
        if (t.IsArray)
        {
            MethodInfo m = typeof(ValueCopy<T>).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetElementType()!);
            return m.CreateDelegate<Func<T, CopyContext, T>>();
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            MethodInfo m = typeof(ValueCopy<T>).GetMethod(nameof(CopyList), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(t.GetGenericArguments()[0]);
            return m.CreateDelegate<Func<T, CopyContext, T>>();
        }
        return static (v, ctx) => (T)ObjectSlot(v, ctx)!;
    }

    // A field typed object may still hold a scene reference (a fixed argument of a bound call).
    private static bool IsObjectSlot(Type t) => t == typeof(object);

    private static object? ObjectSlot(object? v, CopyContext ctx) => v switch
    {
        HostObject h => ctx.Remap(h),
        IDeepCopyable d => d.CopyFor(ctx),
        _ => v,
    };

    private static T CopyArray<TElement>(T value, CopyContext ctx)
    {
        if (value is not TElement[] src) return value;
        var dst = new TElement[src.Length];
        for (int i = 0; i < src.Length; i++) dst[i] = ValueCopy<TElement>.Copy(src[i], ctx);
        return (T)(object)dst;
    }

    private static T CopyList<TElement>(T value, CopyContext ctx)
    {
        if (value is not List<TElement> src) return value;
        var dst = new List<TElement>(src.Count);
        for (int i = 0; i < src.Count; i++) dst.Add(ValueCopy<TElement>.Copy(src[i], ctx));
        return (T)(object)dst;
    }
}
