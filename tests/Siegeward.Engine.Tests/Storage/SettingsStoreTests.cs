/*
 * Checks the everyday behaviour of SettingsStore: typed values, deletion, the backup, and a start
 * from missing or unusable files. The round-trip tests save and then open a second store on the
 * same path, so what they compare came from the file and not from memory. Others put bad content
 * or an obstacle in place and look at MovedAsidePath, IsDirty and the captured log. Tests that
 * plant something create the folder themselves; the rest leave that to Save.
 */
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;

namespace Siegeward.Engine.Tests;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeward-settings-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    private string PathOf(string name) => Path.Combine(_dir, name);

    [Fact]
    public void Values_round_trip_through_the_file_with_types_kept_apart()
    {
        var path = PathOf("settings.json");
        var store = SettingsStore.Open(path);
        store.SetInt("CountLauchGame", 3);
        // In the stored text the \n is a backslash and an n, not a line break; both must survive
        // the file's own escaping, as must the quotes and the ü.
        store.SetString("Data", "{\"quoted\":\"ü\\n\"}");
        // The lowest int, -2147483648, whose digits without the sign do not fit an int.
        store.SetInt("negative", int.MinValue);
        Assert.True(store.IsDirty);
        Assert.True(store.Save());
        Assert.False(store.IsDirty);

        var again = SettingsStore.Open(path);
        Assert.Equal(3, again.GetInt("CountLauchGame"));
        Assert.Equal("{\"quoted\":\"ü\\n\"}", again.GetString("Data"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        // Asking for the wrong type gives the caller's fallback, as for a missing key, and neither
        // throws nor converts.
        Assert.Equal(7, again.GetInt("Data", 7));
        Assert.Equal("fallback", again.GetString("CountLauchGame", "fallback"));
        Assert.False(again.HasKey("missing"));
        // With no fallback given a missing number reads as 0, so only HasKey tells it from a
        // stored 0.
        Assert.Equal(0, again.GetInt("missing"));
    }

    [Fact]
    public void Deleted_keys_stay_deleted_after_reopening()
    {
        var path = PathOf("settings.json");
        var store = SettingsStore.Open(path);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Save();
        // The key has already reached the file, so a save that merged into the old content instead
        // of replacing it would bring it back. The other key must stay although it is not set
        // again.
        store.DeleteKey("a");
        store.Save();
        var again = SettingsStore.Open(path);
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
    }

    [Fact]
    public void A_save_replaces_the_file_and_keeps_the_previous_one_as_bak()
    {
        var path = PathOf("settings.json");
        var store = SettingsStore.Open(path);
        store.SetInt("v", 1);
        store.Save();
        store.SetInt("v", 2);
        store.Save();

        Assert.Equal(2, SettingsStore.Open(path).GetInt("v"));
        // The backup has the same format and can be opened as a store itself; it holds the 1 of
        // the first save.
        Assert.Equal(1, SettingsStore.Open(path + ".bak").GetInt("v"));
        Assert.Empty(Directory.GetFiles(_dir, "*.tmp"));
    }

    [Fact]
    public void A_missing_data_folder_is_created_on_save()
    {
        // Three levels are missing here: the test folder itself and two below it.
        var path = Path.Combine(_dir, "deep", "er", "settings.json");
        var store = SettingsStore.Open(path);
        Assert.Empty(store.Keys);
        store.SetInt("x", 5);
        Assert.True(store.Save());
        Assert.Equal(5, SettingsStore.Open(path).GetInt("x"));
    }

    /// <summary>
    /// Broken syntax, an empty file, and two texts that are valid JSON but have an array or a
    /// string at the root where an object is needed.
    /// </summary>
    [Theory]
    [InlineData("{ this is not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\"just a string\"")]
    public void A_corrupt_file_is_moved_aside_with_a_warning_and_a_fresh_store_starts(string content)
    {
        Directory.CreateDirectory(_dir);
        var path = PathOf("settings.json");
        File.WriteAllText(path, content);
        using var capture = Log.Capture();

        var store = SettingsStore.Open(path);
        Assert.Empty(store.Keys);
        Assert.NotNull(store.MovedAsidePath);
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
        // Moved, not copied: the path is free for the new store's first save.
        Assert.False(File.Exists(path));
        Assert.Contains(capture.Warnings, w => w.Contains(store.MovedAsidePath!));

        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        Assert.Equal(1, SettingsStore.Open(path).GetInt("fresh"));
        Assert.Equal(content, File.ReadAllText(store.MovedAsidePath!));
    }

    [Fact]
    public void Wrongly_typed_entries_are_skipped_and_the_rest_kept()
    {
        Directory.CreateDirectory(_dir);
        var path = PathOf("settings.json");
        // Three entries fail, each in its own way: a number under strings, 99999999999 above the
        // int maximum of 2147483647, and text under ints.
        File.WriteAllText(path, "{\"strings\":{\"ok\":\"yes\",\"bad\":5},\"ints\":{\"n\":4,\"big\":99999999999,\"s\":\"x\"}}");
        var store = SettingsStore.Open(path);
        // One bad entry does not condemn the file, so it is not moved aside.
        Assert.Null(store.MovedAsidePath);
        Assert.Equal("yes", store.GetString("ok"));
        Assert.Equal(4, store.GetInt("n"));
        Assert.False(store.HasKey("bad"));
        Assert.False(store.HasKey("big"));
        Assert.False(store.HasKey("s"));
    }

    [Fact]
    public void A_huge_file_is_rejected_unread_and_moved_aside()
    {
        Directory.CreateDirectory(_dir);
        var path = PathOf("settings.json");
        // One byte over the limit is the smallest size to be refused. The block closes the stream
        // before Open, which has to move the file.
        using (var f = new FileStream(path, FileMode.Create))
        {
            // Sparse on most file systems: costs no real disk.
            f.SetLength(SettingsStore.MaxFileBytes + 1);
        }

        using var capture = Log.Capture();
        var store = SettingsStore.Open(path);
        Assert.Empty(store.Keys);
        Assert.NotNull(store.MovedAsidePath);
        // The content is no store either, so being moved aside does not show that size was the
        // reason; the warning has to mention bytes.
        Assert.Contains(capture.Warnings, w => w.Contains("bytes"));
        File.Delete(store.MovedAsidePath!);
    }

    [Fact]
    public void A_failing_disk_is_reported_once_and_the_values_stay_for_the_next_try()
    {
        Directory.CreateDirectory(_dir);

        // A directory where the file should be makes every write fail.
        var path = PathOf("settings.json");
        var store = SettingsStore.Open(path);
        var temp = DurableFile.TempPathFor(path);
        // The folder sits on the temporary file's name, so a write fails before the settings file
        // is touched.
        Directory.CreateDirectory(temp);
        store.SetInt("coins", 10);
        using var capture = Log.Capture();
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.False(store.Save());
        Assert.True(store.IsDirty);
        // Three failed saves leave one error, so a save retried during play does not flood the
        // log.
        Assert.Single(capture.Errors);

        Directory.Delete(temp);
        // Nothing is set again: the 10 is written because the failed saves left the store dirty.
        Assert.True(store.Save());
        Assert.Equal(10, SettingsStore.Open(path).GetInt("coins"));
    }

    [Fact]
    public void An_in_memory_store_saves_without_a_file()
    {
        var store = SettingsStore.InMemory();
        store.SetString("k", "v");
        // Saving without a path counts as success, so callers need not ask which kind of store
        // they hold.
        Assert.True(store.Save());
        Assert.Null(store.FilePath);
        Assert.Equal("v", store.GetString("k"));
    }
}
