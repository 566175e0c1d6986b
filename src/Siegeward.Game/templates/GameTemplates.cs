/*
 * Fills a world's template registry with factories for the battle's objects, so that each can be
 * made later from its name. Register only stores lambdas; the Make methods run when a template is
 * created and assemble a scene object from components, a collider, layer masks and clips. The
 * lambdas share one rig library and one optional sound bank, captured at registration. Look and
 * Dissolving supply projectile pictures and are also used by EnemyVariants, while GateUnits and
 * SkullSetup add their own templates at the end of Register.
 */
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Services;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Templates;

/// <summary>
/// The battle's designer-made objects, built in code and registered under the names the design data uses:
/// enemies, projectiles, the tower, its weapon and the defender. Rigs come from the rig library (drawn or
/// fallback); sounds from the synthesised bank when there is one.
/// </summary>
public static class GameTemplates
{
    /// <summary>
    /// These constants are registry keys, not object names: the template "EnemyArcher" makes an
    /// object called "Enemy Archer". Prefab properties such as WeaponPrefab and ArrowPrefab hold
    /// the same keys, so a changed value must still match the design data.
    /// </summary>
    public const string Enemy = "Enemy";
    public const string AxeZombie = "AxeZombie";
    public const string ZombieBoss = "ZombieBoss";
    public const string EnemyArcher = "EnemyArcher";
    public const string Arrow = "Arrow";
    public const string ExplosiveShot = "ExplosiveShot";
    public const string HeavyBolt = "HeavyBolt";
    public const string DefenderArrow = "DefenderArrow";
    public const string FrostArrow = "FrostArrow";
    public const string Tower = "Tower";
    public const string Weapon = "Weapon";
    public const string TowerDefender = "TowerDefender";
    /// <summary>
    /// A rig name for the library, not a template: Register adds nothing under it, and MakeTower
    /// looks it up for the lever.
    /// </summary>
    public const string LeverRig = "lever_gate";
    public const string EnemyArrow = "EnemyArrow";
    public const string BossShot = "BossShot";
    public const string DissolveShader = "Dissolve";

    /// <summary>
    /// Both libraries are optional. Without sounds, the clips taken from the bank are null; without
    /// rigs, a default library stands in.
    /// </summary>
    public static void Register(World world, RigLibrary? rigs = null, SoundBank? sounds = null)
    {
        // This must come before the lambdas and SkullSetup.Register, which use the library without
        // a null check.
        rigs ??= new RigLibrary();
        var rigOf = new Func<string, RigAsset>(rigs.Get);
        var t = world.Templates;

        // The enemy component is created inside the lambda, so every spawned object gets its own.
        // Built outside, one instance would be shared by all the enemies of that template.
        t.Register(Enemy, (w, parent) => MakeEnemy(w, parent, "Enemy", 0.7f, 1.6f, new Enemy(), rigOf, sounds));
        t.Register(AxeZombie, (w, parent) => MakeEnemy(w, parent, "Axe Zombie", 0.8f, 1.7f, EnemyVariants.Axe(sounds), rigOf, sounds));
        t.Register(EnemyArcher, (w, parent) => MakeEnemy(w, parent, "Enemy Archer", 0.7f, 1.6f, EnemyVariants.Archer(sounds), rigOf, sounds));
        t.Register(ZombieBoss, (w, parent) => MakeEnemy(w, parent, "Zombie Boss", 1.3f, 2.8f, EnemyVariants.Boss(sounds), rigOf, sounds));
        // Tries the enemy's own arrow picture first, then the ordinary one; if both are missing,
        // Look draws a box.
        t.Register(EnemyArrow, (w, parent) => EnemyVariants.MakeEnemyArrow(w, parent, rigs.Sprite("enemies/arrow") ?? rigs.Sprite("units/proj_arrow"), sounds));
        t.Register(BossShot, (w, parent) => EnemyVariants.MakeBossShot(w, parent, rigs.Sprite("enemies/axe_projectile"), sounds));

        // The four arrow templates differ in name, length and picture. Damage and modifiers are
        // not set here; an arrow reads those from its Stats when it hits.
        t.Register(Arrow, (w, parent) => MakeArrow(w, parent, "Arrow", 0.7f, rigs.Sprite("units/proj_arrow"), sounds));
        t.Register(DefenderArrow, (w, parent) => MakeArrow(w, parent, "Defender Arrow", 0.6f, rigs.Sprite("units/proj_arrow"), sounds));
        t.Register(FrostArrow, (w, parent) => MakeArrow(w, parent, "Frost Arrow", 0.7f, rigs.Sprite("units/proj_frost_arrow"), sounds));
        t.Register(HeavyBolt, (w, parent) => MakeArrow(w, parent, "Heavy Bolt", 0.9f, rigs.Sprite("units/proj_frost_bolt"), sounds));
        t.Register(ExplosiveShot, (w, parent) => MakeExplosive(w, parent, rigs.Sprite("units/proj_stone"), sounds));

        t.Register(Tower, (w, parent) => MakeTower(w, parent, rigs, rigOf, sounds));
        t.Register(Weapon, (w, parent) => MakeWeapon(w, parent, rigOf, sounds));
        t.Register(TowerDefender, (w, parent) => MakeDefender(w, parent, rigOf, sounds));
        GateUnits.Register(world, rigOf, sounds);
        SkullSetup.Register(world, rigs, sounds);
    }

    /// <summary>Sound names of the design data mapped to the synthesised bank.</summary>
    public static AudioClip? Sound(SoundBank? sounds, string name)
    {
        // No bank or no name gives silence rather than an error.
        if (sounds == null || string.IsNullOrEmpty(name))
        {
            return null;
        }

        // Matches by case-sensitive prefix, so "sfx_shot_heavy" gives the bow twang, and an
        // unknown name gives null. GateUnits.Sound checks its own names first and then falls back
        // to this method.
        return name.StartsWith("sfx_shot", StringComparison.Ordinal) ? sounds.BowTwang
            : name.StartsWith("sfx_charge", StringComparison.Ordinal) ? sounds.Charge
            : null;
    }

    /// <summary>
    /// Builds any enemy from a ready component, which may already hold a variant's values. The
    /// shared settings are written before the component is added, so it joins the object fully
    /// configured.
    /// </summary>
    private static SceneObject MakeEnemy(World world, SceneObject? parent, string name, float width, float height, Enemy enemy, Func<string, RigAsset> rigs, SoundBank? sounds)
    {
        var obj = world.CreateObject(name, parent);
        obj.Layer = GameLayers.Enemy;
        obj.Tag = "Enemy";
        obj.AddComponent(new Skeleton { SortingLayer = "Units" });
        obj.AddComponent<Animator>();
        // Without gravity the body is not pulled down, and with its rotation frozen a collision
        // cannot tip the enemy over.
        var body = obj.AddComponent(new Rigidbody2D { GravityScale = 0f });
        body.FreezeRotation = true;
        // Lifting the box by half its height puts the object's origin at the feet: a 1.6 high
        // enemy has its box from 0 to 1.6.
        obj.AddComponent(new BoxCollider2D { Size = new Vector2(width, height), Offset = new Vector2(0f, height / 2f) });
        enemy.TargetLayer = GameLayers.Mask(GameLayers.Tower, GameLayers.DefensiveWeapon);
        // The hit and slowed clips are overwritten for every variant, unlike the spawn and death
        // clips below, which are filled only when still null.
        enemy.HitClip = sounds?.HitThud;
        enemy.SlowedClip = sounds?.Battle.FrostChime;

        // A variant's own voice (the boss's roar) stays; the others groan as they come and as they fall.
        enemy.SpawnClip ??= sounds?.EnemySpawn;
        enemy.DeathClip ??= sounds?.EnemyDeath;
        enemy.Rigs = rigs;
        obj.AddComponent(enemy);
        // The bar sits 0.3 above the collider's top, so at 1.9 for a 1.6 high enemy and 3.1 for
        // the boss.
        HealthBar.Create(obj, height: height + 0.3f);
        return obj;
    }

    private static SceneObject MakeArrow(World world, SceneObject? parent, string name, float length, Sprite? sprite, SoundBank? sounds)
    {
        var obj = world.CreateObject(name, parent);
        obj.Layer = GameLayers.Projectile;
        // The look goes on before the Arrow component, because Arrow takes the renderer's material
        // in OnCreate and fades the picture through it.
        Dissolving(Look(obj, name, sprite, length, 0.07f, new Color(120, 80, 40)));
        obj.AddComponent(new Rigidbody2D { IsKinematic = true });
        // The trigger covers 60 percent of the length, so a 0.7 arrow gets a box 0.42 wide. Arrow
        // uses half of this width to find its tip when it sticks in a unit.
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(length * 0.6f, 0.1f) });
        obj.AddComponent(new Arrow
        {
            TargetLayer = GameLayers.Mask(GameLayers.Enemy),
            EnvironmentLayer = GameLayers.Mask(GameLayers.Ground),
            HitParticle = Engine.Particles.ParticlePresets.DustName,
            TargetHitParticle = Engine.Particles.ParticlePresets.HitName,
            HitClip = sounds?.HitThud,
        });
        return obj;
    }

    private static SceneObject MakeExplosive(World world, SceneObject? parent, Sprite? sprite, SoundBank? sounds)
    {
        var obj = world.CreateObject("Explosive Shot", parent);
        obj.Layer = GameLayers.Projectile;
        // No dissolve material here: the fade is driven by Arrow, and this shot carries an
        // ExplosiveProjectile instead.
        Look(obj, "Explosive Shot", sprite, 0.35f, 0.35f, new Color(90, 90, 95));
        obj.AddComponent(new Rigidbody2D { IsKinematic = true });
        // This small circle is for contact; the blast radius below is 1.2, so the two can be tuned
        // separately.
        obj.AddComponent(new CircleCollider2D { IsTrigger = true, Radius = 0.18f });
        obj.AddComponent(new ExplosiveProjectile
        {
            TargetLayer = GameLayers.Mask(GameLayers.Enemy),
            EnvironmentLayer = GameLayers.Mask(GameLayers.Ground),
            ExplosionRadius = 1.2f,
            HitParticle = Engine.Particles.ParticlePresets.ExplosionName,
            HitClip = sounds?.Explosion,
        });
        return obj;
    }

    /// <summary>
    /// Makes the tower with three children: the defender's place, the weapon's place and the lever.
    /// They are made first because the Tower component is given references to them.
    /// </summary>
    private static SceneObject MakeTower(World world, SceneObject? parent, RigLibrary library, Func<string, RigAsset> rigs, SoundBank? sounds)
    {
        var obj = world.CreateObject("Tower", parent);
        obj.Layer = GameLayers.Tower;
        obj.AddComponent(new Skeleton { SortingLayer = "Units" });
        obj.AddComponent<Animator>();
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(2.0f, 3.2f), Offset = new Vector2(0f, 1.6f) });
        var defenderPoint = world.CreateObject("Defender Point", obj);
        // The height of 3.2 equals the top of the tower's collider (1.6 + 3.2 / 2), so change both
        // together.
        defenderPoint.Transform.LocalPosition = new Vector3(-0.3f, 3.2f, 0f);
        var spawnPoint = world.CreateObject("Defensive Weapon Point", obj);
        spawnPoint.Transform.LocalPosition = new Vector3(1.3f, 0f, 0f);

        var lever = world.CreateObject("Lever", obj);
        lever.Transform.LocalPosition = new Vector3(1.15f, 0.9f, -0.02f);
        var leverRig = library.Get(LeverRig);
        // The lever's rig is assigned here directly, while the tower's own skeleton and animator
        // are added empty and its component receives the rig lookup.
        lever.AddComponent(new Skeleton { SortingLayer = "Units", SortingOrder = 5 }).Data = leverRig.Skeleton;
        lever.AddComponent<Animator>().Controller = leverRig.Controller;
        lever.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.5f, 0.7f), Offset = new Vector2(0f, 0.25f) });
        var arm = lever.AddComponent<LeverArm>();

        // The namespace is spelled out because plain Tower would resolve to the
        // Siegeward.Game.Tower namespace, not the class.
        obj.AddComponent(new Tower.Tower
        {
            DefenderPoint = defenderPoint,
            DefensiveWeaponSpawnPoint = spawnPoint,
            Lever = arm,
            WeaponPrefab = Weapon,
            TakeDamageClip = sounds?.HitThud,
            LeverClip = sounds?.Lever,
            GateOpenClip = sounds?.Gate,
            Rigs = rigs,
        });
        return obj;
    }

    private static SceneObject MakeWeapon(World world, SceneObject? parent, Func<string, RigAsset> rigs, SoundBank? sounds)
    {
        var obj = world.CreateObject("Weapon", parent);
        obj.Layer = GameLayers.Weapon;
        obj.AddComponent(new Skeleton { SortingLayer = "Units", SortingOrder = 10 });
        obj.AddComponent<Animator>();
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(1.8f, 1.4f), Offset = new Vector2(0.3f, 0.4f) });
        // The aiming line lives on a child object, with its renderer and its TrajectoryLine side
        // by side, apart from the weapon's own skeleton.
        var lineObj = world.CreateObject("Trajectory", obj);
        lineObj.AddComponent(new LineRenderer { SortingLayer = "Projectiles", Width = 0.06f, Color = new Color(255, 255, 255, 170) });
        var line = lineObj.AddComponent(new TrajectoryLine
        {
            TargetLayer = GameLayers.Mask(GameLayers.Enemy),
            GroundLayer = GameLayers.Mask(GameLayers.Ground),
            YLimit = GameLayers.GroundTop,
        });
        // The weapon gets a function from sound name to clip, bound to this bank, so it can
        // resolve design data names without knowing the bank.
        obj.AddComponent(new Weapon
        {
            Line = line,
            Rigs = rigs,
            Sounds = name => Sound(sounds, name),
        });
        return obj;
    }

    private static SceneObject MakeDefender(World world, SceneObject? parent, Func<string, RigAsset> rigs, SoundBank? sounds)
    {
        var obj = world.CreateObject("Tower Defender", parent);
        obj.Layer = GameLayers.Defender;
        obj.AddComponent(new Skeleton { SortingLayer = "Units", SortingOrder = 20 });
        obj.AddComponent<Animator>();
        obj.AddComponent(new BoxCollider2D { IsTrigger = true, Size = new Vector2(0.5f, 1.2f), Offset = new Vector2(0f, 0.6f) });
        var defender = obj.AddComponent(new TowerDefender
        {
            // The field is wider than the phone's: the archer reaches past the middle and skips the tower's foot.
            MinAttackDistance = 2f,
            MaxAttackDistance = 14f,
            HitClip = sounds?.HitThud,
            Rigs = rigs,
        });
        // The bar is made only if the component still reports itself alive after being added;
        // otherwise HpCanvas is left untouched.
        if (defender.IsAlive)
        {
            defender.HpCanvas = HealthBar.Create(obj, height: 1.5f).SceneObject;
        }

        return obj;
    }

    /// <summary>Gives an arrow's picture its own dissolve, whole to begin with (1 = whole, running to 0 = gone), so it burns away where it lies.</summary>
    internal static void Dissolving(Renderer look)
    {
        // Each arrow needs a new material: fading writes to it, so a shared one would fade every
        // arrow at once.
        var dissolve = new Material(DissolveShader);
        // The full path is needed because the constants Arrow and Tower in this class hide the
        // type and namespace of the same names.
        dissolve.SetFloat(Game.Tower.Arrow.DissolveProperty, 1f);
        look.Material = dissolve;
    }

    // The drawn picture when the art has one, else a plain box of the same size.
    internal static Renderer Look(SceneObject obj, string name, Sprite? sprite, float width, float height, Color color)
    {
        // Width, height and color shape only the fallback box; a drawn sprite does not receive
        // them, so changing them leaves its picture alone.
        if (sprite != null)
        {
            return obj.AddComponent(new SpriteRenderer { Sprite = sprite, SortingLayer = "Projectiles" });
        }

        var shape = obj.AddComponent(new Skeleton { SortingLayer = "Projectiles" });
        shape.Data = Shape(name, width, height, color);
        return shape;
    }

    // A one-box rig for things without a drawn picture of their own.
    private static SkeletonData Shape(string name, float width, float height, Color color) =>
        new(name, [new BoneData("root", -1, Vector2.Zero, 0f, Vector2.One)], [new SlotData("body", 0, "box", color)], [new AttachmentData { Name = "box", Size = new Vector2(width, height), Offset = new Vector2(width * 0.15f, 0f) }]);
}
