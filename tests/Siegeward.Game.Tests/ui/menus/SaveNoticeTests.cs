using Siegeward.Engine.Storage;
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Tests;

public class SaveNoticeTests
{
    [Fact]
    public void An_unreadable_save_is_announced_on_the_start_menu()
    {
        var store = SettingsStore.InMemory();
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
}
