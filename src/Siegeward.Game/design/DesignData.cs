namespace Siegeward.Game.Design;

/// <summary>Every design asset of the game, as loaded and checked from the design folder.</summary>
public sealed class DesignData
{
    public ResourceConfig[] Resources { get; init; } = [];

    public ModifierConfig[] Modifiers { get; init; } = [];

    public ProjectileConfig[] Projectiles { get; init; } = [];

    public WeaponConfig[] Weapons { get; init; } = [];

    public DefensiveWeaponConfig[] DefensiveWeapons { get; init; } = [];

    public TowerConfig[] Towers { get; init; } = [];

    public TowerDefenderConfig[] Defenders { get; init; } = [];

    public EnemyConfig[] Enemies { get; init; } = [];

    /// <summary>The general factory for normal levels.</summary>
    public EnemyFactoryConfig GeneralEnemyFactory { get; init; } = new();

    /// <summary>The boss factory; its first enemy is the boss.</summary>
    public EnemyFactoryConfig BossEnemyFactory { get; init; } = new();

    /// <summary>Map order, which is index order.</summary>
    public StageConfig[] Stages { get; init; } = [];

    public ShopItemConfig[] ShopItems { get; init; } = [];

    public DailyQuestConfig[] QuestTemplates { get; init; } = [];
}
