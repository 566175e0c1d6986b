/*
 * Checks when StoredValue announces a change, which depends on the kind of value. Plain values are
 * compared by content, lists by identity, and an array is announced on every assignment. The last
 * test covers the value a StoredValue starts with when none is given.
 */
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

public class StoredValueTests
{
    [Fact]
    public void Equal_values_are_ignored_and_other_values_announced_once()
    {
        var coins = new StoredValue<int>(1000);
        var events = new List<int>();
        coins.OnValueChanged += events.Add;
        coins.Value = 1000;
        Assert.Empty(events);
        coins.Value = 1200;
        Assert.Equal([1200], events);
    }

    [Fact]
    public void The_same_array_is_announced_again_after_an_element_change()
    {
        var stock = new int[] { 50, 50 };
        var stored = new StoredValue<int[]>(stock);
        var events = 0;
        stored.OnValueChanged += _ => events++;
        stock[0] = 49;
        stored.Value = stock;
        // The element was changed in place, so old and new value are the same array and a
        // comparison could not reveal it. Both assignments are therefore announced, even this one
        // with nothing changed in between.
        stored.Value = stock;
        Assert.Equal(2, events);
    }

    [Fact]
    public void Lists_and_records_compare_by_identity()
    {
        var list = new List<DailyQuest> { new() };
        var stored = new StoredValue<List<DailyQuest>>(list);
        var events = 0;
        stored.OnValueChanged += _ => events++;
        stored.Value = list;
        Assert.Equal(0, events);
        // The copy holds the same quest but is another list, and that alone counts as a change.
        stored.Value = [.. list];
        Assert.Equal(1, events);
    }

    [Fact]
    public void Default_construction_gives_fresh_defaults()
    {
        Assert.False(new StoredValue<bool>().Value);
        Assert.Equal(0L, new StoredValue<long>().Value);
        var a = new StoredValue<List<DailyQuest>>().Value;
        Assert.NotNull(a);
        // Each instance gets its own list; a shared one would let quests leak from one save into
        // another.
        Assert.NotSame(a, new StoredValue<List<DailyQuest>>().Value);
        // Unlike a list, a level starts as null, which stands for no last level.
        Assert.Null(new StoredValue<LevelConfig?>().Value);
    }
}
