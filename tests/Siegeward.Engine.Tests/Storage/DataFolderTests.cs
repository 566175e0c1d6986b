/*
 * Checks where the game keeps its data and how that folder is reset and locked, on real files in a
 * temporary folder made for each test. Resolve picks a path from an explicit name, the environment
 * or the home folder, and Prepare then makes it usable or reports why not. MoveSavesAside tells
 * the game's own files from foreign ones, and DataFolderLock lets one holder at a time use a
 * folder. Failures come back as values, such as an Error text or a null lock, and the tests read
 * those instead of catching exceptions.
 */
using Siegeward.Engine.Storage;

namespace Siegeward.Engine.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("siegeward-folder-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Creates missing parent folders first, so "cache/art/page.png" works on its own. The content
    /// is just the relative path, as the tests look at names and places only.
    /// </summary>
    private string Touch(string relative)
    {
        var path = Path.Combine(_dir, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, relative);
        return path;
    }

    [Fact]
    public void A_reset_moves_only_the_games_own_files_and_leaves_the_rest()
    {
        Touch("settings.json");
        Touch("settings.json.bak");
        Touch("settings.json.corrupt-20260101-000000");
        Touch("siegeward.log");
        Touch("save-unreadable-20260101-000000.json");
        Touch("screenshots/shot.png");
        Touch("cache/art/page.png");
        Touch(".ssh/id_ed25519");
        Touch("holiday.jpg");

        // With isDefault true, foreign entries do not stop the reset: they stay where they are
        // while the game's files move, keeping their relative paths under MovedTo.
        var result = DataFolder.MoveSavesAside(_dir, isDefault: true);

        Assert.Null(result.Error);
        Assert.True(File.Exists(Path.Combine(result.MovedTo!, "settings.json")));
        Assert.True(File.Exists(Path.Combine(result.MovedTo!, "screenshots", "shot.png")));
        Assert.False(File.Exists(Path.Combine(_dir, "settings.json")));
        Assert.False(File.Exists(Path.Combine(_dir, "siegeward.log")));
        Assert.True(File.Exists(Path.Combine(_dir, ".ssh", "id_ed25519")));
        Assert.True(File.Exists(Path.Combine(_dir, "holiday.jpg")));
    }

    [Fact]
    public void A_reset_of_a_named_folder_that_holds_other_things_is_refused_and_moves_nothing()
    {
        // --data-dir "$HOME" --reset-saves used to move .ssh/ and the photos into old-saves/.
        Touch("settings.json");
        Touch(".ssh/id_ed25519");

        var result = DataFolder.MoveSavesAside(_dir, isDefault: false);

        Assert.NotNull(result.Error);
        Assert.Contains(".ssh", result.Error);
        Assert.True(File.Exists(Path.Combine(_dir, "settings.json")));
        Assert.True(File.Exists(Path.Combine(_dir, ".ssh", "id_ed25519")));
        // The refusal must come before any change, so not even an empty old-saves folder may be
        // left behind.
        Assert.False(Directory.Exists(Path.Combine(_dir, DataFolder.OldSavesFolderName)));
    }

    [Fact]
    public void A_reset_of_a_named_folder_with_only_game_files_goes_ahead()
    {
        Touch("settings.json");
        var result = DataFolder.MoveSavesAside(_dir, isDefault: false);
        Assert.Null(result.Error);
        Assert.True(File.Exists(Path.Combine(result.MovedTo!, "settings.json")));
    }

    [Theory]
    [InlineData("")]
    [InlineData("relative/home")]
    public void Without_an_absolute_home_the_folder_is_refused_not_made_relative(string home)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The lookup answers null for every variable, which leaves the home argument as the only
        // source. An empty or relative home would otherwise give a path that depends on the
        // current directory.
        var choice = DataFolder.Resolve(null, _ => null, home);
        Assert.Null(choice.Path);
        Assert.Contains("--data-dir", choice.Error);
    }

    [Fact]
    public void A_relative_xdg_data_home_is_ignored_and_an_absolute_one_used()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        // The lookup gives the same answer whatever name is asked. "rel" is not absolute, so the
        // path is built from /home/p; "/x" is, so only "siegeward" is added to it.
        Assert.Equal("/home/p/.local/share/siegeward", DataFolder.Resolve(null, _ => "rel", "/home/p").Path);
        Assert.Equal("/x/siegeward", DataFolder.Resolve(null, _ => "/x", "/home/p").Path);
    }

    [Fact]
    public void A_named_folder_that_cannot_be_made_is_an_error_with_the_reason_not_a_shared_temporary_folder()
    {
        var file = Touch("not-a-folder");
        // An explicitly named folder gets no fallback: Path stays null and the caller has to deal
        // with Error.
        var choice = DataFolder.Prepare(DataFolder.Resolve(file));
        Assert.Null(choice.Path);
        Assert.Contains("is a file", choice.Error);
    }

    [Fact]
    public void The_usual_folder_falls_back_to_a_private_temporary_folder()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // A plain file as the parent makes creating the folder fail whatever rights the test runs
        // with.
        var blocked = Touch("blocked");
        // Passing _dir as tempRoot keeps the fallback folder inside what Dispose deletes.
        var choice = DataFolder.Prepare(new DataFolderChoice(Path.Combine(blocked, "siegeward"), IsDefault: true, null), tempRoot: _dir);
        Assert.True(choice.IsFallback);
        Assert.StartsWith(_dir, choice.Path);
        // Exactly mode 700: access for the owner, none for group or others.
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(choice.Path!));
    }

    [Fact]
    public void A_link_planted_where_the_private_folder_goes_is_refused()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The link points to a real directory, so an ordinary existence check would pass; the
        // refusal has to come from noticing the link itself.
        var target = Directory.CreateDirectory(Path.Combine(_dir, "elsewhere")).FullName;
        var link = Path.Combine(_dir, "planted");
        Directory.CreateSymbolicLink(link, target);
        Assert.Contains("link", DataFolder.TryCreatePrivate(link));
    }

    [Fact]
    public void A_second_lock_on_the_same_folder_is_refused_until_the_first_is_released()
    {
        using (var first = DataFolderLock.TryAcquire(_dir, out var firstHeld))
        {
            Assert.NotNull(first);
            Assert.False(firstHeld);
            // The out value tells a folder locked by another holder, true here, from a successful
            // acquire, where it is false.
            var second = DataFolderLock.TryAcquire(_dir, out var held);
            Assert.Null(second);
            Assert.True(held);
        }

        // Leaving the block above disposed the first lock. This one is released at the end of the
        // method, before Dispose deletes the folder.
        using var again = DataFolderLock.TryAcquire(_dir, out var heldAfter);
        Assert.NotNull(again);
        Assert.False(heldAfter);
    }
}
