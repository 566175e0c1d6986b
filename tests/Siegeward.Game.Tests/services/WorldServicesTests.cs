/*
 * Checks that state reached through static members, such as the wind, gravity, launch options,
 * save data and the current Game, belongs to one world and does not leak into another. Building a
 * fixture makes its world the current one, and MakeCurrent switches the static members back to an
 * earlier world. The tests cover two worlds on one thread, a duplicate service inside one world,
 * and two games running on two threads at once.
 */
using Siegeward.Engine.Hosting;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Scenery;
using Siegeward.Game.Services;
using Siegeward.Game.Tower;

namespace Siegeward.Game.Tests;

public sealed class WorldServicesTests
{
    [Fact]
    public void What_a_test_sets_in_its_world_is_not_seen_from_another_world()
    {
        using var first = new GameFixture();
        Wind.Strength = 4f;
        Ballistik.Gravity = new System.Numerics.Vector3(0f, -3f, 0f);
        LaunchOptions.Current = LaunchOptions.Parse(["--menu", "map"]).Options!;
        SLS.Data.Game.Coins.Value += 50;
        var firstCoins = SLS.Data.Game.Coins.Value;

        // A second game on the same thread starts from nothing the first one changed.
        using var second = new GameFixture();
        Assert.Same(second.Game, Level.Game.Instance);
        Assert.Equal(0f, Wind.Strength);
        Assert.Equal(-9.81f, Ballistik.Gravity.Y);
        Assert.Null(LaunchOptions.Current.MenuPanel);
        // Taking off the 50 added above gives the starting balance, which the second game must
        // show.
        Assert.Equal(firstCoins - 50, SLS.Data.Game.Coins.Value);

        // The first world's values were kept, not reset, so all of them are back once it is
        // current again.
        first.Host.World.MakeCurrent();
        Assert.Same(first.Game, Level.Game.Instance);
        Assert.Equal(4f, Wind.Strength);
        Assert.Equal("map", LaunchOptions.Current.MenuPanel);
        Assert.Equal(firstCoins, SLS.Data.Game.Coins.Value);
    }

    [Fact]
    public void A_second_service_of_a_kind_goes_in_its_own_world_and_stays_in_another()
    {
        using var f = new GameFixture();
        var duplicate = f.Host.World.CreateObject("Game 2").AddComponent(new Level.Game());
        f.Host.Step();
        // The step is needed first: the duplicate is removed while the world runs, and the Game
        // that was there before it stays registered.
        Assert.False(duplicate.IsAlive);
        Assert.Same(f.Game, Level.Game.Instance);

        var other = new HeadlessHost();
        var alone = other.World.CreateObject("Game").AddComponent(new Level.Game());
        other.Step();
        Assert.True(alone.IsAlive);
        // Looked up by world rather than through Instance, so the answer does not depend on which
        // world is current.
        Assert.Same(alone, WorldServices.For(other.World).Get<Level.Game>());
        Assert.Same(f.Game, WorldServices.For(f.Host.World).Get<Level.Game>());
    }

    [Fact]
    public async Task Two_games_on_two_threads_each_keep_their_own_level_session_and_wind()
    {
        // Static, so it can capture nothing from the test, and the two runs share only what the
        // game itself shares.
        static (float Wind, int Stage, int Power) Play(float strength, int stage)
        {
            using var f = new GameFixture();
            var level = new LevelConfig(stage, 0, LevelStatus.Opened, new LevelDifficulty(2, 10 + stage, false));
            LevelLaunch.Current = level;
            for (var i = 0; i < 50; i++)
            {
                // Written again in every frame, so that a wind shared between the threads would
                // have 50 chances to be overwritten by the other run.
                Wind.Strength = strength;
                f.Host.Step();
            }

            // The start power is the 10 + stage given to the difficulty, so stage 0 must report 10
            // and stage 1 must report 11.
            return (Wind.Strength, LevelLaunch.Current!.StageIndex, LevelSession.Current!.StartPower);
        }

        // LongRunning asks the scheduler for a thread of its own for each game instead of a shared
        // pool thread.
        var a = Task.Factory.StartNew(() => Play(1f, 0), TaskCreationOptions.LongRunning);
        var b = Task.Factory.StartNew(() => Play(-2f, 1), TaskCreationOptions.LongRunning);
        var results = await Task.WhenAll(a, b);
        Assert.Equal((1f, 0, 10), results[0]);
        Assert.Equal((-2f, 1, 11), results[1]);
    }
}
