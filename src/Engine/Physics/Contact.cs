namespace Branchline.Engine;

/// <summary>Two registered colliders by their registration numbers, the lower first.</summary>
internal readonly struct PairKey : IEquatable<PairKey>
{
    public PairKey(int a, int b)
    {
        Low = Math.Min(a, b);
        High = Math.Max(a, b);
    }

    public int Low { get; }

    public int High { get; }

    public bool Equals(PairKey other) => Low == other.Low && High == other.High;

    public override bool Equals(object? obj) => obj is PairKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Low, High);
}

/// <summary>
/// One overlapping pair found in a step, as it will be delivered. The bodies are those the
/// pair was found with, so hooks that change the hierarchy do not change who hears of it.
/// </summary>
internal readonly struct Contact : IComparable<Contact>
{
    public Contact(BoxCollider a, BoxCollider b, bool entered)
    {
        if (a.Id > b.Id)
            (a, b) = (b, a);
        First = a;
        FirstBody = a.ResolvedBody;
        Second = b;
        SecondBody = b.ResolvedBody;
        Entered = entered;
    }

    /// <summary>The collider registered first.</summary>
    public BoxCollider First { get; }

    public RigidBody? FirstBody { get; }

    public BoxCollider Second { get; }

    public RigidBody? SecondBody { get; }

    /// <summary>True in the first step of the contact.</summary>
    public bool Entered { get; }

    // Registration order; a pair occurs once per step, so no two contacts compare equal.
    public int CompareTo(Contact other)
    {
        var c = First.Id.CompareTo(other.First.Id);
        return c != 0 ? c : Second.Id.CompareTo(other.Second.Id);
    }
}

/// <summary>A query hit, sortable by registration order without a comparer object.</summary>
internal readonly record struct Hit(int Id, BoxCollider Collider) : IComparable<Hit>
{
    public int CompareTo(Hit other) => Id.CompareTo(other.Id);
}
