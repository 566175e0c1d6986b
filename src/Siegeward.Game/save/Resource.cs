namespace Siegeward.Game.Save;

/// <summary>An amount of one resource. Compared by value, so lists of resources find entries by type and count.</summary>
public struct Resource : IEquatable<Resource>
{
    public ResourceTypes Type;
    public int Count;

    public Resource(ResourceTypes type, int count)
    {
        Type = type;
        Count = count;
    }

    /// <summary>Adds the counts and keeps the type of <paramref name="a"/>; callers add like to like.</summary>
    public static Resource operator +(Resource a, Resource b) => new(a.Type, a.Count + b.Count);

    public static bool operator ==(Resource a, Resource b) => a.Equals(b);

    public static bool operator !=(Resource a, Resource b) => !a.Equals(b);

    public readonly bool Equals(Resource other) => Type == other.Type && Count == other.Count;

    public override readonly bool Equals(object? obj) => obj is Resource other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(Type, Count);

    public override readonly string ToString() => $"{Type} {Count}";
}
