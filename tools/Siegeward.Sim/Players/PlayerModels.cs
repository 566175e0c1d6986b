namespace Siegeward.Sim.Players;

/// <summary>The player models by name: idle, novice (two ways of spending) and skilled. The balance report and the bench use these.</summary>
public static class PlayerModels
{
    public const string Idle = "idle";
    public const string Novice = "novice";
    public const string Skilled = "skilled";

    /// <summary>The novice who also upgrades its tower and buys a better one.</summary>
    public const string NoviceUpgrading = "novice-upgrading";

    public static readonly string[] Names = [Idle, Novice, NoviceUpgrading, Skilled];

    /// <summary>Reacts late, aims at where the enemy is now with a wide error, lets go a little late.</summary>
    public static readonly AimingStyle NoviceStyle = new(Novice, ReactionMin: 0.8f, ReactionMax: 2.0f, AimErrorSd: 1.6f, LeadsShots: false, PauseMin: 0.4f, PauseMax: 1.2f, LateReleaseMax: 0.12f);

    /// <summary>Reacts quickly, leads its shots and rarely misses.</summary>
    public static readonly AimingStyle SkilledStyle = new(Skilled, ReactionMin: 0.15f, ReactionMax: 0.3f, AimErrorSd: 0.25f, LeadsShots: true, PauseMin: 0.05f, PauseMax: 0.15f, LateReleaseMax: 0f);

    public static IPlayer Create(string name, int seed) => name switch
    {
        Idle => new IdlePlayer(),
        Novice => new AimingPlayer(NoviceStyle, seed),
        NoviceUpgrading => new AimingPlayer(NoviceStyle with { Name = NoviceUpgrading }, seed),
        Skilled => new AimingPlayer(SkilledStyle, seed),
        _ => throw new ArgumentException($"Unknown player model \"{name}\"; use one of {string.Join(", ", Names)}.", nameof(name)),
    };

    /// <summary>
    /// How a model spends between levels: idle never touches anything, so it buys nothing (nor needs ammunition);
    /// the novice only forges its ammunition, so its results show the game without upgrades; the others spend on everything.
    /// </summary>
    public static Economy.SpendingHabit? Habit(string name) => name switch
    {
        Idle => null,
        Novice => Economy.SpendingHabit.AmmunitionOnly,
        _ => Economy.SpendingHabit.Everything,
    };
}
