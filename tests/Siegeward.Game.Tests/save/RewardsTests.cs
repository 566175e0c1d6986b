/*
 * Pins the arithmetic and equality of rewards, resources and level records. Adding two Rewards
 * adds the gold and merges the resources by type, with the first operand's order leading and new
 * types appended. Resources compare by value, whereas level records compare by identity.
 */
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

public class RewardsTests
{
    /// <summary>
    /// No items give null, not an empty array.
    /// </summary>
    private static Resource[]? R(params (ResourceTypes Type, int Count)[] items) =>
        items.Length == 0 ? null : [.. items.Select(i => new Resource(i.Type, i.Count))];

    /// <summary>
    /// Each row holds the first operand, the second and the expected merge. In the first row Iron 2
    /// and Iron 3 meet in the first operand's Iron slot, and Stone is appended. Repeats within the
    /// second operand are merged as well: Wood 2 with Wood 1 and Wood 4 gives one Wood 7. Two nulls
    /// give an empty list, not null.
    /// </summary>
    public static TheoryData<Resource[]?, Resource[]?, Resource[]> Sums => new()
    {
        { R((ResourceTypes.Wood, 5), (ResourceTypes.Iron, 2)), R((ResourceTypes.Iron, 3), (ResourceTypes.Stone, 1)), R((ResourceTypes.Wood, 5), (ResourceTypes.Iron, 5), (ResourceTypes.Stone, 1))! },
        { null, R((ResourceTypes.Wood, 1)), R((ResourceTypes.Wood, 1))! },
        { null, null, [] },
        { R((ResourceTypes.Wood, 2)), null, R((ResourceTypes.Wood, 2))! },
        { R((ResourceTypes.Wood, 2)), R((ResourceTypes.Wood, 1), (ResourceTypes.Wood, 4)), R((ResourceTypes.Wood, 7))! },
        { R((ResourceTypes.Iron, 1)), R((ResourceTypes.Stone, 2), (ResourceTypes.Stone, 3)), R((ResourceTypes.Iron, 1), (ResourceTypes.Stone, 5))! },

        // The empty resource is no slot to add into: the type is appended instead.
        { [default], R((ResourceTypes.None, 2)), [default, new Resource(ResourceTypes.None, 2)] },
    };

    [Theory]
    [MemberData(nameof(Sums))]
    public void Sum_keeps_the_order_of_the_first_and_adds_each_type_once(Resource[]? a, Resource[]? b, Resource[] expected)
    {
        var sum = new Rewards(3, a) + new Rewards(4, b);
        Assert.Equal(7, sum.Gold);
        Assert.Equal(expected, sum.Resources);
    }

    [Fact]
    public void Sum_never_changes_its_inputs()
    {
        var a = new Rewards(0, R((ResourceTypes.Wood, 1)));
        _ = a + new Rewards(0, R((ResourceTypes.Wood, 2)));
        // The sum needs an array of its own; adding into the first operand's array would turn this
        // 1 into 3.
        Assert.Equal(1, a.Resources![0].Count);
    }

    [Fact]
    public void Resource_adds_counts_and_compares_by_value()
    {
        // The sum takes the left operand's type without comparing types, so Wood 3 plus Iron 4 is
        // Wood 7. Matching the types is up to the caller.
        Assert.Equal(new Resource(ResourceTypes.Wood, 7), new Resource(ResourceTypes.Wood, 3) + new Resource(ResourceTypes.Iron, 4));
        Assert.True(new Resource(ResourceTypes.Wood, 3) == new Resource(ResourceTypes.Wood, 3));
        Assert.True(new Resource(ResourceTypes.Wood, 3) != new Resource(ResourceTypes.Wood, 4));
        Assert.NotEqual(new Resource(ResourceTypes.Wood, 3), new Resource(ResourceTypes.Iron, 3));
        // Equal values must hash alike, or dictionaries and sets would miss them.
        Assert.Equal(new Resource(ResourceTypes.Wood, 3).GetHashCode(), new Resource(ResourceTypes.Wood, 3).GetHashCode());
    }

    [Fact]
    public void Level_records_equal_only_themselves()
    {
        var a = new LevelConfig(0, 1, LevelStatus.Opened, new LevelDifficulty(2, 10, false));
        var b = new LevelConfig(0, 1, LevelStatus.Opened, new LevelDifficulty(2, 10, false));
        // All four values agree and the records still differ. A level read back from storage is
        // therefore not equal to its entry in the list and has to be looked up by its indices.
        Assert.NotEqual(a, b);
        Assert.Equal(a, a);
    }
}
