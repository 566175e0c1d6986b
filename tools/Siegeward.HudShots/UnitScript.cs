/*
 * Builds a small staged scene in level 0:0 and stops at the moment worth a picture. Run rewrites
 * the save's level list and tower, loads the level, and for all states but the boss removes the
 * level's own spawner and enemies. Place then puts chosen enemies at fixed spots, and Until plays
 * frames until a unit reports the wanted moment. The closing Frames call in each branch lets the
 * motion go a little further before the caller captures.
 */
using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Tower;

namespace Siegeward.HudShots;

/// <summary>Stages one moment of the enemy variants, the gate's units, the slowing or the skull in a level, for a screenshot.</summary>
internal sealed class UnitScript(World world, Action frame)
{
    public static readonly string[] States = ["archer", "boss", "fighter", "bomb", "frost", "skull"];

    public void Run(string state)
    {
        Frames(5);
        // The bomb state needs the second tower, the other states use the first.
        var tower = state == "bomb" ? 1 : 0;
        var save = SLS.Data.Game;
        save.SelectedTower.Value = save.Towers.Value[tower];
        var boss = state == "boss";
        // The list is replaced, not extended, so that level 0:0 has exactly the difficulty given
        // here. Only the boss state raises the enemy power to 3 and sets the boss flag.
        save.Levels.Value.Clear();
        save.Levels.Value.Add([new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(boss ? 3 : 2, 30, boss))]);
        LevelLaunch.Choose(0, 0);
        SceneLoader.LoadLevel();
        Until(() => world.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !world.Scenes.IsLoading);
        Frames(2);
        if (boss)
        {
            // Its shot in the air on the way to the tower.
            var zombieBoss = (ZombieBoss?)null;
            // The search is repeated every frame until the spawner has brought the boss in. This
            // branch returns before the spawner is removed, since it depends on it.
            Until(() => (zombieBoss = world.FindComponent<ZombieBoss>()) != null);
            Until(() => zombieBoss!.ShotsFired > 0);
            Frames(24);
            return;
        }

        var spawner = world.FindComponent<EnemySpawner>();
        // The spawned enemies go first, while the spawner can still list them, and then the
        // spawner itself, so nothing unplanned walks into the picture.
        foreach (var e in spawner?.Spawned ?? [])
        {
            e.SceneObject.Destroy();
        }

        spawner?.SceneObject.Destroy();
        // One frame passes between the removal and the new enemies.
        Frames(1);
        switch (state)
        {
            case "archer":
                // The defender holds its fire, so the archer is seen whole at its aim.
                var defender = TowerDefender.Instance!;
                defender.Enabled = false;
                var archer = (Archer)Place("archer_zombie", defender.Transform.Position.X + 12.5f);
                Place("zombie", 7.5f);
                // The arrow in hand marks the start of the aim, and 14 more frames carry the pose
                // on.
                Until(() => archer.HeldArrow != null);
                Frames(14);
                break;
            case "fighter":
                Place("zombie", -1.5f);
                Place("great_zombie", 0.8f);
                Place("zombie", 2.6f);
                world.FindComponent<Tower>()!.OpenGate();
                ActiveDefensiveWeapon? fighter = null;
                // Matches once the fighter has killed an enemy and already has the next target, so
                // it is caught in mid-fight. While no fighter exists the pattern fails on null and
                // the wait goes on.
                Until(() => (fighter = world.FindComponent<ActiveDefensiveWeapon>()) is { Kills: >= 1, Target: not null });
                Frames(16);
                break;
            case "bomb":
                // Three enemies stand still close together in the bomb's way, and only the fourth
                // walks.
                Place("zombie", -1.2f, walk: false);
                Place("armored_zombie", -0.5f, walk: false);
                Place("zombie", 0.3f, walk: false);
                Place("zombie", 4.5f);
                world.FindComponent<Tower>()!.OpenGate();
                PassiveDefensiveWeapon? bomb = null;
                Until(() => (bomb = world.FindComponent<PassiveDefensiveWeapon>()) is { Exploded: true });
                Frames(9);
                break;
            case "frost":
                var frost = AssetsHolder.Instance!.Design.Modifiers.First(m => m.Id == "frost_slow");
                var a = Place("zombie", 1.5f);
                var b = Place("great_zombie", 3.6f);
                Place("zombie", 6f);
                Frames(30);
                // The third zombie gets no slowing, so slowed and normal enemies appear side by
                // side.
                frost.ApplyToTarget(a.SceneObject);
                frost.ApplyToTarget(b.SceneObject);
                Frames(50);
                break;
            default:
                // The level turns haunted; the hand swings in with the first enemy.
                foreach (var name in new[] { "Skull Randomizer", "Skull" })
                {
                    world.FindObject(name)?.Destroy();
                }

                Frames(1);
                // Built after the old skull objects are gone, then handed to a new spawner,
                // because the hand carries in what a spawner brings.
                var skull = LevelScene.HauntableScenery(world, null, 1f)!;
                world.CreateObject("Skull Spawner").AddComponent(new EnemySpawner
                {
                    GeneralFactory = GeneralEnemyFactory.For(AssetsHolder.Instance!.Design.GeneralEnemyFactory),
                    Skull = skull,
                });
                Until(() => skull.Hand!.Carried != null);
                Frames(62);
                break;
        }
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            frame();
        }
    }

    // An enemy of the dataset's kind, walking in from x.
    private Enemy Place(string id, float x, bool walk = true)
    {
        // First throws when the design has no enemy with this id, so a renamed enemy stops the run
        // here.
        var kind = AssetsHolder.Instance!.Design.Enemies.First(e => e.Id == id);
        var obj = world.Templates.Create(kind.Prefab, new Vector3(x, GameLayers.GroundTop, 0f));
        var enemy = obj.GetComponent<Enemy>()!;
        enemy.Init(kind);
        // Without Spawned the enemy is set up but not sent walking.
        if (walk)
        {
            enemy.Spawned();
        }

        return enemy;
    }

    /// <summary>
    /// Gives up silently after 7,200 frames, two minutes at 60 a second.
    /// </summary>
    private void Until(Func<bool> done)
    {
        for (var i = 0; i < 60 * 120 && !done(); i++)
        {
            frame();
        }
    }
}
