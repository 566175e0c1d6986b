namespace Siegeward.Game.Tower;

/// <summary>The defensive weapon that walks and fights; enemies strike it through <see cref="DefensiveWeapon.TakeDamage(int)"/>.</summary>
public abstract class ActiveDefensiveWeapon : DefensiveWeapon;
