using Siegeward.Engine.Storage;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

/// <summary>Texts that read cleanly but could not be played: each is mended after reading, with one warning per repair.</summary>
public class SaveRepairTests
{
    private const string FirstLevel = """{"StageIndex":0,"Number":0,"Status":1,"Difficulty":{"MaxEnemyPower":2,"PowerReserve":20,"BossLevel":false}}""";

    public static TheoryData<string, string, Action<SaveLoadData>> Unplayable => new()
    {
        {
            // Before: the map showed 0 arrows and "Out of ammunition", and the bad index was written back.
            "a tower index that is not its position", """{"Game":{"Towers":{"Value":[{"Index":2},{"Index":1},{"Index":0}]}}}""",
            d => Assert.Equal([0, 1, 2], d.Game.Towers.Value.Select(t => t.Index))
        },
        {
            // Before: every level stayed locked.
            "the first level without a status", """{"Game":{"Levels":{"Value":[[{"StageIndex":0,"Number":0,"Difficulty":{"MaxEnemyPower":2,"PowerReserve":20}}]]}}}""",
            d => Assert.Equal(LevelStatus.Opened, d.Game.Levels.Value[0]![0].Status)
        },
        {
            "an empty ammunition list", """{"Game":{"ProjectilesCount":{"Value":[]}}}""",
            d => Assert.Equal(Enumerable.Repeat(GameData.StartProjectileCount, SaveTestWorld.Design.Projectiles.Length), d.Game.ProjectilesCount.Value)
        },
        {
            // Before: the spawner threw "Tried get enemy config with 0 power" and the level sat at 0 %.
            "a level of negative power", """{"Game":{"Levels":{"Value":[[""" + FirstLevel.Replace("\"MaxEnemyPower\":2", "\"MaxEnemyPower\":-1") + "]]}}}",
            d => Assert.True(d.Game.Levels.Value[0]![0].Difficulty.MaxEnemyPower >= 1)
        },
        {
            "a level without a difficulty", """{"Game":{"Levels":{"Value":[[{"StageIndex":0,"Number":0,"Status":2},{"StageIndex":0,"Number":1,"Status":1}]]}}}""",
            d => Assert.All(d.Game.Levels.Value[0]!, l => Assert.True(l.Difficulty.MaxEnemyPower >= 1 && l.Difficulty.PowerReserve >= 1))
        },
        {
            // Before: an exception on every arrow hit.
            "a defender damage of -1", """{"Game":{"Defenders":{"Value":[{"Stats":{"health":10,"damage":-1,"shootDistance":0},"Index":0,"IsPurchased":true}]}}}""",
            d => Assert.Equal(SaveTestWorld.Design.Defenders[0].Stats.BasicDamage, d.Game.Defenders.Value[0].Stats.BasicDamage)
        },
        {
            "negative coins", """{"Game":{"Coins":{"Value":-500}}}""",
            d => Assert.Equal(0, d.Game.Coins.Value)
        },
        {
            // Before: the forge's start threw "The save has no stock of Iron, which a recipe uses" and stayed empty.
            "a resource list without iron", """{"Game":{"Resources":{"Value":[{"Type":1,"Count":10},{"Type":3,"Count":7}]}}}""",
            d => Assert.Equal([(ResourceTypes.Wood, 10), (ResourceTypes.Iron, 0), (ResourceTypes.Stone, 7)], d.Game.Resources.Value.Select(r => (r.Type, r.Count)).OrderBy(r => r.Type))
        },
    };

    [Theory]
    [MemberData(nameof(Unplayable))]
    public void An_unplayable_record_is_repaired_after_reading_with_a_warning_and_the_original_kept(string what, string text, Action<SaveLoadData> check)
    {
        using var t = new SaveTestWorld(text);
        check(t.System.Data!);
        Assert.True(t.Log.Warnings.Any(w => w.Contains("repaired")), what);
        Assert.Equal(text, t.Settings.GetString(t.System.UnreadableBackupKey!));
    }

    [Fact]
    public void A_clean_record_needs_no_repair()
    {
        string clean;
        using (var fresh = new SaveTestWorld())
        {
            clean = SaveJsonWriter.Write(fresh.System.Data!);
        }

        using var t = new SaveTestWorld(clean);
        Assert.DoesNotContain(t.Log.Warnings, w => w.Contains("repaired"));
        Assert.Null(t.System.UnreadableBackupKey);
    }

    [Fact]
    public void A_level_stored_with_negative_power_is_played()
    {
        var store = SettingsStore.InMemory();
        store.SetString(SaveLoadSystem.DataKey, """{"Game":{"Levels":{"Value":[[""" + FirstLevel.Replace("\"MaxEnemyPower\":2", "\"MaxEnemyPower\":-1") + "]]}}}");
        using var bed = new HudBed(store);
        bed.Host.Step(600);
        Assert.NotEmpty(bed.Spawner.Spawned);
    }
}
