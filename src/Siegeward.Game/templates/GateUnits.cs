/*
 * Registers the fighter and the bomb as templates that share one builder. Each factory hands Make
 * its own unit component, collider and bar height; Make adds the common skeleton, animator, body
 * and health bar, then wires the enemy mask, rig lookup and sounds. GameTemplates.Register calls
 * in here, and Sound falls back to GameTemplates.Sound for names it does not know.
 */
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Services;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Templates;

/// <summary>The units the tower's gate releases: the walking fighter and the rolling bomb, with their health bars.</summary>
internal static class GateUnits
{
    public const string Active = "ActiveDefensiveWeapon";
    public const string Passive = "PassiveDefensiveWeapon";

    public static void Register(World world, Func<string, RigAsset> rigs, SoundBank? sounds)
    {
        // Unit and collider are created per call, so no two objects share them. The box spans 0.02
        // to 1.42 in height, below the bar at 1.75.
        world.Templates.Register(Active, (w, parent) => Make(w, parent, "Gate Fighter", new ActiveDefensiveWeapon(), new BoxCollider2D { Size = new Vector2(0.6f, 1.4f), Offset = new Vector2(0.05f, 0.72f) }, 1.75f, rigs, sounds));
        world.Templates.Register(Passive, (w, parent) => Make(w, parent, "Gate Bomb", new PassiveDefensiveWeapon(), new CircleCollider2D { Radius = 0.4f, Offset = new Vector2(0f, 0.42f) }, 1.15f, rigs, sounds));
    }

    /// <summary>The design data's sound names for the gate's units, from the synthesised bank.</summary>
    public static AudioClip? Sound(SoundBank? sounds, string name) => name switch
    {
        "sfx_knight_fall" => sounds?.Battle.KnightFall,
        "sfx_keg_blast" => sounds?.Battle.KegBlast,
        _ => GameTemplates.Sound(sounds, name),
    };

    private static SceneObject Make(World world, SceneObject? parent, string name, DefensiveWeapon unit, Collider2D collider, float barHeight, Func<string, RigAsset> rigs, SoundBank? sounds)
    {
        var obj = world.CreateObject(name, parent);
        obj.Layer = GameLayers.DefensiveWeapon;
        obj.AddComponent(new Skeleton { SortingLayer = "Units", SortingOrder = 1500 });
        obj.AddComponent<Animator>();
        var body = obj.AddComponent(new Rigidbody2D { GravityScale = 0f, Mass = 4f });
        body.FreezeRotation = true;
        obj.AddComponent(collider);
        // The fighter also passes this mask to its overlap search for the next enemy, so it
        // decides whom it can find.
        unit.TargetLayer = GameLayers.Mask(GameLayers.Enemy);
        unit.Rigs = rigs;
        unit.Sounds = n => Sound(sounds, n);
        obj.AddComponent(unit);
        // Only the fighter has a blow clip. Setting it after AddComponent works because it is read
        // at each blow.
        if (unit is ActiveDefensiveWeapon fighter)
        {
            fighter.BlowClip = sounds?.Battle.SwordSwing;
        }

        HealthBar.Create(obj, height: barHeight);
        return obj;
    }
}
