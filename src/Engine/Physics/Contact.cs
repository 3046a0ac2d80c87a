using System.Collections;
using System.Numerics;
using Fallow.Engine.Scene;

namespace Fallow.Engine.Physics;

/// A contact that began or ended between a collider of the receiving object and another collider. A value, with
/// its points in it: hearing one makes nothing.
public readonly struct Contact
{
    internal Contact(Collider own, Collider other, Vector3 relativeVelocity, in ContactPoints points)
    {
        Collider = own; Other = other; RelativeVelocity = relativeVelocity; Points = points;
    }

    /// The receiving side's collider.
    public Collider Collider { get; }
    /// The other collider.
    public Collider Other { get; }
    /// The other collider's rigid body, or null.
    public RigidBody? OtherBody => Other == null ? null : Other.AttachedRigidBody;
    /// The other side's object (its rigid body's object when it has one).
    public SceneObject? OtherObject => Other == null ? null : (OtherBody != null ? OtherBody!.Object : Other.Object);
    /// Velocity of the receiving side minus the other's, as they were just before they met (metres per second).
    public Vector3 RelativeVelocity { get; }
    /// Contact points; each normal points from the other collider towards the receiving one.
    public ContactPoints Points { get; }
}

/// The points of a contact: at most four, as the solver keeps.
public readonly struct ContactPoints : IReadOnlyList<ContactPoint>
{
    readonly ContactPoint p0, p1, p2, p3;

    /// Copies count points from the list, from first on, with their normals turned round when flip is set.
    internal ContactPoints(List<ContactPoint> from, int first, int count, bool flip)
    {
        Count = Math.Min(count, 4);
        p0 = Count > 0 ? Take(from[first], flip) : default;
        p1 = Count > 1 ? Take(from[first + 1], flip) : default;
        p2 = Count > 2 ? Take(from[first + 2], flip) : default;
        p3 = Count > 3 ? Take(from[first + 3], flip) : default;
    }

    static ContactPoint Take(ContactPoint p, bool flip) => flip ? new ContactPoint(p.Point, -p.Normal) : p;

    public int Count { get; }

    public ContactPoint this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return index switch { 0 => p0, 1 => p1, 2 => p2, _ => p3 };
        }
    }

    public Enumerator GetEnumerator() => new(this);
    IEnumerator<ContactPoint> IEnumerable<ContactPoint>.GetEnumerator() => GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public struct Enumerator : IEnumerator<ContactPoint>
    {
        readonly ContactPoints points;
        int index;

        internal Enumerator(ContactPoints points) { this.points = points; index = -1; }

        public readonly ContactPoint Current => points[index];
        readonly object IEnumerator.Current => Current;
        public bool MoveNext() => ++index < points.Count;
        public void Reset() => index = -1;
        public readonly void Dispose() { }
    }
}
