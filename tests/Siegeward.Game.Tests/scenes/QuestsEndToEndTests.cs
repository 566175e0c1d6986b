/*
 * Counts kills by hand in a scripted fight of level 0:0 and compares them with the progress of the
 * daily quests, first in the running game and then after a restart from disk. Quests are replaced
 * with one per KillTargets value, in enum order, and the later checks compare by that order. A
 * FakeClock fixes the time of both launches. At the end one more kill is reported directly, to
 * show that loaded quests still count.
 */
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenes;
using static Siegeward.Game.Tests.Save.DailyQuestTests;

namespace Siegeward.Game.Tests;

/// <summary>Kill quests counted in a real fight of level 0:0 and read back by the next launch from the file on disk.</summary>
public sealed class QuestsEndToEndTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "siegeward-quests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void Kill_quests_advance_in_a_fight_of_level_0_0_and_survive_a_restart_of_the_game()
    {
        var path = Path.Combine(_dir, "settings.json");
        var start = new DateTime(2026, 6, 1, 18, 0, 0, DateTimeKind.Utc);
        var kinds = Enum.GetValues<KillTargets>();
        // Each kind starts at zero, so kinds that never appear in the level still have an entry to
        // compare with their quest.
        var killed = kinds.ToDictionary(k => k, _ => 0);
        long end;
        var store = SettingsStore.Open(path);
        using (var f = new GameFixture(store, clock: new FakeClock(start)))
        {
            var host = f.Host;
            end = SLS.Data.Quests.CooldownTime.Value;

            // One kill quest for every kind, with room for the whole fight.
            SLS.Data.Quests.Quests.Value = [.. kinds.Select(k => new DailyQuest(KillTemplate(k, 500, 500), end, 0f))];
            Assert.True(GameBootstrap.LaunchLevel(0, 0));
            Assert.True(host.RunUntil(() => host.World.Scenes.ActiveScene?.Name == GameBootstrap.LevelSceneName && !host.World.Scenes.IsLoading, 60));
            host.Step(2);

            // The scripted archer: every enemy that comes into view is struck down.
            var spawner = host.World.FindComponent<EnemySpawner>()!;
            var counted = new HashSet<Enemy>();
            // At most 60 * 300 = 18,000 steps, so a fight that never ends fails at the IsLevelEnd
            // check instead of hanging the run.
            for (var i = 0; i < 60 * 300 && !f.Game.IsLevelEnd; i++)
            {
                // Enemies at x = 9 or beyond are left alone until they walk further in.
                foreach (var enemy in spawner.Spawned.Where(e => e.IsAlive && !e.IsDead && e.Transform.Position.X < 9f))
                {
                    enemy.TakeDamage(int.MaxValue);
                }

                // Spawned can go on listing the dead, so HashSet.Add, which returns false for an
                // enemy already present, makes each death count once.
                foreach (var enemy in spawner.Spawned.Where(e => e.IsDead && counted.Add(e)))
                {
                    killed[enemy.Type]++;
                }

                host.Step();
            }

            Assert.True(f.Game.IsLevelEnd);
            host.Step(5);
            // The loop above ends right after a step, so deaths from that step and from the five
            // that follow are gathered here.
            foreach (var enemy in spawner.Spawned.Where(e => e.IsDead && counted.Add(e)))
            {
                killed[enemy.Type]++;
            }

            // Without this, a fight with no kills would pass the next check with zeros on both
            // sides.
            Assert.True(killed.Values.Sum() > 0);
            Assert.Equal(kinds.Select(k => killed[k]), SLS.Data.Quests.Quests.Value.Select(q => q.Progress));
            host.World.NotifyQuit();
            Assert.True(store.Save());
        }

        // The next launch, an hour on, reads the quests and their progress from the disk.
        using var next = new GameFixture(SettingsStore.Open(path), clock: new FakeClock(start.AddHours(1)));
        var quests = SLS.Data.Quests.Quests.Value;
        Assert.Equal(end, SLS.Data.Quests.CooldownTime.Value);
        Assert.Equal(kinds, quests.Select(q => q.TargetType));
        Assert.Equal(kinds.Select(k => killed[k]), quests.Select(q => q.Progress));
        Assert.All(quests, q => Assert.Equal((QuestTypes.Kill, 500, end), (q.Type, q.TargetAmount, q.TimeLeft)));

        // And counting goes on from there.
        DailyQuestsHandler.Instance!.EnemyDead(KillTargets.Simple);
        // Enum.GetValues sorts by value, so quests[0] is the Simple quest only while Simple is the
        // lowest KillTargets value.
        Assert.Equal(killed[KillTargets.Simple] + 1, quests[0].Progress);
    }
}
