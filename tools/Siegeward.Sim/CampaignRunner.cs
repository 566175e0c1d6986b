using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Level;
using Siegeward.Sim.Players;
using LevelGame = Siegeward.Game.Level.Game;

namespace Siegeward.Sim;

/// <summary>
/// Plays levels headless with the real game: the game started as the desktop starts it, each level chosen
/// and loaded as the map does, the model's presses fed in as the Space key, frames at a fixed step with a
/// seeded random. One game per model and seed; levels are played in the order given.
/// </summary>
public sealed class CampaignRunner(DesignData design, SoundBank sounds)
{
    /// <summary>Real seconds per frame. The physics keeps its own fixed step; fewer frames make the run quicker.</summary>
    public float FrameDelta { get; init; } = 1f / 20f;

    /// <summary>A level still going after this much game time counts as lost.</summary>
    public float LevelTimeLimit { get; init; } = 900f;

    /// <summary>Game seconds played by all runs so far.</summary>
    public double GameSeconds { get; private set; }

    /// <summary>Every level of every stage, in campaign order.</summary>
    public static List<(int Stage, int Number)> AllLevels(DesignData design) =>
        [.. design.Stages.OrderBy(s => s.Index).SelectMany(s => Enumerable.Range(0, s.LevelsCount).Select(n => (s.Index, n)))];

    /// <summary>
    /// Plays <paramref name="levels"/> in order with one new game. A lost level is recorded and the run goes on
    /// to the next one as if it had been won, so every level is measured. Before each level the player visits the
    /// map and spends as its model does (<see cref="PlayerModels.Habit"/>); a model that buys nothing has its
    /// ammunition topped up, as it never needs any.
    /// </summary>
    public List<LevelResult> Play(string model, int seed, IReadOnlyList<(int Stage, int Number)> levels)
    {
        var host = SimGame.Start(design, sounds, seed, FrameDelta);
        var results = new List<LevelResult>();
        try
        {
            var player = PlayerModels.Create(model, seed);
            var habit = PlayerModels.Habit(model);
            var shopper = habit != null ? new Economy.Shopper(habit) : null;
            foreach (var (stage, number) in levels)
            {
                var bought = Economy.Purchases.None;
                if (shopper != null)
                {
                    bought = shopper.Visit(host, results.Count > 0 ? results[^1].Shots : 0);
                }
                else
                {
                    TopUpAmmunition();
                }

                results.Add(PlayLevel(host, player, stage, number, seed) with
                {
                    Stacks = bought.Stacks, Packs = bought.Packs, Upgrades = bought.Upgrades, TowerBought = bought.TowerBought,
                    FreeTopUp = bought.FreeTopUp, CoinsSpent = bought.CoinsSpent,
                });
            }
        }
        finally
        {
            SimGame.End(host);
        }

        return results;
    }

    private LevelResult PlayLevel(HeadlessHost host, IPlayer player, int stage, int number, int seed)
    {
        var world = host.World;
        var tower = SimGame.EnterLevel(host, stage, number);
        var level = LevelLaunch.Current!;
        var hud = GameplayUI.Instance!;
        var healthMax = tower.Health;
        var field = new FieldView(world);
        var start = world.Time.Time;
        var shots = 0;
        var held = false;
        var game = LevelGame.Instance!;
        bool? outcome = null;
        void Ended(bool victory) => outcome ??= victory;
        game.OnLevelEnd += Ended;
        var frames = 0;
        var advertTried = false;
        var stock = SLS.Data.Game.ProjectilesCount;
        var advertShots = 0;
        var last = stock.Value.Sum();
        void Counted(int[] now)
        {
            // Only a frozen level adds shots: the offer's free stack.
            var sum = now.Sum();
            if (sum > last && world.Time.TimeScale <= 0f)
            {
                advertShots += sum - last;
            }

            last = sum;
        }

        stock.OnValueChanged += Counted;
        var frameLimit = (int)(LevelTimeLimit * 2f / FrameDelta);
        while (!game.IsLevelEnd && world.Time.Time - start < LevelTimeLimit && frames++ < frameLimit)
        {
            if (world.Time.TimeScale <= 0f)
            {
                CloseAdvert(world);
                TakeFreeAmmunition(world, ref advertTried);
            }

            field.Look();
            var hold = player.Hold(field);
            if (held && !hold && field.IsCharging)
            {
                shots++;
            }

            held = hold;
            host.Key(Key.Space, hold);
            host.Step();
        }

        host.Key(Key.Space, false);
        stock.OnValueChanged -= Counted;
        var seconds = world.Time.Time - start;
        GameSeconds += seconds;
        game.OnLevelEnd -= Ended;

        // The tower's last blow kills its attacker: a loss can bring the progress to 100 % in the same frame.
        var won = outcome == true;
        var healthLeft = tower.IsAlive ? Math.Max(0, tower.Health) : 0;
        var rewards = hud.Rewards;

        // The end screen comes two seconds later; the win screen credits the rewards to the save.
        host.RunUntil(() => hud.WinUI.SceneObject.ActiveSelf || hud.LoseUI.SceneObject.ActiveSelf || !game.IsLevelEnd, 60 * 10);
        host.Step(2);
        var resources = rewards.Resources?.Sum(r => r.Count) ?? 0;
        return new LevelResult(stage, number, level.Difficulty.BossLevel, level.Difficulty.MaxEnemyPower, level.Difficulty.PowerReserve,
            player.Name, seed, won, won ? healthLeft : 0, healthMax, rewards.Gold, resources, seconds, shots, SLS.Data.Game.SelectedTower.Value.Index)
        {
            AdvertShots = advertShots,
        };
    }

    // Every few level ends an interstitial freezes play until closed; a player closes it when it lets them.
    private static void CloseAdvert(Engine.Scenes.World world)
    {
        var advert = world.FindComponent<HouseAdvertPanel>();
        if (advert != null && advert.CanClose)
        {
            advert.CloseButton.Click();
        }
    }

    // Out of ammunition in a level, the offer freezes play: a player takes the rewarded advert's free stack once, or closes the offer.
    private static void TakeFreeAmmunition(Engine.Scenes.World world, ref bool advertTried)
    {
        var offer = ProjectilesShortageUI.Instance;
        if (offer == null || offer.InMenu || !offer.SceneObject.ActiveSelf)
        {
            advertTried = false;
            return;
        }

        if (!advertTried && offer.ViewAdButton is { Interactable: true } advert && advert.SceneObject.ActiveInHierarchy)
        {
            advert.Click();
            advertTried = true;
            return;
        }

        if (advertTried && offer.CloseButton.Interactable && world.FindComponent<HouseAdvertPanel>() is not { SceneObject.ActiveInHierarchy: true })
        {
            offer.CloseButton.Click();
        }
    }

    private static void TopUpAmmunition()
    {
        var stock = SLS.Data.Game.ProjectilesCount;
        var copy = (int[])stock.Value.Clone();
        for (var i = 0; i < copy.Length; i++)
        {
            copy[i] = Math.Max(copy[i], 5000);
        }

        stock.Value = copy;
    }
}
