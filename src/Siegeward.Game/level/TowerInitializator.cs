using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Design;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Templates;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Level;

/// <summary>
/// Creates the selected tower and its defender from the save when its scene starts: to fight in the level
/// scene (handing the tower to the HUD), for display only in the menu. Selecting another pair in the
/// character screen calls <see cref="SetTower"/> again, which replaces the pair shown.
/// </summary>
public sealed class TowerInitializator : Component
{
    public const string TowerTemplate = GameTemplates.Tower;
    public const string DefenderTemplate = GameTemplates.TowerDefender;

    private SceneObject? _towerPoint;
    private string _towerPrefab = TowerTemplate;
    private string _defenderPrefab = DefenderTemplate;
    private bool _inMenuInit;
    private Tower.Tower? _spawnedTower;
    private TowerDefender? _spawnedTowerDefender;

    /// <summary>The initializator of the current scene (the last one created).</summary>
    public static TowerInitializator? Instance => WorldServices.Of<TowerInitializator>();

    /// <summary>Where the tower stands.</summary>
    public SceneObject? TowerPoint { get => _towerPoint; set => _towerPoint = value; }

    /// <summary>Name of the tower template (a scene object with a <see cref="Tower.Tower"/>).</summary>
    public string TowerPrefab { get => _towerPrefab; set => _towerPrefab = value; }

    /// <summary>Name of the defender template (a scene object with a <see cref="TowerDefender"/>).</summary>
    public string DefenderPrefab { get => _defenderPrefab; set => _defenderPrefab = value; }

    /// <summary>True in the menu: the pair only displays.</summary>
    public bool InMenuInit { get => _inMenuInit; set => _inMenuInit = value; }

    /// <summary>The level's HUD, handed the new tower; none in the menu.</summary>
    public Ui.Level.GameplayUI? GameplayUI { get; set; }

    public Tower.Tower? SpawnedTower => _spawnedTower;

    public TowerDefender? SpawnedTowerDefender => _spawnedTowerDefender;

    /// <summary>Creates the selected tower and defender, replacing any created before.</summary>
    public void SetTower()
    {
        if (_spawnedTower != null && _spawnedTower.IsAlive)
        {
            World.Destroy(_spawnedTower.SceneObject);
        }

        if (_spawnedTowerDefender != null && _spawnedTowerDefender.IsAlive)
        {
            World.Destroy(_spawnedTowerDefender.SceneObject);

            // Destruction waits for the end of the frame; meanwhile the old defender would still count as the
            // scene's one defender and the new one would remove itself on creation.
            WorldServices.For(World).Remove(_spawnedTowerDefender);
        }

        _spawnedTower = null;
        _spawnedTowerDefender = null;
        var templates = World.Templates;
        if (!templates.Has(_towerPrefab) || !templates.Has(_defenderPrefab))
        {
            Log.Warning($"No \"{_towerPrefab}\" or \"{_defenderPrefab}\" template; the scene starts without a tower.");
            return;
        }

        var game = SLS.Data.Game;
        var assets = AssetsHolder.Instance!;
        var towerData = game.SelectedTower.Value;
        if (!TryPick(assets.TowerConfigs, towerData.Index, "tower", out var towerConfig))
        {
            return;
        }

        var at = _towerPoint?.Transform.Position ?? Transform.Position;
        var towerObj = templates.Create(_towerPrefab, at);
        towerObj.Transform.Rotation = 0f;
        _spawnedTower = towerObj.GetComponent<Tower.Tower>();
        if (_spawnedTower == null)
        {
            Log.Error($"The \"{_towerPrefab}\" template has no Tower.");
            World.Destroy(towerObj);
            return;
        }

        _spawnedTower.Init(towerConfig, towerData, _inMenuInit);

        var defenderData = game.SelectedDefender.Value;
        if (!TryPick(assets.DefenderConfigs, defenderData.Index, "defender", out var defenderConfig))
        {
            GameplayUI?.SetTower(_spawnedTower, null);
            return;
        }

        var point = DefenderPosition(_spawnedTower);
        var defenderObj = templates.Create(_defenderPrefab, point, towerObj);
        _spawnedTowerDefender = defenderObj.GetComponent<TowerDefender>();
        if (_spawnedTowerDefender == null)
        {
            Log.Error($"The \"{_defenderPrefab}\" template has no TowerDefender.");
            World.Destroy(defenderObj);
        }
        else
        {
            _spawnedTowerDefender.Init(defenderConfig, defenderData, _inMenuInit);
        }

        // The HUD learns the live defender from the defender itself; the second argument is not used.
        GameplayUI?.SetTower(_spawnedTower, _spawnedTowerDefender);
    }

    protected override void OnCreate() => WorldServices.For(World).Set(this);

    protected override void OnFirstFrame()
    {
        // A HUD made after the set-up in the same scene is found here.
        if (!_inMenuInit)
        {
            GameplayUI ??= Ui.Level.GameplayUI.Instance;
        }

        SetTower();
    }

    protected override void OnDestroyed()
    {
        WorldServices.Release(this);
    }

    // A save naming a unit the design no longer has shows the first one rather than an empty tower.
    private static bool TryPick<T>(IReadOnlyList<T> configs, int index, string what, [NotNullWhen(true)] out T? config)
        where T : class
    {
        config = null;
        if (configs.Count == 0)
        {
            Log.Error($"The design data has no {what}.");
            return false;
        }

        if (index < 0 || index >= configs.Count)
        {
            Log.Warning($"The selected {what} {index} is not in the design data; using the first.");
            index = 0;
        }

        config = configs[index];
        return true;
    }

    private static Vector3 DefenderPosition(Tower.Tower tower) => tower.DefenderPoint?.Transform.Position ?? tower.Transform.Position;
}
