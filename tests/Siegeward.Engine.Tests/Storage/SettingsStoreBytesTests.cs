/*
 * Feeds SettingsStore values as text and as UTF-8 bytes, then compares what lands on disk. The
 * first test runs both setters through Write, which gives each variant its own subfolder, so the
 * two files can be compared byte for byte. The others check replacement, key removal, the backup,
 * a vanished folder and a blocked temporary file. The folder is only named at first, so the tests
 * that write rely on Save to create it.
 */
using System.Text;
using Siegeward.Engine.Storage;

namespace Siegeward.Engine.Tests;

/// <summary>
/// A string given to the store as UTF-8 bytes (the save, written every shot) must make the very file its
/// text would, and the bytes-first write path must keep every promise of a durable write.
/// </summary>
public sealed class SettingsStoreBytesTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeward-bytes-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            // The in-memory test makes no folder; the DirectoryNotFoundException this then throws
            // is an IOException and is swallowed below.
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Texts where escaping or encoding could part the two paths: nothing at all, quotes and HTML
    /// signs, a line separator and control characters, and characters beyond U+FFFF, which take two
    /// chars in a string but four bytes in UTF-8.
    /// </summary>
    public static TheoryData<string> Texts => new()
    {
        "",
        "plain",
        "{\"Game\":{\"Coins\":{\"Value\":1000}},\"Title\":\"a \\\"quoted\\\" <b>&amp;</b>\"}",
        "ü é ß \u00a0 \u2028 \u0007 \t\n\r",
        "emoji \U0001F3F9 and a surrogate pair at the end \U0001F6E1",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void A_value_set_as_bytes_writes_the_same_file_as_its_text(string text)
    {
        var asText = Write("text", s => s.SetString("Data", text));
        var asBytes = Write("bytes", s => s.SetUtf8String("Data", Encoding.UTF8.GetBytes(text)));

        Assert.Equal(asText, asBytes);
        // Equal files could still be wrong in the same way, so the value is also read back.
        var again = SettingsStore.Open(Path.Combine(_dir, "bytes", "settings.json"));
        Assert.Equal(text, again.GetString("Data"));
    }

    [Fact]
    public void A_bytes_value_reads_back_at_once_and_a_shorter_one_replaces_a_longer_one_whole()
    {
        var store = SettingsStore.InMemory();
        store.SetUtf8String("Data", Encoding.UTF8.GetBytes("a long first value"));
        Assert.Equal("a long first value", store.GetString("Data"));
        // Two bytes over eighteen: if only the front of the old value were overwritten, this would
        // read "oklong first value".
        store.SetUtf8String("Data", "ok"u8);
        Assert.Equal("ok", store.GetString("Data"));
        // A name holds one type at a time: read as a number, the text gives the fallback 5, and
        // the SetInt below takes the text's place.
        Assert.Equal(5, store.GetInt("Data", 5));
        store.SetInt("Data", 3);
        Assert.Equal(3, store.GetInt("Data"));
        Assert.Equal("none", store.GetString("Data", "none"));
    }

    [Fact]
    public void Keys_added_and_removed_between_writes_are_written_in_order()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = SettingsStore.Open(path);
        store.SetInt("m", 1);
        store.Save();
        store.SetInt("a", 2);
        store.SetUtf8String("z", "last"u8);
        store.DeleteKey("m");
        store.Save();

        var file = File.ReadAllText(path);
        Assert.DoesNotContain("\"m\"", file);
        // IndexOf gives -1 for a missing key, so this also fails if "a" was not written.
        Assert.True(file.IndexOf("\"a\"", StringComparison.Ordinal) > file.IndexOf("\"ints\"", StringComparison.Ordinal));
        Assert.Equal("last", SettingsStore.Open(path).GetString("z"));
        Assert.Equal(2, SettingsStore.Open(path).GetInt("a"));
    }

    [Fact]
    public void Each_write_keeps_the_one_before_as_the_backup_and_leaves_no_temporary_file()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = SettingsStore.Open(path);
        string? previous = null;
        for (var i = 0; i < 4; i++)
        {
            // The values are 1, 1001, 2001 and 3001 characters long, so each file outgrows the one
            // that becomes its backup.
            store.SetUtf8String("Data", Encoding.UTF8.GetBytes(new string('x', 1000 * i) + i));
            Assert.True(store.Save());
            if (previous != null)
            {
                Assert.Equal(previous, File.ReadAllText(store.BackupPath!));
            }

            previous = File.ReadAllText(path);
        }

        // GetFiles promises no order, hence the sort.
        Assert.Equal(["settings.json", "settings.json.bak"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_folder_removed_while_the_game_runs_is_made_again()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = SettingsStore.Open(path);
        store.SetInt("a", 1);
        Assert.True(store.Save());
        Directory.Delete(_dir, recursive: true);

        store.SetInt("a", 2);
        Assert.True(store.Save());
        Assert.Equal(2, SettingsStore.Open(path).GetInt("a"));
    }

    [Fact]
    public void A_write_that_cannot_make_its_temporary_file_fails_and_leaves_both_files_as_they_were()
    {
        var path = Path.Combine(_dir, "settings.json");
        var store = SettingsStore.Open(path);
        store.SetInt("a", 1);
        store.Save();
        // The second save is what creates a backup, with a = 1 beside the main file's a = 2.
        store.SetInt("a", 2);
        store.Save();
        var main = File.ReadAllBytes(path);
        var backup = File.ReadAllBytes(store.BackupPath!);

        // A folder where the temporary file should go: no write can make it.
        Directory.CreateDirectory(DurableFile.TempPathFor(path));
        store.SetInt("a", 3);
        Assert.False(store.Save());

        Assert.NotNull(store.WriteProblem);
        Assert.True(store.IsDirty);
        Assert.Equal(main, File.ReadAllBytes(path));
        Assert.Equal(backup, File.ReadAllBytes(store.BackupPath!));

        Directory.Delete(DurableFile.TempPathFor(path));
        // No value is set again: the 3 that failed to reach the disk must still be pending.
        Assert.True(store.Save());
        Assert.Equal(3, SettingsStore.Open(path).GetInt("a"));
    }

    private byte[] Write(string folder, Action<SettingsStore> set)
    {
        var path = Path.Combine(_dir, folder, "settings.json");
        var store = SettingsStore.Open(path);
        store.SetInt("CountLauchGame", 2);
        store.SetString("Weapon", "1");
        set(store);
        Assert.True(store.Save());
        return File.ReadAllBytes(path);
    }
}
