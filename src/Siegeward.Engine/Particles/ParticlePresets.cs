using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Particles;

/// <summary>
/// The battle's ready-made effects. Each puts an object at a world position with its emitters set up and plays
/// it at once; when the last particle is gone it is put away, and the next effect of its kind plays it again.
/// </summary>
public static class ParticlePresets
{
    public const string HitName = "Hit";
    public const string ExplosionName = "Explosion";
    public const string DustName = "Dust";
    public const string SparksName = "Sparks";
    public const string TapName = "Tap";

    public const string EffectsLayer = "Effects";

    public static IReadOnlyList<string> Names { get; } = [HitName, ExplosionName, DustName, SparksName, TapName];

    /// <summary>
    /// The preset called <paramref name="name"/> at <paramref name="position"/> (world), optionally under
    /// <paramref name="parent"/>; null with a warning for an unknown name, so a typo costs an effect, not the fight.
    /// </summary>
    public static SceneObject? Spawn(World world, string name, Vector2 position, SceneObject? parent = null)
    {
        // A finished one of the same preset plays again; a new one is made only when none is kept.
        return EffectPool.Of(world)?.Take(world, name, position, parent) ?? Make(world, name, position, parent);
    }

    private static SceneObject? Make(World world, string name, Vector2 position, SceneObject? parent)
    {
        var made = MakeNew(world, name, position, parent);
        if (made != null)
        {
            var components = made.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is ParticleEmitter e)
                {
                    e.Pooled = true;
                }
            }
        }

        return made;
    }

    private static SceneObject? MakeNew(World world, string name, Vector2 position, SceneObject? parent)
    {
        switch (name)
        {
            case HitName:
                return Hit(world, position, parent);
            case ExplosionName:
                return Explosion(world, position, parent);
            case DustName:
                return Dust(world, position, parent);
            case SparksName:
                return Sparks(world, position, parent);
            case TapName:
                return Tap(world, position, parent);
            default:
                Log.Warning($"Particles: no effect called \"{name}\".");
                return null;
        }
    }

    /// <summary>Small brown-red sparks where an arrow or a blow lands on flesh.</summary>
    public static SceneObject Hit(World world, Vector2 position, SceneObject? parent = null)
    {
        var obj = NewObject(world, HitName, position, parent);
        var e = Add(obj, 16);
        e.Burst = 10;
        e.Shape = ParticleShape.Cone;
        e.Angle = 90f;
        e.Spread = 150f;
        e.Speed = new FloatRange(1.5f, 3.5f);
        e.Lifetime = new FloatRange(0.25f, 0.5f);
        e.StartSize = new FloatRange(0.07f, 0.11f);
        e.EndSize = 0.02f;
        e.StartColor = new ColorRange(new Color(150, 45, 30), new Color(110, 55, 35));
        e.EndColor = new Color(90, 35, 25, 0);
        e.GravityScale = 1f;
        e.Drag = 2f;
        e.Play();
        return obj;
    }

    /// <summary>An orange and yellow flash, smoke puffs that drift up, and debris thrown out under gravity.</summary>
    public static SceneObject Explosion(World world, Vector2 position, SceneObject? parent = null)
    {
        var obj = NewObject(world, ExplosionName, position, parent);

        var smoke = Add(obj, 12);
        smoke.SortingOrder = -1;
        smoke.Burst = 10;
        smoke.Shape = ParticleShape.Circle;
        smoke.Radius = 0.4f;
        smoke.Speed = new FloatRange(0.4f, 1.2f);
        smoke.Lifetime = new FloatRange(0.9f, 1.6f);
        smoke.StartSize = new FloatRange(0.5f, 0.8f);
        smoke.EndSize = new FloatRange(1.3f, 1.8f);
        smoke.StartColor = new ColorRange(new Color(95, 88, 80, 210), new Color(70, 66, 62, 190));
        smoke.EndColor = new Color(60, 60, 60, 0);
        smoke.StartRotation = new FloatRange(0f, 360f);
        smoke.AngularVelocity = new FloatRange(-60f, 60f);
        smoke.GravityScale = -0.06f;
        smoke.Drag = 1.5f;

        var flash = Add(obj, 24);
        flash.SortingOrder = 1;
        flash.Burst = 16;
        flash.Shape = ParticleShape.Circle;
        flash.Radius = 0.25f;
        flash.Speed = new FloatRange(0.8f, 3f);
        flash.Lifetime = new FloatRange(0.15f, 0.45f);
        flash.StartSize = new FloatRange(0.5f, 1.1f);
        flash.EndSize = new FloatRange(0.9f, 1.5f);
        flash.StartColor = new ColorRange(new Color(255, 240, 160), new Color(255, 160, 40));
        flash.EndColor = new Color(230, 80, 20, 0);
        flash.Drag = 4f;

        var debris = Add(obj, 16);
        debris.Burst = 12;
        debris.Shape = ParticleShape.Cone;
        debris.Angle = 90f;
        debris.Spread = 130f;
        debris.Speed = new FloatRange(3f, 6.5f);
        debris.Lifetime = new FloatRange(0.6f, 1.1f);
        debris.StartSize = new FloatRange(0.07f, 0.14f);
        debris.EndSize = new FloatRange(0.07f, 0.12f);
        debris.StartColor = new ColorRange(new Color(75, 55, 38), new Color(45, 40, 36));
        debris.EndColor = new Color(60, 45, 35, 0);
        debris.StartRotation = new FloatRange(0f, 360f);
        debris.AngularVelocity = new FloatRange(-720f, 720f);
        debris.GravityScale = 1f;
        debris.Drag = 0.3f;

        smoke.Play();
        flash.Play();
        debris.Play();
        return obj;
    }

    /// <summary>A low puff of ground dust where something lands or walks.</summary>
    public static SceneObject Dust(World world, Vector2 position, SceneObject? parent = null)
    {
        var obj = NewObject(world, DustName, position, parent);
        var e = Add(obj, 16);
        e.Burst = 12;
        e.Shape = ParticleShape.Box;
        e.BoxSize = new Vector2(0.8f, 0.05f);
        e.Angle = 90f;
        e.Spread = 150f;
        e.Speed = new FloatRange(0.4f, 1.1f);
        e.Lifetime = new FloatRange(0.5f, 0.9f);
        e.StartSize = new FloatRange(0.2f, 0.3f);
        e.EndSize = new FloatRange(0.5f, 0.7f);
        e.StartColor = new ColorRange(new Color(190, 168, 130, 220), new Color(165, 142, 108, 200));
        e.EndColor = new Color(175, 155, 120, 0);
        e.StartRotation = new FloatRange(0f, 360f);
        e.GravityScale = -0.03f;
        e.Drag = 3f;
        e.Play();
        return obj;
    }

    /// <summary>Hot, bright sparks of metal striking metal.</summary>
    public static SceneObject Sparks(World world, Vector2 position, SceneObject? parent = null)
    {
        var obj = NewObject(world, SparksName, position, parent);
        var e = Add(obj, 24);
        e.Burst = 20;
        e.Shape = ParticleShape.Cone;
        e.Angle = 90f;
        e.Spread = 160f;
        e.Speed = new FloatRange(3f, 7f);
        e.Lifetime = new FloatRange(0.2f, 0.45f);
        e.StartSize = new FloatRange(0.07f, 0.11f);
        e.EndSize = 0.02f;
        e.StartColor = new ColorRange(new Color(255, 250, 200), new Color(255, 200, 80));
        e.EndColor = new Color(255, 120, 30, 0);
        e.GravityScale = 1.2f;
        e.Drag = 1f;
        e.Play();
        return obj;
    }

    /// <summary>A little sparkle under the finger for menu taps; runs on real time so a paused game still shows it.</summary>
    public static SceneObject Tap(World world, Vector2 position, SceneObject? parent = null)
    {
        var obj = NewObject(world, TapName, position, parent);
        var e = Add(obj, 16);
        e.SortingOrder = 100;
        e.UseRealTime = true;
        e.Burst = 12;
        e.Shape = ParticleShape.Point;
        e.Speed = new FloatRange(0.6f, 1.6f);
        e.Lifetime = new FloatRange(0.3f, 0.6f);
        e.StartSize = new FloatRange(0.1f, 0.16f);
        e.EndSize = 0f;
        e.StartColor = new ColorRange(Color.White, new Color(255, 240, 170));
        e.EndColor = new Color(255, 230, 140, 0);
        e.StartRotation = new FloatRange(0f, 360f);
        e.Drag = 3f;
        e.Play();
        return obj;
    }

    private static SceneObject NewObject(World world, string name, Vector2 position, SceneObject? parent)
    {
        var obj = world.CreateObject(name, parent);
        obj.Transform.Position = new Vector3(position, obj.Transform.Position.Z);
        return obj;
    }

    private static ParticleEmitter Add(SceneObject obj, int capacity)
    {
        var e = obj.AddComponent<ParticleEmitter>();
        e.Capacity = capacity;
        e.SortingLayer = EffectsLayer;
        e.DestroyWhenFinished = true;
        return e;
    }
}
