using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tallowind.Platform.Physics;

/// <summary>One point of a contact, in world space. <see cref="Normal"/> points from the other collider towards this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

[InlineArray(Collision.MaxContacts)]
internal struct ContactPointBuffer
{
    private ContactPoint element;
}

/// <summary>
/// A solid contact as one of its two colliders sees it: the other collider, its object and rigid
/// body, the total impulse of the step that pushed this side, and up to four contact points. The
/// record is a copy: it stays valid after the callback, and later steps do not change it.
/// </summary>
public readonly struct Collision
{
    public const int MaxContacts = 4;

    private readonly ContactPointBuffer points;

    internal Collision(Collider thisCollider, Collider other, RigidBody? otherBody, Vector3 impulse, ReadOnlySpan<ContactPoint> contacts)
    {
        ThisCollider = thisCollider;
        Collider = other;
        RigidBody = otherBody;
        Impulse = impulse;
        ContactCount = Math.Min(contacts.Length, MaxContacts);
        for (int i = 0; i < ContactCount; i++) points[i] = contacts[i];
    }

    /// <summary>The collider of the receiving side.</summary>
    public Collider ThisCollider { get; }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    /// <summary>The other collider's object.</summary>
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigid body; null when the other collider is static.</summary>
    public RigidBody? RigidBody { get; }

    /// <summary>
    /// The total impulse of the last physics step on this side, in newton seconds. Contacts that
    /// involve no dynamic body, and exits, report zero.
    /// </summary>
    public Vector3 Impulse { get; }

    public int ContactCount { get; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)ContactCount)
            throw new ArgumentOutOfRangeException(nameof(index), $"The contact has {ContactCount} points; {index} is outside them.");
        return points[index];
    }

    /// <summary>Copies the points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetContacts(Span<ContactPoint> into)
    {
        int n = Math.Min(into.Length, ContactCount);
        for (int i = 0; i < n; i++) into[i] = points[i];
        return n;
    }
}
