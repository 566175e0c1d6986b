using System.Collections;
using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;

namespace Siegeward.Game.Scenery;

/// <summary>
/// Keeps a small pool of clouds and releases one every <see cref="SpawnInterval"/> seconds at a random point
/// of the spawn line; clouds come back by themselves once they have drifted out of view.
/// </summary>
public sealed class CloudSpawner : Component
{
    public const string PoolName = "Clouds Pool";

    private string _cloudPrefab = "Cloud";
    private int _cloudsCount = 10;
    private Vector2 _minSpawnPos;
    private Vector2 _maxSpawnPos;
    private float _spawnInterval = 0.5f;
    private Stack<Cloud> _cloudsPool = new();
    private WaitSeconds? _wait;

    /// <summary>Name of the cloud template (a scene object with a <see cref="Cloud"/>).</summary>
    public string CloudPrefab { get => _cloudPrefab; set => _cloudPrefab = value; }

    public int CloudsCount { get => _cloudsCount; set => _cloudsCount = value; }

    /// <summary>One end of the spawn line, in world units.</summary>
    public Vector2 MinSpawnPos { get => _minSpawnPos; set => _minSpawnPos = value; }

    public Vector2 MaxSpawnPos { get => _maxSpawnPos; set => _maxSpawnPos = value; }

    public float SpawnInterval { get => _spawnInterval; set => _spawnInterval = value; }

    /// <summary>Idle clouds waiting to be released.</summary>
    public int PooledCount => _cloudsPool.Count;

    /// <summary>Puts a cloud back; the next release takes the last one returned.</summary>
    public void ReturnToPool(Cloud cloud) => _cloudsPool.Push(cloud);

    protected override void OnFirstFrame()
    {
        _cloudsPool = new Stack<Cloud>(_cloudsCount);
        var container = World.CreateObject(PoolName);
        for (var i = 0; i < _cloudsCount; i++)
        {
            var obj = World.Templates.Create(_cloudPrefab, SpawnPoint(), container);
            var cloud = obj.GetComponent<Cloud>();
            if (cloud == null)
            {
                Log.Error($"The cloud template \"{_cloudPrefab}\" has no Cloud; no clouds this scene.");
                World.Destroy(obj);
                return;
            }

            cloud.Init(this);
            obj.SetActive(false);
            _cloudsPool.Push(cloud);
        }

        StartRoutine(ReleaseRoutine());
    }

    private IEnumerator ReleaseRoutine()
    {
        while (true)
        {
            if (_cloudsPool.Count > 0)
            {
                var cloud = _cloudsPool.Pop();
                cloud.SceneObject.SetActive(true);
                cloud.Transform.Position = SpawnPoint();
            }

            // One wait for as long as the interval stays the same.
            if (_wait == null || _wait.Seconds != _spawnInterval)
            {
                _wait = new WaitSeconds(_spawnInterval);
            }

            yield return _wait;
        }
    }

    // One fraction for both coordinates: the points lie on the segment between the two ends.
    private Vector3 SpawnPoint()
    {
        var t = World.Random.Value;
        return new Vector3(Vector2.Lerp(_minSpawnPos, _maxSpawnPos, t), 0f);
    }
}
