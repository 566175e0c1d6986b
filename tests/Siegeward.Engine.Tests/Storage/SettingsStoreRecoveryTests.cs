/*
 * Plants damaged settings files, opens a SettingsStore on them and checks where the values and the
 * damaged bytes end up. A file that cannot be used as a whole goes to MovedAsidePath and a
 * readable backup is loaded in its place; a file with a single bad entry is read without it and
 * copied to KeptCopyPath. LoadNotice carries the text for the player. Several tests go on to save,
 * because a rescued copy has to outlast later writes.
 */
using System.Text;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;

namespace Siegeward.Engine.Tests;

/// <summary>Opening a damaged store: what is read, what is kept aside, what the player is told.</summary>
public sealed class SettingsStoreRecoveryTests : IDisposable
{
    private const string Good = "{\"version\":1,\"strings\":{\"Data\":\"progress\"},\"ints\":{\"CountLauchGame\":7}}";

    /// <summary>
    /// Created at once and not just named, because the tests write their files before a store is
    /// opened.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("siegeward-recovery-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string Main => Path.Combine(_dir, "settings.json");

    /// <summary>Damage that is not JSON-level: every one is a decoding failure that used to escape as an exception.</summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        // A flipped high bit inside a string: invalid UTF-8.
        { "invalid UTF-8 in a value", Encoding.UTF8.GetBytes(Good.Replace("progress", "pr\u0001gress")).Select(b => b == 1 ? (byte)0xC3 : b).ToArray() },
        { "invalid UTF-8 in a key", Encoding.UTF8.GetBytes(Good.Replace("Data", "D\u0001ta")).Select(b => b == 1 ? (byte)0xFF : b).ToArray() },
        { "a lone surrogate in a value", Encoding.UTF8.GetBytes(Good.Replace("progress", "pro\\ud800gress")) },
        { "a lone surrogate in a key", Encoding.UTF8.GetBytes(Good.Replace("\"Data\"", "\"D\\udc00ata\"")) },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void An_undecodable_file_is_kept_aside_byte_for_byte_and_the_store_opens_empty(string what, byte[] bytes)
    {
        File.WriteAllBytes(Main, bytes);
        using var capture = Log.Capture();

        var store = SettingsStore.Open(Main);

        // True with a message instead of NotNull, so that a failure names the case.
        Assert.True(store.MovedAsidePath != null, what);
        Assert.Equal(bytes, File.ReadAllBytes(store.MovedAsidePath!));
        Assert.Empty(store.Keys);
        Assert.NotNull(store.LoadNotice);
        Assert.Contains(capture.Warnings, w => w.Contains("decoded"));
    }

    /// <summary>
    /// The first text is no JSON; the second is well-formed and fails only when its unpaired
    /// surrogate escape is turned into a string.
    /// </summary>
    [Theory]
    [InlineData("{ broken")]
    [InlineData("{\"strings\":{\"Data\":\"x\\ud800\"}}")]
    public void A_bad_main_file_with_a_good_backup_loads_the_backup_and_says_so(string damaged)
    {
        File.WriteAllText(Main, damaged);
        File.WriteAllText(Main + ".bak", Good);

        var store = SettingsStore.Open(Main);

        Assert.True(store.LoadedFromBackup);
        Assert.Equal("progress", store.GetString("Data"));
        Assert.Equal(7, store.GetInt("CountLauchGame"));
        Assert.Equal(damaged, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains("backup", store.LoadNotice);

        // Two writes of the run: the recovered values never leave both the file and its backup.
        store.SetInt("CountLauchGame", 8);
        Assert.True(store.Save());
        store.SetInt("CountLauchGame", 9);
        Assert.True(store.Save());
        Assert.Equal(9, SettingsStore.Open(Main).GetInt("CountLauchGame"));
        // The second save made the file holding 8 the backup, so opening it as a store of its own
        // shows that the recovered text was already written out by the first save.
        Assert.Equal("progress", SettingsStore.Open(Main + ".bak").GetString("Data"));
    }

    [Fact]
    public void A_missing_main_file_with_a_backup_loads_the_backup()
    {
        // A kill between the two renames of an older build could leave only the backup.
        File.WriteAllText(Main + ".bak", Good);
        var store = SettingsStore.Open(Main);
        Assert.True(store.LoadedFromBackup);
        Assert.Equal(7, store.GetInt("CountLauchGame"));
        // There was no main file to move, so a loaded backup does not imply a moved file.
        Assert.Null(store.MovedAsidePath);
    }

    [Fact]
    public void When_both_files_are_bad_both_are_kept_aside_and_the_player_is_told_where()
    {
        File.WriteAllText(Main, "{ main");
        // Valid JSON, but an array where the store needs an object: refused for its shape, not its
        // syntax.
        File.WriteAllText(Main + ".bak", "[\"backup\"]");

        var store = SettingsStore.Open(Main);

        Assert.Empty(store.Keys);
        Assert.False(store.LoadedFromBackup);
        Assert.Equal("{ main", File.ReadAllText(store.MovedAsidePath!));
        Assert.Equal("[\"backup\"]", File.ReadAllText(store.BackupMovedAsidePath!));
        Assert.Contains(Path.GetFileName(store.MovedAsidePath!), store.LoadNotice);
        Assert.Contains(Path.GetFileName(store.BackupMovedAsidePath!), store.LoadNotice);

        store.SetInt("fresh", 1);
        Assert.True(store.Save());
        // One save replaces the main file and the next also the backup, so a kept file still
        // sitting under either name would be lost by now.
        store.SetInt("fresh", 2);
        Assert.True(store.Save());
        Assert.Equal("{ main", File.ReadAllText(store.MovedAsidePath!));
        Assert.Equal("[\"backup\"]", File.ReadAllText(store.BackupMovedAsidePath!));
    }

    [Fact]
    public void A_file_from_a_newer_build_is_kept_untouched_and_the_player_is_told()
    {
        var newer = "{\"version\":2,\"strings\":{\"Data\":\"from the future\"},\"ints\":{}}";
        File.WriteAllText(Main, newer);

        var store = SettingsStore.Open(Main);

        // The text parses and holds a usable string; its version, 2 instead of 1, is what keeps it
        // from being loaded.
        Assert.Empty(store.Keys);
        Assert.Equal(newer, File.ReadAllText(store.MovedAsidePath!));
        Assert.Contains("newer build", store.LoadNotice);
        store.SetInt("x", 1);
        store.Save();
        Assert.Equal(newer, File.ReadAllText(store.MovedAsidePath!));
    }

    [Fact]
    public void A_wrongly_typed_entry_is_left_out_but_a_copy_of_the_file_is_kept_once()
    {
        var text = "{\"strings\":{\"Data\":12345,\"name\":\"ok\"},\"ints\":{}}";
        File.WriteAllText(Main, text);

        var store = SettingsStore.Open(Main);
        Assert.Equal("ok", store.GetString("name"));
        Assert.False(store.HasKey("Data"));
        Assert.Equal(text, File.ReadAllText(store.KeptCopyPath!));
        Assert.Contains("\"Data\"", store.LoadNotice);
        store.SetInt("n", 1);
        // Rewrites the main file without Data, which is why the text is put back before the second
        // opening.
        store.Save();

        // Opening the same text again keeps no second copy.
        File.WriteAllText(Main, text);
        var again = SettingsStore.Open(Main);
        Assert.Equal(store.KeptCopyPath, again.KeptCopyPath);
        Assert.Single(Directory.GetFiles(_dir, "settings.json.kept-*"));
    }
}
