using Siegeward.Game.Save;

namespace Siegeward.Game.Design;

/// <summary>One enemy kind.</summary>
public sealed class EnemyConfig
{
    /// <summary>The asset's name in the design files, used by references.</summary>
    public string Id { get; init; } = "";

    /// <summary>The name given to the enemy's scene object.</summary>
    public string Name { get; init; } = "";

    public KillTargets Type { get; init; }

    /// <summary>Name of the enemy template to create.</summary>
    public string Prefab { get; init; } = "";

    /// <summary>Name of the skeleton rig.</summary>
    public string Skeleton { get; init; } = "";

    public string AnimatorController { get; init; } = "";

    /// <summary>A field: the boss factory writes the level's reserve into <c>Stats.Power</c> (for this run only).</summary>
    public EnemyStats Stats;

    public Rewards Rewards { get; init; }

    /// <summary>A copy worth <paramref name="power"/> (a boss takes the level's reserve); the loaded record stays as it is.</summary>
    public EnemyConfig WithPower(int power) => new()
    {
        Id = Id,
        Name = Name,
        Type = Type,
        Prefab = Prefab,
        Skeleton = Skeleton,
        AnimatorController = AnimatorController,
        Stats = Stats with { Power = power },
        Rewards = Rewards,
    };

    public override string ToString() => Id;
}
