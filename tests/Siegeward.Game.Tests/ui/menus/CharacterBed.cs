using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Menus;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>A new game with the character screen open, played by clicks at the widgets' places on screen.</summary>
internal sealed class CharacterBed : IDisposable
{
    public CharacterBed(int? coins = null, Engine.Storage.SettingsStore? settings = null)
    {
        Fixture = new GameFixture(settings);
        Fixture.Host.Step(5);
        if (coins is int c)
        {
            Game.Coins.Value = c;
        }

        // From the map, as a player comes.
        Fixture.Host.Step(15);
        Click(Host, ((StartMenuUI)Menus.StartUI!).PlayBtn!);
        Click(Host, ((MapUI)Menus.MapUI!).CharacterBtn!);
    }

    public GameFixture Fixture { get; }

    public Engine.Hosting.HeadlessHost Host => Fixture.Host;

    public GameData Game => SLS.Data.Game;

    public CharacterSettingsUI Screen => (CharacterSettingsUI)Menus.CharacterSettingsUI!;

    public CharacterSettingsTabUI Towers => Screen.Tabs[0];

    public CharacterSettingsTabUI Defenders => Screen.Tabs[1];

    public StatsWindowUI Window => Screen.StatsWindowUI!;

    public StatUI Row(Stats stat) => Window.Stats.Single(r => r.Stat == stat);

    /// <summary>A press and release on any widget, then frames for the tweens.</summary>
    public void Tap(Selectable widget, int settle = 20)
    {
        var at = widget.Rect.ScreenRect.Center;
        Host.OnNextFrame(i => i.SetPointer(at, true));
        Host.OnNextFrame(i => i.SetPointer(at, false));
        Host.Step(2 + settle);
    }

    public void Open(CharacterSettingsTabUI tab) => Tap(tab.Toggle!);

    /// <summary>Reveals the rows' buttons with the window's upgrade button, then presses the row of <paramref name="stat"/> <paramref name="times"/> times.</summary>
    public void Upgrade(Stats stat, int times = 1)
    {
        Tap(Window.UpgradeBtn!);
        for (var i = 0; i < times; i++)
        {
            Tap(Row(stat).UpgradeBtn!);
        }
    }

    public int ClickSounds() => Fixture.OneShots(GameFixture.Sounds.Click).Count;

    public void Dispose() => Fixture.Dispose();
}
