/*
 * Drives level 0:0 frame by frame until the screen shows the state that was asked for, then
 * returns so that the caller can take the picture. Run loads the level, waits for its scene and
 * HUD, and branches on the state name. The branches wait on live game objects through Until and
 * kill or find enemies through KillInView and EnemyNearer. Game time moves only when the frame
 * callback is called, so a wait has to go through Frames or Until.
 */
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Tower;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using Siegeward.Game.Ui.Level;

namespace Siegeward.HudShots;

/// <summary>A scripted player for level 0:0: lets the fight run, kills or holds back, and stops in the state asked for.</summary>
internal sealed class Script(World world, Action frame)
{
    /// <summary>
    /// The caller checks its argument against this list. Run has no case of its own for "lose",
    /// "skip" and "advert", which share the default branch, so a new name without a case would play
    /// out a defeat.
    /// </summary>
    public static readonly string[] States = ["hud", "win", "lose", "skip", "advert", "charge", "explosion", "at-tower", "win-hurt", "charge-ballista"];

    /// <summary>
    /// Looked up afresh at each use, because the instance exists only once the level scene has
    /// built its HUD.
    /// </summary>
    private GameplayUI Hud => GameplayUI.Instance ?? throw new InvalidOperationException("no HUD");

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++)
        {
            frame();
        }
    }

    /// <summary>
    /// Returns with the game standing in the state, and the caller's next frame is the one
    /// captured. The charge states therefore return straight after their last StartCharge.
    /// </summary>
    public void Run(string state)
    {
        Frames(5);
        // Level 0:0 must exist in the save before LevelLaunch.Choose picks it below.
        EnsureLevels();
        if (state == "charge-ballista")
        {
            // The iron citadel and its ballista, whose shortest press has to reach the wall's foot.
            var game = SLS.Data.Game;
            // Chosen before the level loads, so that the level is built with this tower.
            game.SelectedTower.Value = game.Towers.Value[2];
        }

        LevelLaunch.Choose(0, 0);
        SceneLoader.LoadLevel();
        // The scene name alone is not enough: loading must also have ended and the HUD must exist,
        // since later steps read both.
        Until(() => world.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !world.Scenes.IsLoading && GameplayUI.Instance != null);
        Frames(2);
        // A scene that comes up without a tower gets its battle here. One that has a tower is left
        // alone, so there are never two battles.
        if (world.FindComponent<Game.Tower.Tower>() == null)
        {
            LevelBattle.Create(world, LevelLaunch.Current);
        }

        Frames(2);
        switch (state)
        {
            case "hud":
                // Two kills for some progress, then the next enemies on their way in.
                var kills = 0;
                // Kills are made before each frame and added up. Two enemies left of x = 3 in the
                // same pass end the wait at once, otherwise it goes on until a second one walks
                // in.
                Until(() => kills >= 2, () => kills += KillInView(3f));
                Frames(60 * 5);
                break;
            case "win" or "win-hurt":
                if (state == "win-hurt")
                {
                    // A win with the tower at half health: two stars.
                    var hurt = world.FindComponent<Game.Tower.Tower>()!;
                    hurt.TakeDamage(null, hurt.Health / 2);
                }

                // Enemies die as soon as they pass x = 6, which keeps them off the tower until the
                // level ends. The panel opens later, hence the second wait, and 90 frames give it
                // 1.5 seconds to settle.
                Until(() => Game.Level.Game.Instance!.IsLevelEnd, () => KillInView(6f));
                Until(() => Hud.WinUI.SceneObject.ActiveSelf);
                Frames(90);
                break;
            case "charge":
                // Hold the weapon as the player would, long enough for the arc to reach the field.
                var weapon = world.FindComponent<Game.Tower.Weapon>()!;
                Until(() => EnemyNearer(6f) != null);
                // StartCharge is repeated before each frame to keep the press held: 45 frames are
                // 0.75 seconds.
                for (var i = 0; i < 45; i++)
                {
                    weapon.StartCharge();
                    frame();
                }

                return;
            case "explosion":
                // A stone shot dropped onto the first zombie in view: the blast and its smoke.
                Until(() => EnemyNearer(5f) != null);
                var target = EnemyNearer(5f)!;
                var config = Game.Design.AssetsHolder.Instance!.ProjectileConfigs.First(p => p.Prefab == "ExplosiveShot");
                // Starts 2 units left of the target and 3.5 above it, so the launch to the right
                // and down carries the shot towards it.
                var start = target.Transform.Position + new System.Numerics.Vector3(-2f, 3.5f, 0f);
                var shot = world.Templates.Create(config.Prefab, start).GetComponent<Game.Tower.Projectile>()!;
                shot.Init(config.Stats);
                shot.Launch(new System.Numerics.Vector2(2.4f, -1f));
                // The blast is recognised by its particle object, and 8 more frames let the smoke
                // spread.
                Until(() => world.FindObject(Engine.Particles.ParticlePresets.ExplosionName) != null);
                Frames(8);
                break;
            case "charge-ballista":
                // The shortest press with a zombie striking the wall: the arc drops onto it.
                if (TowerDefender.Instance is { } holdBack)
                {
                    holdBack.Enabled = false;
                }

                var ballista = world.FindComponent<Game.Tower.Weapon>()!;
                var struckWall = false;
                // Subscribed before waiting, so the first blow cannot be missed.
                world.FindComponent<Game.Tower.Tower>()!.OnTakeDamage += _ => struckWall = true;
                Until(() => struckWall);
                for (var i = 0; i < 2; i++)
                {
                    ballista.StartCharge();
                    frame();
                }

                return;
            case "at-tower":
                // The zombies reach the gate; the defender is held back so they get there.
                if (TowerDefender.Instance is { } defender)
                {
                    defender.Enabled = false;
                }

                Until(() => EnemyNearer(-5.2f) != null);
                Frames(20);
                break;
            default:
                var tower = world.FindComponent<Game.Tower.Tower>()!;
                var struck = false;
                tower.OnTakeDamage += _ => struck = true;
                // The tower falls only after a first enemy blow, so enemies already stand at the
                // wall when the panel appears.
                Until(() => struck);
                // Damage equal to the full health in its stats is enough whatever health is left.
                tower.TakeDamage(null, tower.Stats.Health);
                Until(() => Hud.LoseUI.SceneObject.ActiveSelf);
                Frames(40);
                if (state is "skip" or "advert")
                {
                    Button(Hud.LoseUI, "Skip").Click();
                    Frames(40);
                }

                if (state == "advert")
                {
                    Button(Hud.LoseUI.SkipLevelUI, "View Ad").Click();
                    Frames(75);
                }

                break;
        }
    }

    /// <summary>
    /// Searches the whole subtree below the panel by object name. A name that is not found ends in
    /// a null reference exception.
    /// </summary>
    private static Button Button(CanvasGroupUI panel, string name) =>
        panel.SceneObject.Transform.FindDeep(name)!.SceneObject.GetComponent<Button>()!;

    /// <summary>
    /// Adds two levels of the first stage only when the save has none: 0:0 open and 0:1 closed and
    /// slightly harder. Existing levels stay as they are.
    /// </summary>
    private static void EnsureLevels()
    {
        var levels = SLS.Data.Game.Levels.Value;
        if (levels.Count > 0)
        {
            return;
        }

        var stage = Game.Design.AssetsHolder.Instance!.Design.Stages[0];
        levels.Add([
            new LevelConfig(0, 0, LevelStatus.Opened, new LevelDifficulty(stage.MinEnemyPower, stage.MinPowerReserve, false)),
            new LevelConfig(0, 1, LevelStatus.Closed, new LevelDifficulty(stage.MinEnemyPower + 1, stage.MinPowerReserve + 4, false)),
        ]);
    }

    /// <summary>
    /// Returns the first living enemy in spawn order left of x, not the closest one, or null when
    /// there is none or no spawner exists.
    /// </summary>
    private Enemy? EnemyNearer(float x)
    {
        foreach (var enemy in world.FindComponent<EnemySpawner>()?.Spawned ?? [])
        {
            if (enemy.IsAlive && !enemy.IsDead && enemy.Transform.Position.X < x)
            {
                return enemy;
            }
        }

        return null;
    }

    private int KillInView(float x)
    {
        var killed = 0;
        foreach (var enemy in world.FindComponent<EnemySpawner>()?.Spawned ?? [])
        {
            if (enemy.IsAlive && !enemy.IsDead && enemy.Transform.Position.X < x)
            {
                // The largest int outweighs any health, and the IsDead test above keeps a dying
                // enemy from being counted again on a later pass.
                enemy.TakeDamage(int.MaxValue);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>
    /// Tests the condition, runs the optional action, then plays a frame. After 18,000 frames, five
    /// minutes at 60 a second, it returns without an error, so callers go on either way.
    /// </summary>
    private void Until(Func<bool> done, Action? each = null)
    {
        for (var i = 0; i < 60 * 300 && !done(); i++)
        {
            each?.Invoke();
            frame();
        }
    }
}
