using System.Numerics;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;
using Siegeward.Game.Level;

namespace Siegeward.Game.Tower;

/// <summary>
/// Everything that flies. Made held (kinematic, drawn in the tower's layer), thrown by <see cref="Launch"/>,
/// and told by its trigger what it touched: a target or the scenery.
/// </summary>
public abstract class Projectile : Component
{
    public const string SelfDestroyName = "SelfDestroy";

    private Rigidbody2D? _rigidBody;
    private Collider2D? _collider;
    private Renderer? _renderer;
    private Action? _selfDestroy;

    public event Action? OnShot;

    /// <summary>What counts as a target (a layer mask).</summary>
    public int TargetLayer { get; set; }

    /// <summary>What counts as scenery (a layer mask).</summary>
    public int EnvironmentLayer { get; set; }

    public string TowerSortingLayer { get; set; } = "Units";

    public string ProjectileSortingLayer { get; set; } = "Projectiles";

    public int TowerSortingOrder { get; set; } = 1000;

    /// <summary>Name of the particle preset played on a hit, or null for none.</summary>
    public string? HitParticle { get; set; }

    public AudioClip? HitClip { get; set; }

    public float Lifetime { get; set; } = 10f;

    public Renderer? Renderer => _renderer ??= GetComponentInChildren<Renderer>(includeInactive: true);

    /// <summary>Damage and modifier it deals, set by <see cref="Init"/>.</summary>
    public ProjectileStats Stats { get; private set; }

    /// <summary>It has hit something; it no longer turns with its flight nor hurts anyone.</summary>
    public bool HasHit { get; protected set; }

    /// <summary>The template it was made from when it came from <see cref="ProjectilePool"/>, else null.</summary>
    public string? PoolTemplate { get; internal set; }

    /// <summary>Its scale as the template made it.</summary>
    internal Vector3 MadeScale { get; set; } = Vector3.One;

    protected Rigidbody2D? Body => _rigidBody ??= GetComponent<Rigidbody2D>();

    protected Collider2D? Collider => _collider ??= GetComponent<Collider2D>();

    /// <summary>How many times this shot was taken again from its pool: each round is a shot of its own.</summary>
    public int Round { get; private set; }

    public void Init(ProjectileStats stats) => Stats = stats;

    public virtual void Launch(Vector2 velocity)
    {
        // Made once: a shot fired again from the pool allocates nothing for its timer.
        Invoke(SelfDestroyName, _selfDestroy ??= SelfDestroy, Lifetime);
        if (Body != null)
        {
            Body.IsKinematic = false;
            Body.Velocity = velocity.LengthSquared() < 1e-10f ? new Vector2(1f, -1f) : velocity;
        }

        OnShot?.Invoke();
    }

    public abstract void Unstuck(Vector3 parentPosition);

    /// <summary>Done with: back to its pool at the end of the frame (destroyed if it has none).</summary>
    public void SelfDestroy() => ProjectilePool.For(World).Release(this);

    /// <summary>Everything back as its template made it, before it is fired again. The object is inactive.</summary>
    internal void ResetForReuse()
    {
        Round++;
        Stats = default;
        HasHit = false;
        OnShot = null;
        FreeToFly()?.ResetMotion();

        var r = Renderer;
        if (r != null)
        {
            r.SortingLayer = ProjectileSortingLayer;
            r.SortingOrder = 0;
        }

        ResetOwnState();
        OnCreate();
    }

    /// <summary>Its collider on and its body back in the simulation, unconstrained; returns the body.</summary>
    protected Rigidbody2D? FreeToFly()
    {
        if (Collider != null)
        {
            Collider.Enabled = true;
        }

        var body = Body;
        if (body != null)
        {
            body.Constraints = RigidbodyConstraints2D.None;
            body.Simulated = true;
        }

        return body;
    }

    /// <summary>The kind's own fields back to a new shot's.</summary>
    protected abstract void ResetOwnState();

    protected abstract void HitToTarget(SceneObject target);

    protected abstract void HitToEnvironment(SceneObject target);

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        var layer = other.SceneObject.Layer;
        if (GameLayers.InMask(TargetLayer, layer))
        {
            HitToTarget(other.SceneObject);
        }
        else if (GameLayers.InMask(EnvironmentLayer, layer))
        {
            HitToEnvironment(other.SceneObject);
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        var r = Renderer;
        if (r != null && !GameLayers.InMask(TargetLayer, other.SceneObject.Layer) && r.SortingLayer != ProjectileSortingLayer)
        {
            r.SortingLayer = ProjectileSortingLayer;
            r.SortingOrder = 0;
        }
    }

    protected void HoldOnTower()
    {
        var r = Renderer;
        if (r != null)
        {
            r.SortingLayer = TowerSortingLayer;
            r.SortingOrder = TowerSortingOrder;
        }

        if (Body != null)
        {
            Body.IsKinematic = true;
        }
    }

    protected void PlayHitEffect()
    {
        if (HitParticle != null)
        {
            Engine.Particles.ParticlePresets.Spawn(World, HitParticle, Transform.Position2D);
        }

        if (HitClip != null)
        {
            Services.AudioController.PlayClipAtPosition(HitClip, Transform.Position);
        }
    }
}
