namespace Siegeward.Game.Design;

/// <summary>An enemy kind's fighting values. Entry i of <see cref="Health"/> and <see cref="MoveSpeed"/> is one variant of the kind.</summary>
public struct EnemyStats
{
    /// <summary>Damage of one attack.</summary>
    public int Damage;

    public int[] Health;

    /// <summary>Walking speeds, parallel to <see cref="Health"/> and at least as long.</summary>
    public float[] MoveSpeed;

    /// <summary>Cost against a level's power reserve, weight class in the enemy draw and share of the level's progress.</summary>
    public int Power;
}
