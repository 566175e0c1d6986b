/*
 * Checks that loading recovers a save piece by piece. Each bad text carries one damaged member and
 * a good one beside it; the good one must be read, the bad one must fall back to its default, and
 * the player must be told. The later tests follow the kept text: repeated launches share one
 * backup file, and a huge text leaves the settings store once its file exists.
 */
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

/// <summary>One member that cannot be read costs that member only, and the text as it was is kept.</summary>
public class SaveMemberByMemberTests
{
    /// <summary>
    /// The good neighbour in the rows below. A new game has 10 diamonds, so 42 can only come from
    /// the text.
    /// </summary>
    private const string Kept = "\"Diamonds\":{\"Value\":42}";

    /// <summary>A bad member beside a good one: before, any of these started a new game and lost the 42 diamonds.</summary>
    public static TheoryData<string, string, string> BadMembers => new()
    {
        { "Game.Coins", "null for a number", """{"Game":{"Coins":{"Value":null},""" + Kept + "}}" },
        { "Game.Towers", "no towers", """{"Game":{"Towers":{"Value":[]},""" + Kept + "}}" },
        { "Game.Resources", "an unknown resource", """{"Game":{"Resources":{"Value":[{"Type":77,"Count":3}]},""" + Kept + "}}" },
        { "Game.Levels", "an unknown level status", """{"Game":{"Levels":{"Value":[[{"StageIndex":0,"Number":0,"Status":9}]]},""" + Kept + "}}" },
        { "Game.LastLevel", "a negative stage", """{"Game":{"LastLevel":{"Value":{"StageIndex":-4,"Number":0}},""" + Kept + "}}" },
        { "Game.ProjectilesCount", "a string in the stock", """{"Game":{"ProjectilesCount":{"Value":["many"]},""" + Kept + "}}" },
        { "Settings.SoundEnabled", "an object for a flag", """{"Settings":{"SoundEnabled":{"Value":{"on":true}}},"Game":{""" + Kept + "}}" },
        { "Quests.Quests", "a lone surrogate in a quest title", """{"Quests":{"Quests":{"Value":[{"Title":"Kill \ud800 zombies"}]}},"Game":{""" + Kept + "}}" },
        { "Game", "a lone surrogate in a member name", """{"Game":{"Co\udc00ins":{"Value":5},""" + Kept + "}}" },
        { "Quests", "quests that are not an object", """{"Quests":12,"Game":{""" + Kept + "}}" },
    };

    /// <summary>
    /// The named member is the smallest part that could be blamed. In the last two rows that is a
    /// whole section, because a broken name matches no member and a bare 12 has none; the diamonds
    /// must come through even when the section blamed is Game itself.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadMembers))]
    public void A_bad_member_keeps_its_default_with_a_warning_naming_it_and_the_rest_is_read(string member, string what, string text)
    {
        using var t = new SaveTestWorld(text);
        var data = t.System.Data!;

        Assert.True(data.Game.Diamonds.Value == 42, what);
        // A game without towers could not be played, so the default list has to stand in when the
        // text's own is empty.
        Assert.NotEmpty(data.Game.Towers.Value);
        Assert.Same(data.Game.Towers.Value[0], data.Game.SelectedTower.Value);
        Assert.Contains(t.Log.Warnings, w => w.Contains(member, StringComparison.Ordinal));
        // The player's notice names the member as well as the log.
        Assert.Contains(member, t.System.LoadNotice);

        // The text as it was is kept aside, byte for byte.
        Assert.Equal(text, t.Settings.GetString(t.System.UnreadableBackupKey!));
    }

    [Fact]
    public void A_lone_surrogate_anywhere_in_the_text_still_gives_a_start_menu_with_buttons()
    {
        // Before: creating the save system threw, and the start menu came up without a single button.
        var store = Engine.Storage.SettingsStore.InMemory();
        // The escape is valid JSON syntax but only half of a surrogate pair, so it stands for no
        // character. The coins come after it in the text and must still be read as 7, not the
        // default 1000.
        store.SetString(SaveLoadSystem.DataKey, """{"Quests":{"Quests":{"Value":[{"Title":"\ud800"}]}},"Game":{"Coins":{"Value":7}}}""");
        using var f = new GameFixture(settings: store);

        Assert.Equal(7, SLS.Data.Game.Coins.Value);
        var start = (Ui.Menus.StartMenuUI)MenuTestKit.Menus.StartUI!;
        Assert.True(start.PlayBtn!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_same_unreadable_text_kept_on_every_launch_makes_one_file_only()
    {
        var dir = Directory.CreateTempSubdirectory("siegeward-save-");
        try
        {
            // Three launches load the same text with the same data folder. Each world is disposed
            // at the end of its round, so only the folder remembers the earlier launches.
            for (var launch = 0; launch < 3; launch++)
            {
                using var t = new SaveTestWorld("{ not a save", dataFolder: dir.FullName);
                t.World.Clock = new Engine.Services.FakeClock(new DateTime(2026, 1, 1, 12, launch, 0, DateTimeKind.Utc));
            }

            // The pattern matches backup files of any time, so a second copy under another
            // timestamp would fail here.
            Assert.Single(Directory.GetFiles(dir.FullName, "save-unreadable-*.json"));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_huge_text_leaves_the_live_store_once_kept_in_its_file()
    {
        var dir = Directory.CreateTempSubdirectory("siegeward-save-");
        try
        {
            // The title is 5 * 1024 * 1024 letters, again too long to be read.
            var text = """{"Quests":{"Quests":{"Value":[{"Title":""" + "\"" + new string('y', 5 * 1024 * 1024) + "\"}]}}}";
            using var t = new SaveTestWorld(text, dataFolder: dir.FullName);

            // The file must hold the complete text, because the store no longer does.
            Assert.Equal(text, File.ReadAllText(t.System.UnreadableBackupFile!));
            // Here the store is rewritten without any change by the player, unlike with a small
            // unreadable text, which stays until the first change. The coins below show that a
            // usable record took its place.
            Assert.True(t.StoredText.Length < 100_000, $"{t.StoredText.Length} characters still in the store");
            Assert.Contains("\"Coins\"", t.StoredText);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }
}
