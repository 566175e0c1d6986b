namespace Siegeward.Game.Save;

/// <summary>Loot: gold and resources. The HUD sums the rewards of every killed enemy.</summary>
public struct Rewards
{
    public int Gold;

    /// <summary>Normally one entry per type; may be null.</summary>
    public Resource[]? Resources;

    public Rewards(int gold, Resource[]? resources)
    {
        Gold = gold;
        Resources = resources;
    }

    /// <summary>
    /// Keeps the order of <paramref name="a"/>, adds each type of <paramref name="b"/> into the first entry
    /// of that type and appends types only <paramref name="b"/> has, in its order. Never shares an array with its inputs.
    /// </summary>
    public static Rewards operator +(Rewards a, Rewards b)
    {
        List<Resource> work;
        if (a.Resources != null)
        {
            work = [.. a.Resources];
            if (b.Resources != null)
            {
                foreach (var r in b.Resources)
                {
                    var found = work.FindIndex(w => w.Type == r.Type);

                    // The empty resource is no slot to add into.
                    if (found >= 0 && work[found] != default)
                    {
                        work[found] = new Resource(r.Type, work[found].Count + r.Count);
                    }
                    else
                    {
                        work.Add(r);
                    }
                }
            }
        }
        else
        {
            work = b.Resources != null ? [.. b.Resources] : [];
        }

        return new Rewards(a.Gold + b.Gold, [.. work]);
    }

    public override readonly string ToString() =>
        Resources == null ? $"{Gold} gold" : $"{Gold} gold, {string.Join(", ", Resources)}";
}
