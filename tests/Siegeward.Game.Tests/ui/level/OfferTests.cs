/*
 * Checks the offers that trade diamonds for something: skipping a lost level, and buying
 * projectiles when they run short. The level tests set the diamonds first, open the offer through
 * the HUD, then pay and compare the save, the level state and the time scale. Panels fade in real
 * time, so the tests step the host after opening or closing one before they check whether it is
 * active. A second class covers the form of the shortage offer used in the menu.
 */
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class OfferTests
{
    /// <summary>
    /// Ends the level as a loss, waits for the frozen end screen and opens the skip offer from its
    /// button. Callers must set the diamonds beforehand, as they check the pay button's state right
    /// after this returns.
    /// </summary>
    private static SkipLevelUI LoseAndOpenSkip(HudBed bed)
    {
        bed.Game.LevelEnd(false, false);
        bed.RunToEndScreen();
        Assert.True(HudBed.ButtonIn(bed.Hud.LoseUI, "Skip").Click());
        var skip = bed.Hud.LoseUI.SkipLevelUI;
        bed.Host.Step(30);
        Assert.True(skip.SceneObject.ActiveSelf);
        return skip;
    }

    [Fact]
    public void A_skip_with_too_few_diamonds_changes_nothing()
    {
        using var bed = new HudBed();
        bed.Save.Diamonds.Value = LevelHud.SkipLevelCost - 1;
        var continued = 0;
        bed.Game.OnLevelContinued += () => continued++;
        var skip = LoseAndOpenSkip(bed);
        Assert.False(skip.DiamondPayButton.Interactable);

        // Calling the handler directly goes past the disabled button, so the handler itself has to
        // refuse the payment.
        skip.DiamondPay();
        Assert.Equal(LevelHud.SkipLevelCost - 1, bed.Save.Diamonds.Value);
        Assert.Equal(0, continued);
        Assert.True(bed.Game.IsLevelEnd);
        // These frames would let a wrongly started fade out finish, so panels still active
        // afterwards were really left open.
        bed.Host.Step(30);
        Assert.True(skip.SceneObject.ActiveSelf);
        Assert.True(bed.Hud.LoseUI.SceneObject.ActiveSelf);
        Assert.Equal(0f, bed.Host.World.Time.TimeScale);
    }

    [Fact]
    public void A_paid_skip_continues_the_level_hides_the_lose_screen_and_lets_play_run()
    {
        using var bed = new HudBed();
        bed.Save.Diamonds.Value = LevelHud.SkipLevelCost;
        var continued = 0;
        bed.Game.OnLevelContinued += () => continued++;
        var skip = LoseAndOpenSkip(bed);
        Assert.True(skip.DiamondPayButton.Interactable);
        // The balance equals the cost of 10 exactly, so the payment below leaves 0.
        Assert.Equal("10<sprite=0>", skip.DiamondCostText.Text);

        Assert.True(skip.DiamondPayButton.Click());
        Assert.Equal(0, bed.Save.Diamonds.Value);
        Assert.Equal(1, continued);
        Assert.False(bed.Game.IsLevelEnd);
        // Play must run again within the click itself, while the two panels still need the
        // following frames to fade out.
        Assert.Equal(1f, bed.Host.World.Time.TimeScale);
        bed.Host.Step(30);
        Assert.False(skip.SceneObject.ActiveSelf);
        Assert.False(bed.Hud.LoseUI.SceneObject.ActiveSelf);

        // The level can end again, and ends again as a loss.
        bed.Game.LevelEnd(false, false);
        bed.RunToEndScreen();
        Assert.True(bed.Hud.LoseUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_continued_level_whose_progress_reached_100_is_won_a_frame_later()
    {
        using var bed = new HudBed();
        bed.Save.Diamonds.Value = 50;
        var ends = new List<bool>();
        bed.Game.OnLevelEnd += ends.Add;
        var skip = LoseAndOpenSkip(bed);

        // Enemies that died after the loss completed the level.
        bed.Hud.OnEnemyDied(default, bed.Hud.StartLevelPower);
        skip.DiamondPay();
        // Paying continues the level but does not yet win it: only the earlier loss has been
        // reported until the host steps.
        Assert.Equal([false], ends);
        bed.Host.Step(2);
        Assert.Equal([false, true], ends);
        bed.RunToEndScreen();
        Assert.True(bed.Hud.WinUI.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The two cases sit on either side of the limit: exactly the cost buys a stack, one diamond
    /// less buys nothing.
    /// </summary>
    [Theory]
    [InlineData(LevelHud.ShortageCost, true)]
    [InlineData(LevelHud.ShortageCost - 1, false)]
    public void The_level_shortage_offer_sells_a_stack_when_the_diamonds_suffice(int diamonds, bool sells)
    {
        using var bed = new HudBed();
        bed.Save.Diamonds.Value = diamonds;
        var before = SelectedProjectile.Count();
        var offer = (ProjectilesShortageUI)bed.Hud.ProjectileShortageUI!;
        bed.Hud.OpenProjectileShortage();
        Assert.Equal(0f, bed.Host.World.Time.TimeScale);
        bed.Host.Step(30);
        Assert.Equal(sells, offer.DiamondsPayButton!.Interactable);

        // The close button comes on in real time, although play is frozen.
        Assert.True(offer.CloseButton.Interactable);
        // Opening an offer that is already up must not restart its fade, so the alpha stays at 1.
        bed.Hud.OpenProjectileShortage();
        Assert.Equal(1f, offer.Group.Alpha);

        // With too few diamonds this call must change nothing and leave the offer open, which is
        // why that case closes it by button below.
        offer.DiamondsPay();
        Assert.Equal(sells ? before + LevelHud.ShortageStack : before, SelectedProjectile.Count());
        // The selling case starts with exactly the cost, so nothing is left.
        Assert.Equal(sells ? 0 : diamonds, bed.Save.Diamonds.Value);
        if (!sells)
        {
            Assert.True(offer.CloseButton.Click());
        }

        // Both ways out, buying and closing, must release the freeze at once, before the panel has
        // faded.
        Assert.Equal(1f, bed.Host.World.Time.TimeScale);
        bed.Host.Step(30);
        Assert.False(offer.SceneObject.ActiveSelf);
    }
}

public class OfferMenuTests
{
    [Fact]
    public void The_menu_shortage_offer_leads_to_the_forge_and_leaves_the_time_scale_alone()
    {
        using var f = new GameFixture();
        var world = f.Host.World;
        var kit = new Engine.Ui.UiKit(world);
        // The offer is built on its own canvas without entering a level, so inMenu alone selects
        // the menu form.
        var offer = LevelHud.BuildShortage(kit, kit.Canvas("Menu Offer"), inMenu: true);
        f.Host.Step();
        Assert.Same(offer, ProjectilesShortageUI.Instance);

        offer.Show();
        // Unlike the offer in a level, showing this one must not freeze time.
        Assert.Equal(1f, world.Time.TimeScale);
        f.Host.Step(30);
        // Paying by diamonds or advert is hidden here, which leaves the forge button as the way to
        // more projectiles.
        Assert.False(offer.DiamondsPayButton!.SceneObject.ActiveSelf);
        Assert.False(offer.ViewAdButton!.SceneObject.ActiveSelf);
        Assert.True(offer.ForgeButton!.IsInteractable);
        Assert.Equal(SelectedProjectile.Count().ToString(System.Globalization.CultureInfo.InvariantCulture), offer.CountText.Text);

        Assert.True(offer.ForgeButton.Click());
        f.Host.Step(30);
        Assert.False(offer.SceneObject.ActiveSelf);
        Assert.Equal(1f, world.Time.TimeScale);
    }
}
