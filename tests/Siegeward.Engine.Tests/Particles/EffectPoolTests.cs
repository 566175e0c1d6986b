using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Particles;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>
/// A finished preset effect is kept and played again: it must look and draw random numbers exactly as a new
/// one, since the particles share the world's generator with the game.
/// </summary>
public sealed class EffectPoolTests
{
    [Theory]
    [InlineData(ParticlePresets.HitName)]
    [InlineData(ParticlePresets.ExplosionName)]
    [InlineData(ParticlePresets.DustName)]
    [InlineData(ParticlePresets.SparksName)]
    [InlineData(ParticlePresets.TapName)]
    public void An_effect_played_again_matches_a_new_one_and_leaves_the_random_numbers_where_a_new_one_does(string preset)
    {
        var (kept, keptWasReused, keptNext) = PlayTwice(preset, destroyFirst: false);
        var (made, madeWasReused, madeNext) = PlayTwice(preset, destroyFirst: true);

        Assert.True(keptWasReused);
        Assert.False(madeWasReused);
        Assert.NotEmpty(made);
        Assert.Equal(made, kept);
        Assert.Equal(madeNext, keptNext);
    }

    [Fact]
    public void A_kept_effect_is_put_away_when_it_finishes_and_a_destroyed_one_is_not_kept()
    {
        var host = new HeadlessHost(seed: 3);
        host.World.ThrowOnHookError = true;
        var first = ParticlePresets.Spawn(host.World, ParticlePresets.HitName, Vector2.Zero)!;
        host.RunFor(2f);
        Assert.True(first.IsAlive);
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, EffectPool.Of(host.World)!.FreeCount(ParticlePresets.HitName));

        var again = ParticlePresets.Spawn(host.World, ParticlePresets.HitName, new Vector2(1f, 1f))!;
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(1f, 1f, 0f), again.Transform.Position);
        Assert.Equal(0, EffectPool.Of(host.World)!.FreeCount(ParticlePresets.HitName));

        again.Destroy();
        host.RunFor(2f);
        Assert.False(again.IsAlive);
        Assert.NotSame(again, ParticlePresets.Spawn(host.World, ParticlePresets.HitName, Vector2.Zero));
    }

    /// <summary>Plays the preset, lets it end (or destroys it), plays it again and writes that one's particles.</summary>
    private static (List<string> Particles, bool Reused, int Next) PlayTwice(string preset, bool destroyFirst)
    {
        var host = new HeadlessHost(seed: 11);
        var world = host.World;
        world.ThrowOnHookError = true;
        var first = ParticlePresets.Spawn(world, preset, new Vector2(-2f, 1f))!;
        host.Step(5);
        if (destroyFirst)
        {
            first.Destroy();
        }

        host.RunFor(3f);
        var second = ParticlePresets.Spawn(world, preset, new Vector2(3f, 2f))!;

        // The game goes on drawing in the same frame: the effect must have drawn its own numbers already.
        var particles = new List<string> { "drawn after: " + world.Random.Range(0, 1000) };
        host.Step(3);
        var emitters = new List<ParticleEmitter>();
        second.GetComponents(emitters);
        foreach (var e in emitters)
        {
            foreach (var p in e.Particles)
            {
                particles.Add($"{p.Position.X:R} {p.Position.Y:R} {p.Velocity.X:R} {p.Velocity.Y:R} {p.Lifetime:R} {p.StartSize:R} {p.StartColor} {p.Rotation:R}");
            }
        }

        return (particles, second == first, world.Random.Range(0, int.MaxValue));
    }
}
