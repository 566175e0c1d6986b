/*
 * Checks what the player is told about the save: a notice on the start menu when the stored data
 * is unreadable or came from the backup, none when it is good, and a status line while writes
 * fail. Each test prepares a SettingsStore, starts a GameFixture on it and looks for the notice
 * among the world's objects. The store must be in its final state before the fixture starts,
 * because the start menu notices are looked for without stepping a frame.
 */
using Siegeward.Engine.Storage;
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Tests;

public class SaveNoticeTests
{
    [Fact]
    public void An_unreadable_save_is_announced_on_the_start_menu()
    {
        var store = SettingsStore.InMemory();
        // The JSON breaks off after the "Coins" key, so it cannot be parsed.
        store.SetString("Data", "{\"Game\": {\"Coins\": ");
        using var f = new GameFixture(settings: store);

        var notice = f.Host.World.Objects.FirstOrDefault(o => o.IsAlive && o.Name == MenuBuilder.SaveNoticeName);
        Assert.NotNull(notice);
        var text = notice.GetComponentInChildren<Label>()!.Text;
        Assert.Contains("could not be read", text);
        Assert.Contains("Data.unreadable", text);
    }

    [Fact]
    public void A_good_save_shows_no_notice()
    {
        using var f = new GameFixture();
        Assert.DoesNotContain(f.Host.World.Objects, o => o.IsAlive && o.Name == MenuBuilder.SaveNoticeName);
    }

    [Fact]
    public void Progress_restored_from_the_backup_is_announced_on_the_start_menu()
    {
        var dir = Directory.CreateTempSubdirectory("siegeward-notice-").FullName;
        try
        {
            var path = Path.Combine(dir, "settings.json");
            File.WriteAllText(path, "{ damaged");
            // Only the main file is damaged; the .bak beside it parses, so there is progress to
            // restore.
            File.WriteAllText(path + ".bak", "{\"strings\":{},\"ints\":{\"CountLauchGame\":4}}");
            using var f = new GameFixture(settings: SettingsStore.Open(path));

            var notice = f.Host.World.Objects.FirstOrDefault(o => o.IsAlive && o.Name == MenuBuilder.SaveNoticeName);
            Assert.NotNull(notice);
            Assert.Contains("backup", notice.GetComponentInChildren<Label>()!.Text);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void A_failing_write_shows_a_line_on_every_screen_until_a_write_succeeds()
    {
        var dir = Directory.CreateTempSubdirectory("siegeward-notice-").FullName;
        try
        {
            var failing = true;
            // The lambda reads failing at each call, so flipping the variable later lets the same
            // store write again.
            var store = SettingsStore.Open(Path.Combine(dir, "settings.json"), createFile: p => failing
                ? throw new IOException("Read-only file system")
                : new FileStream(p, FileMode.Create, FileAccess.Write, FileShare.None));
            using var f = new GameFixture(settings: store);
            var notice = f.Host.World.Objects.Select(o => o.GetComponent<SaveStatusNotice>()).First(n => n != null)!;

            f.Host.Step(2);
            // The match is case-sensitive, so the exception's own "Read-only" would not satisfy
            // it.
            Assert.Contains("read-only", notice.Shown);

            failing = false;
            f.Host.Step(200);
            Assert.Null(notice.Shown);
        }
        finally
        {
            // f is declared inside the try, so it is disposed before its folder is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }
}
