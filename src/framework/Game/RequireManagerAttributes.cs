namespace Tallowind.Framework;

/// <summary>Up to five manager types that a class needs, for scene authoring. Nothing reads them while the game runs.</summary>
public abstract class RequiredManagersAttribute(
    Type? requiredManagerType1, Type? requiredManagerType2, Type? requiredManagerType3,
    Type? requiredManagerType4, Type? requiredManagerType5) : Attribute
{
    public Type? requiredManagerType1 = requiredManagerType1;
    public Type? requiredManagerType2 = requiredManagerType2;
    public Type? requiredManagerType3 = requiredManagerType3;
    public Type? requiredManagerType4 = requiredManagerType4;
    public Type? requiredManagerType5 = requiredManagerType5;
}

/// <summary>The scene managers (looked up in the game flow manager) a class needs.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RequireManagerAttribute(
    Type? requiredManagerType1 = null, Type? requiredManagerType2 = null, Type? requiredManagerType3 = null,
    Type? requiredManagerType4 = null, Type? requiredManagerType5 = null)
    : RequiredManagersAttribute(requiredManagerType1, requiredManagerType2, requiredManagerType3, requiredManagerType4, requiredManagerType5);

/// <summary>The persistent managers (looked up in the game instance) a class needs.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class RequirePersistentManagerAttribute(
    Type? requiredManagerType1 = null, Type? requiredManagerType2 = null, Type? requiredManagerType3 = null,
    Type? requiredManagerType4 = null, Type? requiredManagerType5 = null)
    : RequiredManagersAttribute(requiredManagerType1, requiredManagerType2, requiredManagerType3, requiredManagerType4, requiredManagerType5);
