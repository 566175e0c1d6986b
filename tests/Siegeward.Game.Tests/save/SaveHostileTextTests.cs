/*
 * Feeds the save system texts it cannot use and checks that a new game starts while the old text
 * survives. SaveTestWorld loads each text on construction, and the tests then look at the record,
 * the notice, the log and the place of the backup. Ordinary texts are kept under a key of the
 * settings store, and a very large one goes to a file in the data folder. An earlier backup is
 * never replaced by a later one.
 */
using Siegeward.Game.Save;

namespace Siegeward.Game.Tests.Save;

public class SaveHostileTextTests
{
    private static string Golden => File.ReadAllText(Path.Combine(GoldenFolder(), "new-game.json")).TrimEnd('\n');

    /// <summary>
    /// Each row is a label for failure messages and a text. Apart from the truncated one, the texts
    /// hold nothing usable beside the damage, so new-game values are the right outcome; the
    /// truncated one is cut from a new game's own record.
    /// </summary>
    public static TheoryData<string, string> Texts()
    {
        var golden = Golden;
        return new TheoryData<string, string>
        {
            { "truncated", golden[..(golden.Length / 2)] },
            { "not JSON", "Data? what data" },
            { "a list at the top", "[1,2,3]" },
            { "null at the top", "null" },
            { "a string for a number", """{"Game":{"Coins":{"Value":"lots"}}}""" },
            { "a number too big", """{"Game":{"Coins":{"Value":99999999999999999999}}}""" },
            { "a fraction for a count", """{"Game":{"Diamonds":{"Value":2.5}}}""" },
            { "null for a list", """{"Game":{"Towers":{"Value":null}}}""" },
            { "no towers at all", """{"Game":{"Towers":{"Value":[]}}}""" },
            { "an unknown level status", """{"Game":{"Levels":{"Value":[[{"StageIndex":0,"Number":0,"Status":9}]]}}}""" },
            { "a negative stage index", """{"Game":{"LastLevel":{"Value":{"StageIndex":-4,"Number":0}}}}""" },
            { "an object for a flag", """{"Settings":{"SoundEnabled":{"Value":{"on":true}}}}""" },
            { "a huge array", """{"Game":{"ProjectilesCount":{"Value":[""" + string.Join(",", Enumerable.Repeat("1", 50_000)) + "]}}}" },
            { "deeply nested", """{"Game":{"Coins":{"Value":""" + new string('[', 100_000) + new string(']', 100_000) + "}}}" },
            { "a very long title", """{"Quests":{"Quests":{"Value":[{"Title":""" + "\"" + new string('x', 20_000) + "\"}]}}}" },
        };
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Unreadable_text_starts_a_new_game_and_keeps_the_old_text(string kind, string text)
    {
        using var t = new SaveTestWorld(text);
        var data = t.System.Data!;
        Assert.Equal(1000, data.Game.Coins.Value);
        // The selection must point into the freshly built list.
        Assert.Same(data.Game.Towers.Value[0], data.Game.SelectedTower.Value);
        Assert.Equal(SaveLoadSystem.UnreadableKey, t.System.UnreadableBackupKey);
        Assert.Equal(text, t.Settings.GetString(SaveLoadSystem.UnreadableKey));
        Assert.NotNull(t.System.LoadNotice);
        Assert.Contains(t.Log.Warnings, w => w.Contains("could not be read") && w.Contains(SaveLoadSystem.UnreadableKey));

        // Nothing is written over the old text until the player changes something; then the backup stays.
        t.Host.Step(5);
        Assert.Equal(text, t.StoredText);
        // No step runs between this assignment and the next check, so assigning a value has to
        // write the record at once.
        data.Game.Coins.Value = 1100;
        Assert.Contains("\"Coins\":{\"Value\":1100}", t.StoredText);
        // The first write replaces only the live text; the backup stays as it was.
        Assert.True(text == t.Settings.GetString(SaveLoadSystem.UnreadableKey), kind);
    }

    [Fact]
    public void A_50_MB_text_is_kept_in_a_timestamped_file_of_the_data_folder()
    {
        var dir = Directory.CreateTempSubdirectory("siegeward-save-");
        try
        {
            // The title alone is 50 * 1024 * 1024 letters; the 20,000 of the theory above are
            // already too many to be read.
            var text = """{"Quests":{"Quests":{"Value":[{"Title":""" + "\"" + new string('y', 50 * 1024 * 1024) + "\"}]}}}";
            // Declared inside the try, so the world is disposed before the finally block deletes
            // its folder.
            using var t = new SaveTestWorld(text, dataFolder: dir.FullName);
            Assert.Equal(1000, t.System.Data!.Game.Coins.Value);
            var file = t.System.UnreadableBackupFile;
            Assert.NotNull(file);
            // The name begins with the date of the test world's clock; the rest is left open.
            Assert.StartsWith(Path.Combine(dir.FullName, "save-unreadable-20260101-"), file);
            Assert.Equal(text, File.ReadAllText(file));

            // Too big to copy into the settings store on every write; the file holds it.
            Assert.Null(t.System.UnreadableBackupKey);
            Assert.Contains(file, t.System.LoadNotice);
            Assert.Contains(t.Log.Warnings, w => w.Contains(file));
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void A_second_unreadable_text_does_not_replace_an_earlier_backup()
    {
        var store = Siegeward.Engine.Storage.SettingsStore.InMemory();
        // Both texts go in before the world is built, as if an earlier launch had already made a
        // backup.
        store.SetString(SaveLoadSystem.UnreadableKey, "first broken save");
        store.SetString(SaveLoadSystem.DataKey, "second broken save");
        using var t = new SaveTestWorld(store: store);
        Assert.Equal("first broken save", store.GetString(SaveLoadSystem.UnreadableKey));
        // The first backup has no number, so numbering starts at 2.
        Assert.Equal("Data.unreadable.2", t.System.UnreadableBackupKey);
        Assert.Equal("second broken save", store.GetString("Data.unreadable.2"));
    }

    /// <summary>
    /// CallerFilePath is filled in at compile time, which ties the golden folder to the source
    /// tree.
    /// </summary>
    private static string GoldenFolder([System.Runtime.CompilerServices.CallerFilePath] string source = "") =>
        Path.Combine(Path.GetDirectoryName(source)!, "golden");
}
