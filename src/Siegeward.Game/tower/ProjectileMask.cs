/*
 * Cancels its parent's rotation each frame and deactivates its object when the projectile raises
 * OnShot, a subscription made on the first frame.
 */
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Tower;

/// <summary>A child of a held projectile that keeps its own orientation while the projectile turns, and hides at launch.</summary>
public sealed class ProjectileMask : Component
{
    private Projectile? _projectile;
    private float _prevParentRot;

    public Projectile? Projectile
    {
        get => _projectile;
        set => _projectile = value;
    }

    protected override void OnFirstFrame()
    {
        // A projectile assigned beforehand wins over the search through the parents.
        _projectile ??= GetComponentInParent<Projectile>();
        if (_projectile != null)
        {
            _projectile.OnShot += Hide;
        }

        _prevParentRot = Transform.Parent?.Rotation ?? 0f;
    }

    protected override void OnFrame()
    {
        var a = Transform.Parent?.Rotation ?? 0f;
        // Only the parent's change since the last frame is taken off: a turn from 10 to 25 degrees
        // lowers the local rotation by 15.
        Transform.LocalRotation -= a - _prevParentRot;
        _prevParentRot = a;
    }

    protected override void OnDestroyed()
    {
        if (_projectile != null)
        {
            _projectile.OnShot -= Hide;
        }
    }

    private void Hide()
    {
        if (_projectile != null)
        {
            _projectile.OnShot -= Hide;
        }

        SceneObject.SetActive(false);
    }
}
