namespace Engine.Physics2D;

/// <summary>One point where two colliders touch, seen from the collider that receives the callback.</summary>
public struct ContactPoint2D
{
    /// <summary>The touching point in world space.</summary>
    public Vector2 point { get; internal set; }

    /// <summary>The surface normal at the point, pointing from the other collider towards this one.</summary>
    public Vector2 normal { get; internal set; }

    /// <summary>The other body's velocity at the point less this body's, as they were going into the step.</summary>
    public Vector2 relativeVelocity { get; internal set; }

    public float normalImpulse { get; internal set; }

    public float tangentImpulse { get; internal set; }

    /// <summary>The other collider.</summary>
    public Collider2D collider { get; internal set; }

    /// <summary>This collider.</summary>
    public Collider2D otherCollider { get; internal set; }

    public Rigidbody2D? rigidbody { get; internal set; }

    public Rigidbody2D? otherRigidbody { get; internal set; }
}

/// <summary>
/// What a collision callback is told: the other collider and body, and the contact points. The record, and its
/// <see cref="contacts"/> array, are lent for the callback only: each side of a pair of colliders has one record
/// that the engine refills at every later step (enter, stay and exit alike), and once the pair has parted it is
/// handed to another pair; the contacts array is shared by every record with that many points. Copy out what
/// must outlive the callback (a point, the other collider, the velocity).
/// </summary>
public sealed class Collision2D
{
    internal Collision2D() { }

    internal void Refill(Collider2D collider, Collider2D otherCollider, Vector2 relativeVelocity, ContactPoint2D[] contacts)
    {
        this.collider = collider;
        this.otherCollider = otherCollider;
        rigidbody = collider.attachedBody;
        otherRigidbody = otherCollider.attachedBody;
        this.relativeVelocity = relativeVelocity;
        this.contacts = contacts;
    }

    /// <summary>Lets go of the colliders and bodies of a pair that has parted, so a kept record holds none of them alive.</summary>
    internal void Release()
    {
        collider = null!;
        otherCollider = null!;
        rigidbody = null;
        otherRigidbody = null;
        contacts = [];
    }

    /// <summary>The other collider (the one this object ran into).</summary>
    public Collider2D collider { get; private set; } = null!;

    /// <summary>This object's collider.</summary>
    public Collider2D otherCollider { get; private set; } = null!;

    public Rigidbody2D? rigidbody { get; private set; }

    public Rigidbody2D? otherRigidbody { get; private set; }

    public SceneObject sceneObject => collider.sceneObject;

    public Transform transform => collider.transform;

    /// <summary>The other body's velocity less this body's going into the step (the speed of the impact).</summary>
    public Vector2 relativeVelocity { get; private set; }

    /// <summary>The contact points (empty once the colliders have parted).</summary>
    public ContactPoint2D[] contacts { get; private set; } = [];

    public int contactCount => contacts.Length;

    public ContactPoint2D GetContact(int index) => contacts[index];

    /// <summary>Copies up to <c>contacts.Length</c> points into <paramref name="results"/>; returns how many.</summary>
    public int GetContacts(ContactPoint2D[] results)
    {
        var n = Math.Min(results.Length, contacts.Length);
        Array.Copy(contacts, results, n);
        return n;
    }

    public int GetContacts(List<ContactPoint2D> results)
    {
        results.Clear();
        results.AddRange(contacts);
        return contacts.Length;
    }
}
