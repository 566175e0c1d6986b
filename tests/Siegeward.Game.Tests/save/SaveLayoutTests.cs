/*
 * Fixes the exact text of a saved record, so that a change of layout cannot slip in unnoticed. New
 * records are written and compared with literal text and a golden file. A changed record is then
 * written, read by a second world and written again, and the two texts must agree.
 */
using System.Runtime.CompilerServices;
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

public class SaveLayoutTests
{
    /// <summary>
    /// Finds the golden file beside this source file, whose path the compiler supplies.
    /// </summary>
    private static string GoldenPath([CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "golden", "new-game.json");

    [Fact]
    public void A_new_games_settings_and_quests_are_written_exactly_as_stored_files_have_them()
    {
        using var t = new SaveTestWorld();
        var data = t.System.Data!;
        // The whole string is compared, so member order, Value wrappers and the absence of spaces
        // all count.
        Assert.Equal(
            """{"SoundEnabled":{"Value":true},"MusicEnabled":{"Value":true},"AdsEnabled":{"Value":true},"VibrationEnabled":{"Value":true}}""",
            SaveJsonWriter.Write(data.Settings));
        Assert.Equal("""{"CooldownTime":{"Value":0},"Quests":{"Value":[]}}""", SaveJsonWriter.Write(data.Quests));
    }

    [Fact]
    public void A_new_games_whole_record_matches_the_golden_file()
    {
        // Checked by hand against the stored layout: member order, Value wrappers, both cases of stat members.
        using var t = new SaveTestWorld(design: SaveTestWorld.SmallDesign());
        // The final newline belongs to the file only; the writer ends its text without one. The
        // golden file goes with SmallDesign, so a change there needs a new golden file.
        var golden = File.ReadAllText(GoldenPath()).TrimEnd('\n');
        Assert.Equal(golden, SaveJsonWriter.Write(t.System.Data!));
    }

    [Fact]
    public void Reading_a_written_record_gives_an_equal_record()
    {
        string text;
        // The first world is disposed before the second exists, so only the text carries the state
        // across.
        using (var first = new SaveTestWorld())
        {
            var g = first.System.Data!.Game;
            g.Levels.Value.Add([new LevelConfig(0, 0, LevelStatus.Completed, new LevelDifficulty(1, 8, false)), new LevelConfig(0, 1, LevelStatus.Opened, new LevelDifficulty(2, 12, true))]);
            g.LastLevel.Value = g.Levels.Value[0]![1];
            // The values differ from those of a new game, whose coins are 1000; a member lost in
            // reading would otherwise fall back to its default and look right.
            g.Coins.Value = 1234;
            g.Towers.Value[1].IsPurchased = true;
            g.Towers.Value[1].Stats.ExtraDamage = 2;
            g.Towers.Value[1].Stats.LevelProgress = 2;
            // A new game selects tower 0, so choosing tower 1 makes a lost selection visible.
            g.SelectedTower.Value = g.Towers.Value[1];
            g.Defenders.Value[0].Stats.ExtraDistance = 1;
            g.ProjectilesCount.Value[2] = 7;
            first.System.Data!.Settings.MusicEnabled.Value = false;
            first.System.Data!.Quests.CooldownTime.Value = 1_767_268_800;
            first.System.Data!.Quests.Quests.Value.Add(new DailyQuest
            {
                State = QuestStates.Completed, Type = QuestTypes.Kill, TargetType = KillTargets.Archer, Title = "Kill 12 Archer Zombie",
                TimeLeft = 1_767_268_800, Reward = 200, RewardType = CurrencyTypes.Coins, Progress = 12, TargetAmount = 12,
            });
            text = SaveJsonWriter.Write(first.System.Data!);
        }

        using var second = new SaveTestWorld(text);
        var data = second.System.Data!;
        // Comparing texts covers every written member at once. A member that the writer left out
        // would be missing from both, so some values are also checked directly below.
        Assert.Equal(text, SaveJsonWriter.Write(data));
        Assert.Equal(1234, data.Game.Coins.Value);
        // After reading, the selection must again be the list's own object; a copy would take
        // upgrades that the list never sees.
        Assert.Same(data.Game.Towers.Value[1], data.Game.SelectedTower.Value);
        Assert.Equal(12, data.Game.LastLevel.Value!.Difficulty.PowerReserve);
        Assert.Equal("Kill 12 Archer Zombie", data.Quests.Quests.Value.Single().Title);
        Assert.False(data.Settings.MusicEnabled.Value);
    }
}
