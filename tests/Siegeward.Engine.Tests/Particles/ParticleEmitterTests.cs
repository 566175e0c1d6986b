/*
 * Tests particle emitters through a headless host: emission and capacity, timing, bounds and
 * culling, draw order, clean-up, the named presets and the default dot texture. Tests that need a
 * world get it from NewHost, and many build their emitters with AddEmitter, which turns off
 * automatic play so that particles come only from Emit or Play. They then advance time with Step
 * or RunFor and read the live particles, the bounds or the draw list. BuildDrawList has to be
 * called again after time has moved, because the tests read whatever the last build left in
 * DrawList.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Particles;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Tests;

public class ParticleEmitterTests
{
    /// <summary>
    /// The camera and WantsDrawList are what the drawing tests rely on, since BuildDrawList output
    /// is checked against a view. The seed fixes the world's random sequence, and the frame delta
    /// sets how much time one Step covers.
    /// </summary>
    private static HeadlessHost NewHost(int seed = 1, float frameDelta = 1f / 60f)
    {
        var host = new HeadlessHost(seed, frameDelta) { WantsDrawList = true };
        host.World.CreateObject("camera").AddComponent<Camera>();
        return host;
    }

    /// <summary>
    /// PlayOnStart is cleared before the first frame runs; otherwise the emitter would start by
    /// itself and upset the exact particle counts.
    /// </summary>
    private static ParticleEmitter AddEmitter(World world, Vector2 position, int capacity = 64)
    {
        var e = world.CreateObject("fx", new Vector3(position, 0)).AddComponent<ParticleEmitter>();
        e.PlayOnStart = false;
        e.Capacity = capacity;
        return e;
    }

    private static Vector2[] Positions(ParticleEmitter e)
    {
        var list = new List<Vector2>();
        foreach (var p in e.Particles)
        {
            list.Add(p.Position);
        }

        return [.. list];
    }

    /// <summary>
    /// Gives speed, gravity, drag and spin a random range each, so the positions depend on many
    /// draws from the world's generator. A change in the number or order of draws shows up as
    /// different positions. The 5 s lifetime keeps all 30 particles alive for the frames stepped.
    /// </summary>
    private static Vector2[] BurstAfterFrames(int seed, int frames)
    {
        var host = NewHost(seed);
        var e = AddEmitter(host.World, new Vector2(1, 2));
        e.Shape = ParticleShape.Circle;
        e.Speed = new FloatRange(1f, 4f);
        e.Lifetime = 5f;
        e.GravityScale = new FloatRange(0.5f, 1.5f);
        e.Drag = new FloatRange(0f, 2f);
        e.AngularVelocity = new FloatRange(-90f, 90f);
        e.Emit(30);
        host.Step(frames);
        return Positions(e);
    }

    [Fact]
    public void A_seeded_burst_plays_the_same_every_time()
    {
        var a = BurstAfterFrames(seed: 7, frames: 20);
        var b = BurstAfterFrames(seed: 7, frames: 20);
        var other = BurstAfterFrames(seed: 8, frames: 20);

        Assert.Equal(30, a.Length);
        Assert.Equal(a, b);
        Assert.NotEqual(a, other);

        // Gravity pulled them down overall and they spread out from the emitter.
        Assert.True(a.Average(p => p.Y) < 2f);
        // More than 20 distinct X values among 30 particles rules out a burst that moves as one
        // clump.
        Assert.True(a.Select(p => p.X).Distinct().Count() > 20);
    }

    [Fact]
    public void An_emitter_with_its_own_generator_leaves_the_world_sequence_alone()
    {
        var host = NewHost(seed: 9);
        var e = AddEmitter(host.World, Vector2.Zero);
        e.Random = new SeededRandom(1);
        e.Speed = new FloatRange(1f, 2f);
        e.Emit(10);
        host.Step(3);

        // The world's next number must equal the first one from a fresh generator with seed 9. A
        // single draw from the world's sequence by Emit or by the three steps would break the
        // match.
        Assert.Equal(new SeededRandom(9).NextUInt(), host.Random.NextUInt());
    }

    [Fact]
    public void Emission_beyond_the_capacity_is_dropped_and_dead_particles_free_their_slots()
    {
        var host = NewHost();
        var e = AddEmitter(host.World, Vector2.Zero, capacity: 10);
        e.Lifetime = 0.5f;

        // The pool holds 10, so a request for 25 leaves 10 alive and counts 15 as dropped; nothing
        // is queued for later.
        e.Emit(25);
        Assert.Equal(10, e.LiveCount);
        Assert.Equal(15, e.DroppedCount);

        host.RunFor(0.55f);
        Assert.Equal(0, e.LiveCount);
        Assert.False(e.HasLiveParticles);

        // Continuous emission fills the pool and keeps it there, never past it.
        e.Rate = 100f;
        e.Play();
        var most = 0;
        for (var i = 0; i < 120; i++)
        {
            host.Step();
            most = Math.Max(most, e.LiveCount);
            Assert.True(e.LiveCount <= 10);
        }

        Assert.Equal(10, most);
        Assert.Equal(10, e.Capacity);

        // Stop ends emission but leaves live particles to age out, so IsFinished is checked only
        // after more than one 0.5 s lifetime has passed.
        e.Stop();
        host.RunFor(0.55f);
        Assert.Equal(0, e.LiveCount);
        Assert.True(e.IsFinished);
    }

    [Fact]
    public void Rate_over_a_duration_emits_that_many_and_then_stops_unless_looping()
    {
        // A frame of 1/64 s is exact in binary floating point, so the frames add up to 0.5 s and 1
        // s without rounding and the counts below can be exact.
        var host = NewHost(frameDelta: 1f / 64f);
        var once = AddEmitter(host.World, Vector2.Zero);
        once.Lifetime = 10f;
        once.Rate = 16f;
        once.Duration = 1f;
        var loop = AddEmitter(host.World, Vector2.Zero);
        loop.Lifetime = 10f;
        // Bursts fall at 0, 0.5, 1, 1.5 and 2 s, the last on the final frame: five bursts of 3
        // make 15. The 10 s lifetime keeps them all alive, so LiveCount equals the number emitted.
        loop.Burst = 3;
        loop.Duration = 0.5f;
        loop.Looping = true;

        once.Play();
        loop.Play();
        host.RunFor(2f);

        Assert.Equal(16, once.LiveCount);
        Assert.False(once.IsPlaying);
        Assert.Equal(3 * 5, loop.LiveCount);
        Assert.True(loop.IsPlaying);
    }

    [Fact]
    public void At_time_scale_zero_game_time_particles_freeze_and_real_time_ones_move()
    {
        var host = NewHost();
        var game = AddEmitter(host.World, Vector2.Zero);
        var real = AddEmitter(host.World, Vector2.Zero);
        foreach (var e in new[] { game, real })
        {
            e.Speed = 2f;
            e.Lifetime = 1f;
            e.Rate = 30f;
            e.Emit(5);
            e.Play();
        }

        // Both emitters are set up alike and already playing; this switch is the only difference
        // between them.
        real.UseRealTime = true;
        host.World.Time.TimeScale = 0f;
        var frozen = Positions(game);
        // Ten frames of 1/60 s are about 0.17 s of real time. At 30 per second that adds about 5
        // particles to the first 5, and at speed 2 the oldest travel about 0.33 units, well past
        // the 0.1 checked below.
        host.Step(10);

        Assert.Equal(frozen, Positions(game));
        Assert.Equal(5, game.LiveCount);
        Assert.True(real.LiveCount > 5);
        Assert.Contains(real.Particles.ToArray(), p => p.Position.Length() > 0.1f);

        // Real time still ages them out.
        host.RunFor(1.5f);
        // Emission has to stop first, or new particles would keep replacing the old ones. The 1.1
        // s that follow outlast the 1 s lifetime, while the game-time emitter still has its 5.
        real.Stop();
        host.RunFor(1.1f);
        Assert.Equal(0, real.LiveCount);
        Assert.Equal(5, game.LiveCount);
    }

    [Theory]
    [InlineData(ParticleSpace.World)]
    [InlineData(ParticleSpace.Local)]
    public void Bounds_cover_every_drawn_particle(ParticleSpace space)
    {
        var host = NewHost(seed: 3);
        // The rotated and unevenly scaled parent makes bounds fail if they skip part of the
        // transform, above all in local space, where particles are carried by it.
        var parent = host.World.CreateObject("holder", new Vector3(-2, 1, 0));
        parent.Transform.LocalRotation = 35f;
        parent.Transform.LocalScale = new Vector3(1.5f, 0.75f, 1f);
        var e = parent.AddComponent<ParticleEmitter>();
        e.PlayOnStart = false;
        e.SimulationSpace = space;
        e.Shape = ParticleShape.Box;
        e.BoxSize = new Vector2(1f, 0.5f);
        e.Spread = 120f;
        e.Speed = new FloatRange(0.5f, 2f);
        e.Lifetime = 3f;
        e.StartSize = new FloatRange(0.1f, 0.6f);
        e.EndSize = new FloatRange(0.3f, 0.9f);
        e.StartRotation = new FloatRange(0f, 360f);
        e.AngularVelocity = new FloatRange(-200f, 200f);
        e.GravityScale = 0.3f;
        // The 64 by 16 sprite is four times as wide as it is high, so a spinning particle reaches
        // further along its long side than its height suggests.
        e.Sprite = new Sprite("streak", new Texture("streak", 64, 16), new RectF(0, 0, 64, 16), new Vector2(0.5f, 0.5f));
        e.Emit(40);
        host.Step(30);

        var camera = Camera.Main(host.World)!;
        host.World.BuildDrawList();
        var quads = host.World.DrawList.Commands.ToArray();
        Assert.Equal(e.LiveCount, quads.Length);
        // Every quad corner is taken back from screen to world space and compared with these
        // bounds; 1e-3 allows for rounding on the round trip.
        var b = e.Bounds;
        foreach (var q in quads)
        {
            foreach (var corner in new[] { q.P0, q.P1, q.P2, q.P3 })
            {
                var w = camera.ScreenToWorld(corner);
                Assert.InRange(w.X, b.X - 1e-3f, b.Right + 1e-3f);
                // World Y points up, so Bottom, being Y plus the height, is the upper limit here.
                Assert.InRange(w.Y, b.Y - 1e-3f, b.Bottom + 1e-3f);
            }
        }
    }

    [Fact]
    public void Particles_are_culled_by_their_own_extent_not_the_emitter_position()
    {
        var host = NewHost();
        // The emitter sits at x = 12, outside the view, and the 180 degree cone without spread
        // sends the particle straight left. At speed 10 it is near x = 7 after 0.5 s, which is
        // inside the view.
        var e = AddEmitter(host.World, new Vector2(12f, 0f));
        e.Shape = ParticleShape.Cone;
        e.Angle = 180f;
        e.Spread = 0f;
        e.Speed = 10f;
        e.Lifetime = 5f;
        e.Emit(1);
        host.World.BuildDrawList();
        Assert.Equal(0, host.World.DrawList.Count);

        // Flown left into the view while the emitter stays outside it.
        host.RunFor(0.5f);
        host.World.BuildDrawList();
        Assert.Equal(1, host.World.DrawList.Count);
        // No sprite was set on this emitter, so it draws with the world's shared soft dot.
        Assert.Same(SoftDot.For(host.World).Texture, host.World.DrawList.Commands[0].Texture);
    }

    [Fact]
    public void Local_particles_travel_with_their_object_and_world_ones_stay_behind()
    {
        var host = NewHost();
        var holder = host.World.CreateObject("unit", new Vector3(2, 0, 0));

        // Facing left (mirrored), the cone aimed at the object's right flies to the world's left.
        holder.Transform.LocalScale = new Vector3(-1, 1, 1);
        // Creates a child of the mirrored holder with one particle flying along the child's own
        // right at speed 1. The two calls differ only in simulation space.
        ParticleEmitter Add(ParticleSpace space)
        {
            var e = host.World.CreateObject(space.ToString(), holder).AddComponent<ParticleEmitter>();
            e.PlayOnStart = false;
            e.SimulationSpace = space;
            e.Shape = ParticleShape.Cone;
            e.Angle = 0f;
            e.Spread = 0f;
            e.Speed = 1f;
            e.Lifetime = 5f;
            e.Emit(1);
            return e;
        }

        var world = Add(ParticleSpace.World);
        var local = Add(ParticleSpace.Local);
        // From x = 2 the mirrored flight goes left by 1 unit in 1 s, so both particles end near x
        // = 1 whichever space they are simulated in.
        host.RunFor(1f);
        Assert.Equal(1f, world.Particles[0].Position.X, 2);
        Assert.Equal(1f, local.Bounds.Center.X, 2);

        // Lifting the holder by 3 separates the two: the local particle rises with it, and the
        // world one keeps Y = 0.
        holder.Transform.Position = new Vector3(2, 3, 0);
        Assert.Equal(0f, world.Bounds.Center.Y, 2);
        Assert.Equal(3f, local.Bounds.Center.Y, 2);
    }

    [Fact]
    public void Particles_sort_with_sprites_by_layer_and_order()
    {
        var host = NewHost();
        var w = host.World;
        void Sprite(string name, string layer, int order)
        {
            var r = w.CreateObject(name).AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite(name, new Texture(name, 10, 10), new RectF(0, 0, 10, 10), new Vector2(0.5f, 0.5f));
            r.SortingLayer = layer;
            r.SortingOrder = order;
        }

        // Creation order differs from the expected draw order, so it cannot produce the right
        // result by chance. The unit's order of 50 does not lift it above the Effects layer,
        // because the layer is compared before the order; within Effects, 2 comes before 5.
        Sprite("front", "Effects", 5);
        var e = AddEmitter(w, Vector2.Zero);
        e.SortingLayer = "Effects";
        e.SortingOrder = 2;
        e.Lifetime = 5f;
        e.Emit(2);
        Sprite("unit", "Units", 50);

        w.BuildDrawList();
        var names = w.DrawList.Commands.ToArray().Select(c => c.Texture!.Name).ToArray();
        Assert.Equal(["unit", "particle dot", "particle dot", "front"], names);
    }

    [Fact]
    public void A_finished_burst_destroys_its_object_only_when_asked_and_only_once_played()
    {
        var host = NewHost();
        var once = AddEmitter(host.World, Vector2.Zero);
        once.DestroyWhenFinished = true;
        once.Burst = 5;
        once.Lifetime = 0.3f;
        // This emitter is never played, so having no particles must not count as finished and
        // destroy its object.
        var idle = AddEmitter(host.World, Vector2.Zero);
        idle.DestroyWhenFinished = true;
        var kept = AddEmitter(host.World, Vector2.Zero);
        kept.Burst = 5;
        kept.Lifetime = 0.3f;

        once.Play();
        kept.Play();
        host.Step(5);
        Assert.True(once.SceneObject.IsAlive);

        host.RunFor(0.4f);
        Assert.False(once.SceneObject.IsAlive);
        Assert.True(idle.SceneObject.IsAlive);
        Assert.True(kept.SceneObject.IsAlive);
        Assert.True(kept.IsFinished);
    }

    [Fact]
    public void An_object_with_several_emitters_waits_for_the_longest()
    {
        var host = NewHost();
        var obj = host.World.CreateObject("boom");
        var shortOne = obj.AddComponent<ParticleEmitter>();
        var longOne = obj.AddComponent<ParticleEmitter>();
        // Both emitters ask for destruction. The short one is done after 0.2 s, but the object has
        // to survive until the 1 s one ends, so it is alive at 0.5 s and gone at 1.1 s.
        foreach (var (e, life) in new[] { (shortOne, 0.2f), (longOne, 1f) })
        {
            e.DestroyWhenFinished = true;
            e.Burst = 3;
            e.Lifetime = life;
        }

        // Played on the first frame by default.
        host.RunFor(0.5f);
        Assert.True(shortOne.IsFinished);
        Assert.True(obj.IsAlive);
        host.RunFor(0.6f);
        Assert.False(obj.IsAlive);
    }

    [Fact]
    public void Presets_spawn_by_name_play_and_clean_up_after_themselves()
    {
        // The capture must be open before the unknown name is spawned at the end, since that
        // warning is read from it.
        using var log = Log.Capture();
        var host = NewHost();
        foreach (var name in ParticlePresets.Names)
        {
            var obj = ParticlePresets.Spawn(host.World, name, new Vector2(1, -1));
            Assert.NotNull(obj);
            Assert.Equal(new Vector2(1, -1), obj.Transform.Position2D);
            var emitters = new List<ParticleEmitter>();
            obj.GetComponents(emitters);
            Assert.NotEmpty(emitters);
            // No frame has run since Spawn, so the preset has to emit its first particles during
            // the call itself.
            Assert.All(emitters, e => Assert.True(e.HasLiveParticles, name));
            Assert.All(emitters, e => Assert.Equal(ParticlePresets.EffectsLayer, e.SortingLayer));
        }

        Assert.Equal(3, host.World.FindObject(ParticlePresets.ExplosionName)!.Components.Count(c => c is ParticleEmitter));
        host.World.BuildDrawList();
        Assert.True(host.World.DrawList.Count > 40);

        // The tap sparkle plays on in a paused menu; the battle effects wait.
        host.World.Time.TimeScale = 0f;
        host.RunFor(1f);
        Assert.Null(host.World.FindObject(ParticlePresets.TapName));
        Assert.NotNull(host.World.FindObject(ParticlePresets.HitName));

        host.World.Time.TimeScale = 1f;
        host.RunFor(2f);
        // Not being found does not mean destroyed: EffectPoolTests shows a finished preset staying
        // alive but inactive, ready to be played again.
        foreach (var name in ParticlePresets.Names)
        {
            Assert.Null(host.World.FindObject(name));
        }

        // An unknown name gives null and a logged warning that quotes it, not an exception.
        Assert.Null(ParticlePresets.Spawn(host.World, "explosion", Vector2.Zero));
        Assert.Contains(log.Warnings, t => t.Contains("\"explosion\""));
    }

    [Fact]
    public void The_soft_dot_is_white_with_alpha_falling_from_the_centre()
    {
        var t = SoftDot.CreateTexture(16);
        Assert.Equal(16 * 16 * 4, t.Pixels!.Length);
        // Pixels are four bytes each, stored row by row with alpha last. For (7, 7) that is (7 *
        // 16 + 7) * 4 + 3 = 479.
        byte Alpha(int x, int y) => t.Pixels[(((y * 16) + x) * 4) + 3];

        Assert.True(Alpha(7, 7) > 240);
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(15, 15));
        Assert.True(Alpha(7, 7) > Alpha(7, 3) && Alpha(7, 3) > Alpha(7, 1));
        // The centre of a 16 pixel square lies at 7.5, so (3, 8) and (12, 7) are mirror points at
        // equal distance from it and need equal alpha.
        Assert.Equal(Alpha(3, 8), Alpha(12, 7));
        Assert.Equal(255, t.Pixels[((7 * 16) + 7) * 4]);
    }
}
