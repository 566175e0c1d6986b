using System.Collections;
using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Game.Enemies;
using Siegeward.Game.Save;

namespace Siegeward.Game.Level;

/// <summary>
/// Spends the level's power reserve: every few seconds one enemy no stronger than the level allows and than
/// what is left, until the reserve is spent. Records a won level in the level map and opens the next one.
/// </summary>
public sealed class EnemySpawner : Component
{
    private EnemyFactory? _factory;
    private Vector3 _spawnPoint;
    private int _powerReserve;
    private bool _isLevelEnd;
    private Game? _game;

    /// <summary>Raised for every enemy made (the HUD counts their deaths).</summary>
    public static event Action<Enemy>? OnEnemySpawned;

    /// <summary>The level being played: the stored level list's own record.</summary>
    public static LevelConfig? LevelConfig { get; set; }

    public EnemyFactory? GeneralFactory { get; set; }

    public EnemyFactory? BossFactory { get; set; }

    public Vector3 GeneralSpawnPoint { get; set; } = new(GameLayers.SpawnX, GameLayers.GroundTop, 0f);

    public Vector3 BossSpawnPoint { get; set; } = new(GameLayers.BossX, GameLayers.GroundTop, 0f);

    /// <summary>Seconds of game time between two enemies.</summary>
    public float RespawnCooldown { get; set; } = 3f;

    public Skull? Skull { get; set; }

    public int PowerReserve => _powerReserve;

    public bool IsLevelEnd => _isLevelEnd;

    /// <summary>Every enemy this spawner made, in order.</summary>
    public List<Enemy> Spawned { get; } = [];

    /// <summary>The spawn routine has finished (reserve spent or nothing left to make).</summary>
    public bool IsDone { get; private set; }

    internal static void ResetStatics()
    {
        LevelConfig = null;
        OnEnemySpawned = null;
    }

    protected override void OnFirstFrame()
    {
        var skullEnabled = SkullRandomizer.Instance?.SkullEnabled ?? false;
        Skull?.SceneObject.SetActive(skullEnabled);
        var level = LevelConfig;
        if (level == null)
        {
            Log.Error("The enemy spawner has no level to play; no enemies come.");
            IsDone = true;
            return;
        }

        _powerReserve = level.Difficulty.PowerReserve;
        if (level.Difficulty.BossLevel)
        {
            _factory = BossFactory;
            _spawnPoint = BossSpawnPoint;
        }
        else
        {
            _factory = GeneralFactory;
            _spawnPoint = GeneralSpawnPoint;
        }

        StartRoutine(SpawnEnemy(level));
        _game = Game.Instance;
        if (_game != null)
        {
            _game.OnLevelEnd += OnLevelEnd;
            _game.OnLevelContinued += OnLevelContinued;
        }
    }

    protected override void OnDestroyed()
    {
        if (_game != null)
        {
            _game.OnLevelEnd -= OnLevelEnd;
            _game.OnLevelContinued -= OnLevelContinued;
        }
    }

    private IEnumerator SpawnEnemy(LevelConfig level)
    {
        yield return Wait.NextFrame;
        while (true)
        {
            if (_powerReserve <= 0)
            {
                Log.Warning("Power reserve depleted!");
                IsDone = true;
                yield break;
            }

            if (!_isLevelEnd)
            {
                var maxPower = Math.Min(level.Difficulty.MaxEnemyPower, _powerReserve);
                var enemy = _factory?.Get(maxPower, level.Difficulty, World);
                if (enemy == null)
                {
                    // Nothing fits (or there is no factory): stop rather than fail on every step.
                    IsDone = true;
                    yield break;
                }

                if (SkullRandomizer.Instance?.SkullEnabled == true && Skull != null)
                {
                    Skull.SetEnemy(enemy);
                }
                else
                {
                    enemy.Transform.Position = _spawnPoint;
                    var look = enemy.GetComponent<Engine.Rendering.Renderer>();
                    if (look != null)
                    {
                        look.SortingOrder = World.Random.Range(0, 1000);
                    }

                    enemy.Spawned();
                }

                _powerReserve -= enemy.Stats.Power;
                Spawned.Add(enemy);
                OnEnemySpawned?.Invoke(enemy);
            }

            yield return Wait.Seconds(RespawnCooldown);
        }
    }

    private void OnLevelEnd(bool victory)
    {
        _isLevelEnd = true;
        var level = LevelConfig;
        if (!victory || level == null)
        {
            return;
        }

        if (level.Status != LevelStatus.Completed)
        {
            DailyQuestsHandler.Instance?.LevelComplete();
        }

        level.Status = LevelStatus.Completed;
        var next = SaveLoadSystem.Instance?.Data?.Game.GetNextLevel();
        if (next != null && next.Status == LevelStatus.Closed)
        {
            next.Status = LevelStatus.Opened;
        }
    }

    private void OnLevelContinued() => _isLevelEnd = false;
}
