/*
 * Brings the game's menus into one named state of the character screen by clicking the buttons
 * from code. Run opens the map, enters the screen and then follows the steps for the part of the
 * name after "character-". After each click or tab change it runs 20 frames through the given
 * delegate, so the menus can react before the next step needs them.
 */
using Siegeward.Engine.Ui;
using Siegeward.Game.Save;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.HudShots;

/// <summary>A scripted player for the character screen: opens it from the map, upgrades and selects, and stops in the state asked for.</summary>
internal sealed class CharacterScript(Action frame)
{
    /// <summary>
    /// Run has a case for each of these names. Another name with the same prefix matches none and
    /// leaves the screen as it opened.
    /// </summary>
    public static readonly string[] States = ["character-towers", "character-defenders", "character-upgrade", "character-level-max", "character-selected", "character-start"];

    private static MenuSwitcher Menus => MenuSwitcher.Instance ?? throw new InvalidOperationException("no menus");

    private CharacterSettingsUI Screen => (CharacterSettingsUI)Menus.CharacterSettingsUI!;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            frame();
        }
    }

    public void Run(string state)
    {
        Frames(5);
        var game = SLS.Data.Game;
        Menus.StartUI!.Hide();
        Menus.OpenMap();
        Frames(20);
        Press(((MapUI)Menus.MapUI!).CharacterBtn!);
        var towers = Screen.Tabs[0];
        switch (state["character-".Length..])
        {
            case "towers":
                Toggle(towers);
                Press(Screen.NextItemBtn!);
                break;
            case "defenders":
                Toggle(Screen.Tabs[1]);
                break;
            case "upgrade":
                Toggle(towers);
                Press(Screen.StatsWindowUI!.UpgradeBtn!);
                Press(Row(Stats.Health));
                Press(Row(Stats.Damage));
                break;
            case "level-max":
                // Set before the clicks so that the upgrades can be paid for.
                game.Coins.Value = 50_000;
                Toggle(towers);
                foreach (var stat in new[] { Stats.Damage, Stats.Health, Stats.TowerAbility })
                {
                    Press(Screen.StatsWindowUI!.UpgradeBtn!);
                    // One click per step takes each of the three stats through all its steps.
                    for (var i = 0; i < UnitData.MaxStatSteps; i++)
                    {
                        Press(Row(stat));
                    }
                }

                break;
            case "selected":
            case "start":
                // The keep, as the shop leaves it bought; then selected on the towers tab.
                game.Towers.Value[1].IsPurchased = true;
                // Changing a member of a list entry does not assign the list's Value, so the
                // change is saved explicitly.
                game.Towers.SaveValue();
                Toggle(towers);
                Press(Screen.NextItemBtn!);
                Press(Screen.SelectBtn!);
                // Both states select the tower; "start" then also leaves the character screen and
                // the map.
                if (state.EndsWith("start", StringComparison.Ordinal))
                {
                    Press(Screen.CloseBtn!);
                    Press(((MapUI)Menus.MapUI!).BackBtn!);
                }

                break;
        }

        Frames(40);
    }

    /// <summary>
    /// Single throws unless exactly one row shows the stat, so a changed window stops the script
    /// here.
    /// </summary>
    private Button Row(Stats stat) => Screen.StatsWindowUI!.Stats.Single(r => r.Stat == stat).UpgradeBtn!;

    private void Toggle(CharacterSettingsTabUI tab)
    {
        tab.ActivateTab();
        Frames(20);
    }

    private void Press(Button button)
    {
        button.Click();
        Frames(20);
    }
}
