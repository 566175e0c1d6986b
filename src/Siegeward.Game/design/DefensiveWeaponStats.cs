namespace Siegeward.Game.Design;

/// <summary>The gate unit's values; its health is multiplied by the tower's ability level when it is released.</summary>
public struct DefensiveWeaponStats
{
    public int Health;
    public int Damage;

    /// <summary>World units per second.</summary>
    public float MoveSpeed;

    public DefensiveWeaponStats(int health, int damage, float moveSpeed)
    {
        Health = health;
        Damage = damage;
        MoveSpeed = moveSpeed;
    }
}
