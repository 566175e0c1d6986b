namespace Siegeward.Game.Design;

/// <summary>What a projectile does when it hits: damage and an optional lasting effect.</summary>
public struct ProjectileStats
{
    public int Damage;
    public ModifierConfig? ModifierConfig;

    public ProjectileStats(int damage, ModifierConfig? modifierConfig)
    {
        Damage = damage;
        ModifierConfig = modifierConfig;
    }
}
