namespace Siegeward.Game.Design;

/// <summary>Launch speeds of the player's weapon in world units per second; <see cref="MaxCharge"/> is above <see cref="MinCharge"/>.</summary>
public struct WeaponStats
{
    public float MinCharge;
    public float MaxCharge;
    public float ChargeSpeed;

    public WeaponStats(float minCharge, float maxCharge, float chargeSpeed)
    {
        MinCharge = minCharge;
        MaxCharge = maxCharge;
        ChargeSpeed = chargeSpeed;
    }
}
