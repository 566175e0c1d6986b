namespace Siegeward.Game.Design;

/// <summary>The player's siege weapon on a tower.</summary>
public sealed class WeaponConfig
{
    public string Id { get; init; } = "";

    public string Skeleton { get; init; } = "";

    public string AnimatorController { get; init; } = "";

    /// <summary>The projectile kind it fires and whose stock it spends.</summary>
    public ProjectileConfig ProjectileConfig { get; init; } = null!;

    public WeaponStats Stats { get; init; }

    public string ChargeClip { get; init; } = "";

    public string ShotClip { get; init; } = "";

    public override string ToString() => Id;
}
