using System.Numerics;
using Siegeward.Engine.Particles;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Services;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Templates;

/// <summary>The editor values of the enemy variants and the things they shoot.</summary>
internal static class EnemyVariants
{
    /// <summary>
    /// The archer shoots from between 7 and 11 units of the defender: on this field that is from the middle to a
    /// little right of it, a stretch a walking archer crosses in several seconds.
    /// </summary>
    public static AxeZombie Axe(SoundBank? sounds) => new()
    {
        TakeAxeDelay = 1f,
        PickUpClip = sounds?.Battle.AxePickup,
    };

    public static Archer Archer(SoundBank? sounds) => new()
    {
        ReleaseClip = sounds?.BowTwang,
        ArrowPrefab = GameTemplates.EnemyArrow,
        MinDistanceToShoot = 7f,
        MaxDistanceToShoot = 11f,
        AttackCooldown = 3f,
        ProjectileFlightDuration = 1.1f,
        RotateToTargetDuration = 0.5f,
    };

    public static ZombieBoss Boss(SoundBank? sounds) => new()
    {
        SpawnClip = sounds?.Battle.BossRoar,
        ThrowClip = sounds?.Battle.BossThrow,
        ShotPrefab = GameTemplates.BossShot,
        AttackCooldown = 3f,
        ProjectileSpeed = 5f,
    };

    /// <summary>An arrow that hurts the defender and the gate's units, not the dead.</summary>
    public static SceneObject MakeEnemyArrow(World world, SceneObject? parent, Sprite? sprite, SoundBank? sounds)
    {
        const float length = 0.7f;
        var obj = world.CreateObject("Enemy Arrow", parent);
        obj.Layer = GameLayers.Projectile;
        GameTemplates.Dissolving(GameTemplates.Look(obj, "Enemy Arrow", sprite, length, 0.07f, new Color(110, 90, 70)));
        obj.AddComponent(new Rigidbody2D { IsKinematic = true });
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(length * 0.6f, 0.1f) });
        obj.AddComponent(new Arrow
        {
            TargetLayer = GameLayers.Mask(GameLayers.Defender, GameLayers.DefensiveWeapon),
            EnvironmentLayer = GameLayers.Mask(GameLayers.Ground),
            HitParticle = ParticlePresets.DustName,
            TargetHitParticle = ParticlePresets.HitName,
            HitClip = sounds?.HitThud,
        });
        return obj;
    }

    /// <summary>The boss's hurled axe: flies straight at the tower, spinning, and bursts on what it meets.</summary>
    public static SceneObject MakeBossShot(World world, SceneObject? parent, Sprite? sprite, SoundBank? sounds)
    {
        var obj = world.CreateObject("Boss Shot", parent);
        obj.Layer = GameLayers.Projectile;
        obj.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1f);
        GameTemplates.Look(obj, "Boss Shot", sprite, 0.6f, 0.6f, new Color(120, 110, 100));
        obj.AddComponent(new Rigidbody2D { IsKinematic = true, GravityScale = 0f });
        obj.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = 0.25f });
        obj.AddComponent(new ExplosiveProjectile
        {
            TargetLayer = GameLayers.Mask(GameLayers.Tower, GameLayers.Defender, GameLayers.DefensiveWeapon),
            EnvironmentLayer = GameLayers.Mask(GameLayers.Ground),
            ExplosionRadius = 0.45f,
            RotationMultiplier = 80f,
            HitParticle = ParticlePresets.SparksName,
            HitClip = sounds?.HitThud,
        });
        return obj;
    }
}
