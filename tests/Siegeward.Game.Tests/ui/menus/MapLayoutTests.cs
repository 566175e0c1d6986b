/*
 * Runs the real screens to check two rules: the map title follows the scroll position, and the
 * lose panel gives way to the skip offer and returns after Escape.
 */
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Ui.Level;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>The map names the stage in view (before, it only said "Map"); the continue offer is not drawn over the lose panel.</summary>
public class MapLayoutTests
{
    [Fact]
    public void The_map_title_names_the_stage_in_the_middle_of_the_view_as_it_scrolls()
    {
        using var f = new GameFixture();
        f.Host.Step(20);
        Menus.OpenMap();
        f.Host.Step(20);
        var stages = Menus.MapUI!.SceneObject.GetComponentInChildren<StagesInitializer>()!;
        var title = stages.TitleText!;
        Assert.Equal("Stage 1 · Green Fields", title.Text);

        // Position 1 is the far end of the scroll, where the stage with the highest Index stands.
        // Index starts at 0 and the title adds one, so Index 0 reads "Stage 1".
        stages.Scroll!.HorizontalNormalizedPosition = 1f;
        f.Host.Step(2);
        var last = GameFixture.Design.Stages.OrderBy(s => s.Index).Last();
        Assert.Equal(StageLoader.DisplayName(last), title.Text);
        Assert.StartsWith($"Stage {last.Index + 1} · ", title.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_lose_panel_steps_aside_while_the_continue_offer_shows_and_comes_back_when_it_closes()
    {
        using var bed = new HudBed();
        bed.Game.LevelEnd(false, false);
        bed.RunToEndScreen();
        var lose = bed.Hud.LoseUI;
        var panel = lose.SceneObject.Transform.Children.Single(c => c.SceneObject.Name == LoseUI.PanelName).SceneObject;
        Click(bed.Host, HudBed.ButtonIn(lose, "Skip"));
        Assert.False(panel.ActiveSelf);
        Assert.True(lose.SkipLevelUI.SceneObject.ActiveSelf);

        // Escape must close only the offer: the lose screen stays active throughout, and just its
        // child panel is switched off and on.
        Press(bed.Host, Engine.Input.Key.Escape);
        Assert.False(lose.SkipLevelUI.SceneObject.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        Assert.True(lose.SceneObject.ActiveSelf);
    }
}
