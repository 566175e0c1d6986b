using Siegeward.Engine.Scenes;
using Siegeward.Game.Level;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// The level's hint activators and the moments they fit: the weapon at the start of the first level played,
/// the lever the first time an enemy nears the gate while the lever can be pulled, the archer the first time
/// he takes aim, and the progress bar at the first kill. Each activator fires once per scene; a completed
/// hint never shows again.
/// </summary>
public sealed class TutorialTriggers : Component
{
    /// <summary>How near the tower's foot an enemy comes before the lever's hint.</summary>
    public const float GateDistance = 9f;

    private TutorialActivator? _weapon;
    private TutorialActivator? _lever;
    private TutorialActivator? _defender;
    private TutorialActivator? _end;

    protected override void OnCreate()
    {
        _weapon = Activator(TutorialType.Weapon, 0.5f);
        _lever = Activator(TutorialType.Special, 0.3f);
        _defender = Activator(TutorialType.Defender, 0.6f);
        _end = Activator(TutorialType.End, 0.8f);
    }

    protected override void OnFrame()
    {
        // Nothing asks for a hint over a frozen or finished level, nor when every hint has been shown (the moments are
        // only looked at for a hint that can still fire: looking changes nothing).
        if (!(Pending(_weapon) || Pending(_lever) || Pending(_defender) || Pending(_end))
            || Time.TimeScale <= 0f || Siegeward.Game.Level.Game.Instance is not { IsLevelEnd: false } || Tutorial.Of(World) == null)
        {
            return;
        }

        var tower = World.FindComponent<Tower.Tower>();
        if (tower == null)
        {
            return;
        }

        if (Pending(_weapon) && tower.Weapon != null)
        {
            _weapon!.ActivateTutorial();
        }

        if (Pending(_lever) && tower.Lever is { Interactable: true, ButtonEnabled: true } && EnemyNear(tower))
        {
            _lever!.ActivateTutorial();
        }

        if (Pending(_defender) && TowerDefender.Instance is { IsDead: false, Target: not null })
        {
            _defender!.ActivateTutorial();
        }

        if (Pending(_end) && GameplayUI.Instance is { LevelProgress: > 0 })
        {
            _end!.ActivateTutorial();
        }
    }

    private static bool Pending(TutorialActivator? activator) => activator is { IsAlive: true, Activated: false };

    private bool EnemyNear(Tower.Tower tower)
    {
        // No spawner, no enemy near (and no empty list made every frame to say so).
        if (World.FindComponent<EnemySpawner>() is not { } spawner)
        {
            return false;
        }

        foreach (var enemy in spawner.Spawned)
        {
            if (enemy.IsAlive && !enemy.IsDead && enemy.Transform.Position.X - tower.Transform.Position.X < GateDistance)
            {
                return true;
            }
        }

        return false;
    }

    private TutorialActivator? Activator(TutorialType type, float delay)
    {
        // A hint already completed needs no activator at all.
        if (Tutorial.IsDone(World, type))
        {
            return null;
        }

        var obj = World.CreateObject($"Tutorial Activator {type}", SceneObject);
        return obj.AddComponent(new TutorialActivator { ShowTypeTutorial = type, DelayedTime = delay });
    }
}
