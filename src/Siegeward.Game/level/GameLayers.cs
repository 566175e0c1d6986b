using Siegeward.Engine.Physics;

namespace Siegeward.Game.Level;

/// <summary>
/// The game's physics layers, their collision matrix and the battlefield's agreed measures. Every template
/// and query uses these, so a layer is named once.
/// </summary>
public static class GameLayers
{
    public const int Default = 0;
    public const int Ground = 1;
    public const int Enemy = 2;
    public const int Tower = 3;
    public const int Projectile = 4;
    public const int Defender = 5;
    public const int DefensiveWeapon = 6;
    public const int Weapon = 7;

    /// <summary>World y of the top of the ground the battle stands on.</summary>
    public const float GroundTop = -3.2f;

    /// <summary>World x of the tower's foot.</summary>
    public const float TowerX = -7.6f;

    /// <summary>World x where enemies appear.</summary>
    public const float SpawnX = 10.5f;

    /// <summary>World x where the boss stands: inside the view, since it never walks.</summary>
    public const float BossX = 7.4f;

    public static readonly string[] Names = ["Default", "Ground", "Enemy", "Tower", "Projectile", "Defender", "DefensiveWeapon", "Weapon"];

    public static int Mask(params int[] layers)
    {
        var mask = 0;
        foreach (var l in layers)
        {
            mask |= PhysicsLayers.MaskOf(l);
        }

        return mask;
    }

    public static bool InMask(int mask, int layer) => PhysicsLayers.MaskContains(mask, layer);

    /// <summary>Names the layers and sets which pairs never touch.</summary>
    public static void Define(PhysicsWorld physics)
    {
        var layers = physics.Layers;
        layers.Define(Names);

        // Enemies float on their walking line and pass through one another; only triggers and units stop them.
        layers.IgnoreLayerCollision(Enemy, Ground);
        layers.IgnoreLayerCollision(Enemy, Enemy);
        layers.IgnoreLayerCollision(Projectile, Projectile);
        layers.IgnoreLayerCollision(Tower, Ground);
        layers.IgnoreLayerCollision(Weapon, Ground);
        layers.IgnoreLayerCollision(Defender, Ground);

        // The gate's units keep to the walking line as the enemies do.
        layers.IgnoreLayerCollision(DefensiveWeapon, Ground);
    }
}
