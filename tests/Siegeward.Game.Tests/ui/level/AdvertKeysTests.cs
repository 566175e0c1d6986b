using Siegeward.Engine.Input;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Level;
using static Siegeward.Game.Tests.MenuTestKit;

namespace Siegeward.Game.Tests;

/// <summary>
/// Esc while a rewarded advert runs. Before, it closed the continue offer beneath the advert, which then no
/// longer listened, and the advert's "Reward earned" paid nothing: the tower stayed fallen.
/// </summary>
public class AdvertKeysTests
{
    [Fact]
    public void Esc_during_a_rewarded_advert_leaves_it_running_and_the_watched_advert_still_continues_the_level()
    {
        using var bed = new HudBed();
        bed.StartBattle(spawner: false);
        bed.LoadAdverts();
        bed.Tower.TakeDamage(null, bed.Tower.Health);
        bed.RunToEndScreen();
        Assert.True(bed.Hud.LoseUI.SceneObject.ActiveSelf);

        Click(bed.Host, HudBed.ButtonIn(bed.Hud.LoseUI, "Skip"));
        var skip = bed.Hud.LoseUI.SkipLevelUI;
        Click(bed.Host, skip.ViewAdButton);
        var advert = bed.House.Showing ?? throw new InvalidOperationException("no advert");

        bed.Host.RunFor(2f);
        Press(bed.Host, Key.Escape);
        Assert.Same(advert, bed.House.Showing);
        Assert.True(skip.SceneObject.ActiveSelf);
        Assert.True(bed.Game.IsLevelEnd);

        bed.Host.RunFor(advert.Remaining + 0.5f);
        Assert.True(advert.CanClose);

        // Esc now closes the finished advert, and the reward is paid.
        Press(bed.Host, Key.Escape);
        Assert.Null(bed.House.Showing);
        Assert.False(bed.Game.IsLevelEnd);
        Assert.True(bed.Tower.Health > 0);
        Assert.False(bed.Hud.LoseUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_watched_advert_pays_the_offer_that_asked_for_it_even_when_that_offer_was_closed_meanwhile()
    {
        using var bed = new HudBed();
        bed.StartBattle(spawner: false);
        bed.LoadAdverts();
        bed.Game.LevelEnd(false, false);
        bed.RunToEndScreen();
        var skip = bed.Hud.LoseUI.SkipLevelUI;
        skip.Show();
        bed.Host.Step(30);
        Assert.True(skip.ViewAdButton.Click());

        // Closed underneath the advert (by code: the keys cannot reach it now).
        skip.Hide();
        bed.FinishAdvert(watch: true);
        Assert.False(bed.Game.IsLevelEnd);

        // Another advert later, shown for nobody, pays nothing more.
        var continued = 0;
        bed.Game.OnLevelContinued += () => continued++;
        bed.LoadAdverts();
        Assert.True(bed.Ads.ShowRewarded());
        bed.FinishAdvert(watch: true);
        Assert.Equal(0, continued);
    }
}
