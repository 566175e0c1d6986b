/*
 * Checks when adverts appear and what they pay. The first class drives a HudBed: it loads adverts,
 * triggers one through a level start, a button or a direct call, ends it with FinishAdvert, and
 * reads show counts, time scale, stock and panels. The second gives AdsInitializer a provider that
 * answers from another thread and checks that its notices wait for a frame. Order matters: a show
 * uses up the loaded advert, so LoadAdverts has to run before the next one, and an open
 * interstitial holds the time scale at zero until it is finished.
 */
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tests;

public class AdsTests
{
    /// <summary>
    /// Ends the level as a loss, waits for the end screen and enters a level again, which counts as
    /// one more level start. An advert opened by that start stays open, so the caller has to finish
    /// it.
    /// </summary>
    private static void LoseAndRestart(HudBed bed)
    {
        bed.Game.LevelEnd(false, false);
        bed.RunToEndScreen();
        bed.EnterLevel();
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_interstitial_shows_at_the_start_of_every_sixth_level_and_only_while_adverts_are_on(bool adsEnabled)
    {
        using var bed = new HudBed();
        bed.Ads.InterstitialCooldown = 0f;
        SLS.Data.Settings.AdsEnabled.Value = adsEnabled;
        bed.LoadAdverts();
        var shownAt = new List<int>();
        // The bed's own level is start 1, so start n follows n - 1 entries. The fifth entry, start
        // 6, takes the count to five and sets it back to zero; five more entries lead to start 11.
        for (var start = 2; start <= 11; start++)
        {
            var before = bed.Ads.InterstitialsShown;
            LoseAndRestart(bed);
            if (bed.Ads.InterstitialsShown > before)
            {
                shownAt.Add(start);
                bed.FinishAdvert(watch: true);
            }

            // The show at start 6 empties the slot, so without a new load start 11 would have
            // nothing to show.
            bed.LoadAdverts();
        }

        Assert.Equal(adsEnabled ? [6, 11] : [], shownAt);

        // The count starts again whenever an interstitial was loaded, shown or not.
        Assert.Equal(0, bed.Host.World.Settings.GetInt(GameplayUI.CountBetweenShowsKey, -1));
    }

    [Fact]
    public void Without_a_loaded_interstitial_every_later_level_start_tries_again()
    {
        using var bed = new HudBed();
        bed.Ads.InterstitialCooldown = 0f;
        for (var i = 0; i < 4; i++)
        {
            LoseAndRestart(bed);
        }

        bed.Game.LevelEnd(false, false);
        bed.RunToEndScreen();

        // One shown just now: the next takes half a second to load, so at the sixth start nothing is loaded yet.
        bed.LoadAdverts();
        // A direct call shows the advert without touching the count, so the next entry still takes
        // it from four to five.
        bed.Ads.ShowInterstitial();
        bed.FinishAdvert(watch: true);
        Assert.False(bed.Ads.InterstitialAd.IsLoaded);
        bed.EnterLevel();
        Assert.Equal(1, bed.Ads.InterstitialsShown);
        Assert.Equal(5, bed.Hud.CountBetweenShows);
        Assert.Equal(5, bed.Host.World.Settings.GetInt(GameplayUI.CountBetweenShowsKey, -1));

        // The count was kept when nothing could be shown, so a single entry with a loaded advert
        // is now enough.
        bed.LoadAdverts();
        bed.EnterLevel();
        Assert.Equal(2, bed.Ads.InterstitialsShown);
        Assert.Equal(0, bed.Hud.CountBetweenShows);
    }

    [Fact]
    public void The_interstitial_cool_down_runs_in_real_seconds()
    {
        using var bed = new HudBed();
        bed.Ads.InterstitialCooldown = 30f;
        bed.LoadAdverts();
        bed.Ads.ShowInterstitial();
        Assert.Equal(1, bed.Ads.InterstitialsShown);
        Assert.Equal(0f, bed.Host.World.Time.TimeScale);
        bed.FinishAdvert(watch: true);
        Assert.Equal(1f, bed.Host.World.Time.TimeScale);
        bed.LoadAdverts();
        bed.Ads.ShowInterstitial();
        Assert.Equal(1, bed.Ads.InterstitialsShown);

        // At time scale zero game time stands still while 31 real seconds pass. A cool-down
        // counted in game time would still be running, and the last call would show nothing.
        bed.Host.World.Time.TimeScale = 0f;
        bed.Host.RunFor(31f);
        bed.Ads.ShowInterstitial();
        Assert.Equal(2, bed.Ads.InterstitialsShown);
    }

    [Fact]
    public void The_rewarded_advert_pays_only_when_watched_to_the_end_not_when_closed_early()
    {
        using var bed = new HudBed();
        var continued = 0;
        bed.Game.OnLevelContinued += () => continued++;
        bed.Game.LevelEnd(false, false);
        bed.RunToEndScreen();
        var skip = bed.Hud.LoseUI.SkipLevelUI;
        skip.Show();
        bed.LoadAdverts();
        bed.Host.Step();
        Assert.True(skip.ViewAdButton.Interactable);

        Assert.True(skip.ViewAdButton.Click());
        Assert.False(skip.ViewAdButton.Interactable);
        Assert.False(bed.Ads.RewardedAd.IsLoaded);
        var advert = bed.House.Showing!;
        Assert.Equal(AdvertKind.Rewarded, advert.Kind);
        // Half the countdown is run off first, so the advert is closed partway and not at its very
        // start. The panel has to stay up afterwards, because the second try below uses the same
        // button.
        advert.Advance(advert.Remaining / 2f);
        bed.FinishAdvert(watch: false);
        Assert.Equal(0, continued);
        Assert.True(skip.SceneObject.ActiveSelf);
        Assert.True(bed.Game.IsLevelEnd);

        bed.LoadAdverts();
        bed.Host.Step();
        Assert.True(skip.ViewAdButton.Click());
        bed.FinishAdvert(watch: true);
        Assert.Equal(1, continued);
        Assert.False(bed.Game.IsLevelEnd);
        bed.Host.Step(30);
        Assert.False(skip.SceneObject.ActiveSelf);
        Assert.False(bed.Hud.LoseUI.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_watched_advert_on_the_shortage_offer_adds_one_stack_and_closes_it()
    {
        using var bed = new HudBed();
        var offer = (ProjectilesShortageUI)bed.Hud.ProjectileShortageUI!;
        var before = SelectedProjectile.Count();
        bed.LoadAdverts();
        bed.Hud.OpenProjectileShortage();
        bed.Host.Step(30);
        Assert.True(offer.ViewAdButton!.Click());
        bed.FinishAdvert(watch: true);
        Assert.Equal(before + LevelHud.ShortageStack, SelectedProjectile.Count());
        Assert.Equal(1f, bed.Host.World.Time.TimeScale);
        bed.Host.Step(30);
        Assert.False(offer.SceneObject.ActiveSelf);

        // A later completed advert, with the offer closed, pays nothing more here.
        bed.LoadAdverts();
        // Goes to the service directly instead of the offer's button. If the stock grew again, the
        // closed offer would still be listening for completed adverts.
        bed.Ads.ShowRewarded();
        bed.FinishAdvert(watch: true);
        Assert.Equal(before + LevelHud.ShortageStack, SelectedProjectile.Count());
    }

    [Fact]
    public void The_house_advert_says_what_it_is_and_closes_only_when_its_countdown_ends()
    {
        using var bed = new HudBed();
        bed.LoadAdverts();
        bed.Ads.ShowInterstitial();
        var advert = bed.House.Showing!;
        var texts = new List<Engine.Ui.Label>();
        advert.SceneObject.GetComponentsInChildren(texts);
        Assert.Contains(texts, l => l.Text == "Advert");
        Assert.False(advert.CanClose);
        Assert.Null(advert.SkipButton);
        // The first run stops half a second before the countdown ends and the second, one second
        // longer, half a second after it.
        bed.Host.RunFor(advert.Remaining - 0.5f);
        Assert.False(advert.CanClose);
        bed.Host.RunFor(1f);
        Assert.True(advert.CanClose);
        Assert.True(advert.CloseButton.Click());
        bed.Host.Step();
        Assert.Null(bed.House.Showing);
    }
}

public class AdsWrapperTests
{
    /// <summary>A network that answers on its own thread, as real advert SDKs do.</summary>
    private sealed class ThreadedProvider : IAdvertProvider
    {
        public event Action<AdvertKind>? Loaded;

        public event Action<AdvertKind, string>? LoadFailed;

        public event Action<AdvertKind, AdvertResult>? Finished;

        public List<AdvertKind> Requests { get; } = [];

        public int FailuresLeft { get; set; }

        public void Load(AdvertKind kind)
        {
            Requests.Add(kind);
            // Decided before the thread starts. The value is tested and then lowered: with
            // FailuresLeft at 1 the first request fails and leaves 0, so the second succeeds.
            var fail = FailuresLeft-- > 0;
            var t = new Thread(() =>
            {
                if (fail)
                {
                    LoadFailed?.Invoke(kind, "no fill");
                }
                else
                {
                    Loaded?.Invoke(kind);
                }
            });
            t.Start();
            // Joining the thread means the notice has been raised by the time Load returns, yet
            // from another thread, so the test depends on no timing.
            t.Join();
        }

        public void Show(AdvertKind kind)
        {
            var t = new Thread(() => Finished?.Invoke(kind, AdvertResult.Completed));
            t.Start();
            t.Join();
        }

        public void Update(float realDelta)
        {
        }
    }

    [Fact]
    public void Notices_from_another_thread_arrive_in_the_frame_and_a_failed_load_is_asked_again()
    {
        using var f = new GameFixture();
        AdsInitializer.Instance!.SceneObject.Destroy();
        f.Host.Step();
        var provider = new ThreadedProvider { FailuresLeft = 1 };
        var ads = AdsInitializer.Create(f.Host.World, provider);
        var mainThread = Environment.CurrentManagedThreadId;
        var loadedOn = new List<int>();
        var completedOn = new List<int>();
        ads.RewardedAd.OnAdLoaded += () => loadedOn.Add(Environment.CurrentManagedThreadId);
        ads.RewardedAd.OnAdComplete += () => completedOn.Add(Environment.CurrentManagedThreadId);
        // The provider has already answered, but the wrapper shows nothing before a frame runs.
        // That is also why handlers added after Create still receive the notice.
        Assert.False(ads.RewardedAd.IsLoaded);

        f.Host.Step();
        Assert.Equal([mainThread], loadedOn);
        Assert.True(ads.RewardedAd.IsLoaded);
        // The first interstitial request used up the one failure. This frame delivers that notice
        // and asks again, and the answer to the second request waits for the next frame.
        Assert.Equal(2, provider.Requests.Count(k => k == AdvertKind.Interstitial));
        f.Host.Step();
        Assert.True(ads.InterstitialAd.IsLoaded);

        ads.ShowRewarded();
        Assert.False(ads.RewardedAd.IsLoaded);
        Assert.Empty(completedOn);
        f.Host.Step();
        Assert.Equal([mainThread], completedOn);

        // Nothing loaded: showing does nothing and completes nothing.
        ads.ShowRewarded();
        f.Host.Step();
        Assert.Single(completedOn);
    }
}
