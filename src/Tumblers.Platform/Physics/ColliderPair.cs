/*
 * Gives two colliders one key whichever way round they are reported, so that PhysicsWorld can
 * count contacts per pair in dictionaries and merge sorted overlap lists.
 */
namespace Tumblers.Platform.Physics;

/// <summary>Two colliders, the one that joined the world first as <see cref="A"/>; ordered by their join order.</summary>
internal readonly struct ColliderPair : IEquatable<ColliderPair>, IComparable<ColliderPair>
{
    public ColliderPair(Collider first, Collider second)
    {
        // Joining with Ids 7 and 3 gives A = 3 and B = 7 in either argument order; without this
        // swap one pair could be stored twice.
        if (first.Id <= second.Id)
        {
            A = first;
            B = second;
        }
        else
        {
            A = second;
            B = first;
        }
    }

    public Collider A { get; }

    public Collider B { get; }

    public bool Involves(Collider collider) => ReferenceEquals(A, collider) || ReferenceEquals(B, collider);

    public int CompareTo(ColliderPair other)
    {
        var byA = A.Id.CompareTo(other.A.Id);
        return byA != 0 ? byA : B.Id.CompareTo(other.B.Id);
    }

    public bool Equals(ColliderPair other) => ReferenceEquals(A, other.A) && ReferenceEquals(B, other.B);

    public override bool Equals(object? obj) => obj is ColliderPair other && Equals(other);

    /// <summary>
    /// Needs a filled pair: in a default one A and B are null, which Equals accepts but this and
    /// CompareTo do not.
    /// </summary>
    public override int GetHashCode() => HashCode.Combine(A.Id, B.Id);
}
