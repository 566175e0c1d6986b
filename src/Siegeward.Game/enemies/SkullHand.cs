using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Enemies;

/// <summary>
/// The skull's hand: carries one enemy hanging below its pivot bone and lets it drop when its carrying
/// animation says so.
/// </summary>
public sealed class SkullHand : Component
{
    public const string ReleaseEvent = "Release";

    private Bone? _pivot;
    private Enemy? _enemy;
    private Vector2 _boundsSize;

    public Enemy? Carried => _enemy;

    private Skeleton? Skeleton => GetComponent<Skeleton>();

    public void SetEnemy(Enemy enemy)
    {
        // One at a time: an enemy still carried is let go first rather than left hanging without physics.
        if (_enemy != null && _enemy != enemy)
        {
            Release();
        }

        _enemy = enemy;
        var bounds = enemy.GetComponent<Engine.Rendering.Renderer>()?.Bounds ?? default;
        _boundsSize = new Vector2(bounds.Width, bounds.Height);
    }

    /// <summary>Animation event: the hand opens and the enemy drops.</summary>
    public void Release()
    {
        var enemy = _enemy;
        _enemy = null;
        if (enemy != null && enemy.IsAlive && !enemy.IsDead)
        {
            Hang(enemy);
            enemy.Release();
        }
    }

    protected override void OnFirstFrame()
    {
        _pivot = Skeleton?.FindBone("pivot_point");
        GetComponent<Animator>()?.AddEventHandler(ReleaseEvent, Release);
    }

    protected override void OnFrame()
    {
        if (_enemy != null && _enemy.IsAlive)
        {
            Hang(_enemy);
        }
    }

    protected override void OnDestroyed() => GetComponent<Animator>()?.RemoveEventHandler(ReleaseEvent, Release);

    private void Hang(Enemy enemy)
    {
        var at = _pivot?.WorldPosition ?? Transform.Position2D;
        enemy.Transform.Position = new Vector3(at.X, at.Y - _boundsSize.Y, 0f);
    }
}
