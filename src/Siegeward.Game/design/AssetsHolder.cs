using Siegeward.Engine.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game.Design;

/// <summary>
/// The registry through which the game finds towers, defenders, projectiles and resources.
/// Created before the save system, which takes a new player's defaults from it.
/// </summary>
public sealed class AssetsHolder : Component
{
    private ResourceConfig[] _resourceConfigs;
    private ProjectileConfig[] _projectileConfigs;
    private TowerConfig[] _towerConfigs;
    private TowerDefenderConfig[] _defenderConfigs;

    /// <summary>A registry over the whole loaded dataset.</summary>
    public AssetsHolder(DesignData design)
        : this(design.Resources, design.Projectiles, design.Towers, design.Defenders)
    {
        Design = design;
    }

    /// <summary>A registry over the given arrays, in their (editor) order until the first frame.</summary>
    public AssetsHolder(
        ResourceConfig[] resourceConfigs,
        ProjectileConfig[] projectileConfigs,
        TowerConfig[] towerConfigs,
        TowerDefenderConfig[] defenderConfigs)
    {
        _resourceConfigs = resourceConfigs;
        _projectileConfigs = projectileConfigs;
        _towerConfigs = towerConfigs;
        _defenderConfigs = defenderConfigs;
        Design = new DesignData
        {
            Resources = resourceConfigs,
            Projectiles = projectileConfigs,
            Towers = towerConfigs,
            Defenders = defenderConfigs,
        };
    }

    public static AssetsHolder? Instance => WorldServices.Of<AssetsHolder>();

    /// <summary>Every design asset, for the parts that need more than the four arrays.</summary>
    public DesignData Design { get; }

    public IReadOnlyList<ResourceConfig> ResourceConfigs => _resourceConfigs;

    public IReadOnlyList<ProjectileConfig> ProjectileConfigs => _projectileConfigs;

    public IReadOnlyList<TowerConfig> TowerConfigs => _towerConfigs;

    public IReadOnlyList<TowerDefenderConfig> DefenderConfigs => _defenderConfigs;

    /// <summary>Creates the registry on its own object, kept across scene loads.</summary>
    public static AssetsHolder Create(World world, DesignData design) =>
        world.CreateObject("AssetsHolder").AddComponent(new AssetsHolder(design));

    /// <summary>
    /// Start-up: loads and checks the design files (next to the executable unless a folder is given) and
    /// creates the registry. A broken file throws <see cref="DesignDataException"/> naming file, record and field.
    /// </summary>
    public static AssetsHolder LoadAndCreate(World world, string? folder = null) =>
        Create(world, DesignDataLoader.Load(folder ?? DesignDataLoader.DefaultFolder));


    protected override void OnCreate()
    {
        if (!WorldServices.Claim(this))
        {
            return;
        }
    }

    protected override void OnFirstFrame()
    {
        // Stable, so equal indices keep their editor order. Resources keep the editor order.
        _towerConfigs = [.. _towerConfigs.OrderBy(c => c.Index)];
        _defenderConfigs = [.. _defenderConfigs.OrderBy(c => c.Index)];
        _projectileConfigs = [.. _projectileConfigs.OrderBy(c => c.Index)];
    }

    protected override void OnDestroyed()
    {
        WorldServices.Release(this);
    }
}
