/*
 * Rolls forty random bodies from a seed, adds each to two twins and steps both 150 times,
 * comparing touching pairs and poses as strings after each step. Twin hides which side it is:
 * without a TriggerContacts it walks the world's contact list, with one it asks CollectTouching.
 * Both twins must get the same calls in the same order, because a body's id is its place in the
 * order of adding and the order of pairs is compared too.
 */
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Siegeward.Engine.Physics;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Siegeward.Engine.Tests;

/// <summary>
/// Our trigger pairs against Aether's own sensor contacts: the same bodies in two Aether worlds, one with sensor
/// contacts left to Aether, one with them kept by <see cref="TriggerContacts"/>. After every step both must list the
/// same touching pairs in the same order, since that order is the order contact hooks run in.
/// </summary>
public sealed class TriggerContactsTests
{
    /// <summary>
    /// Each value picks a case in Twin.Disturb; None has no case there, so those runs go on
    /// undisturbed.
    /// </summary>
    public enum Disturbance
    {
        None,
        DisableAndEnable,
        ChangeBodyType,
        ReplaceFixture,
        FilterOutAndBack,
        Teleport,
        AddBodies,
    }

    [Theory]
    [InlineData(1, Disturbance.None)]
    [InlineData(2, Disturbance.None)]
    [InlineData(3, Disturbance.DisableAndEnable)]
    [InlineData(4, Disturbance.ChangeBodyType)]
    [InlineData(5, Disturbance.ReplaceFixture)]
    [InlineData(6, Disturbance.FilterOutAndBack)]
    [InlineData(7, Disturbance.Teleport)]
    [InlineData(8, Disturbance.AddBodies)]
    public void Touching_pairs_come_in_the_steps_and_order_of_Aethers_own_sensor_contacts(int seed, Disturbance disturbance)
    {
        var plain = new Twin(null);
        var ours = new Twin(new TriggerContacts());
        // One generator feeds the recipes and the later disturbance seeds, so a failing seed
        // replays exactly.
        var random = new Random(seed);
        var recipes = Enumerable.Range(0, 40).Select(_ => Recipe.Roll(random)).ToList();
        foreach (var r in recipes)
        {
            plain.Add(r);
            ours.Add(r);
        }

        var sensorPairsSeen = 0;
        for (var step = 0; step < 150; step++)
        {
            // Two disturbances let a change be made and then undone: bodies disabled at step 40,
            // for example, are enabled again at step 70.
            if (step is 40 or 70)
            {
                // Drawn once and handed to both twins. Drawing separately for each would give them
                // different new bodies in the AddBodies run.
                var disturbSeed = random.Next();
                plain.Disturb(disturbance, disturbSeed, first: step == 40);
                ours.Disturb(disturbance, disturbSeed, first: step == 40);
            }

            plain.World.Step(1f / 50f);
            ours.World.Step(1f / 50f);
            var expected = plain.Touching();
            var actual = ours.Touching();
            // SequenceEqual compares order as well as content, so the same pairs in another order
            // fail here.
            Assert.True(expected.SequenceEqual(actual), $"step {step}: Aether {string.Join(' ', expected)} / ours {string.Join(' ', actual)}");
            // Equal pairs are not enough: the bodies must also move identically, which shows that
            // the sensor handling leaves the solid contacts' results alone.
            Assert.Equal(plain.Poses(), ours.Poses());
            // Counts the pairs in Aether's own list whose name carries the sensor suffix, summed
            // over the steps; a pair touching for ten steps counts ten times.
            sensorPairsSeen += expected.Count(p => p.EndsWith('s'));
        }

        // The scene must really exercise trigger pairs.
        Assert.True(sensorPairsSeen > 50, $"only {sensorPairsSeen} trigger pairs touched");
    }

    private sealed record Recipe(float X, float Y, float Vx, float Vy, bool Circle, float Size, bool Sensor, bool Static, bool Bullet)
    {
        /// <summary>
        /// Positions fall in -6 to 6 by 0 to 4, speeds in -3 to 3 by -1 to 1, sizes in 0.2 to 0.8.
        /// Two in five are sensors, one in eight static and one in six bullets, on average. The
        /// arguments are evaluated in order, so moving or adding a roll changes the scene of every
        /// seed.
        /// </summary>
        public static Recipe Roll(Random r) => new(
            (float)(r.NextDouble() * 12 - 6),
            (float)(r.NextDouble() * 4),
            (float)(r.NextDouble() * 6 - 3),
            (float)(r.NextDouble() * 2 - 1),
            r.Next(2) == 0,
            0.2f + (float)r.NextDouble() * 0.6f,
            r.Next(5) < 2,
            r.Next(8) == 0,
            r.Next(6) == 0);
    }

    private sealed class Twin
    {
        /// <summary>
        /// Null marks the reference twin, whose sensor contacts are left to Aether.
        /// </summary>
        private readonly TriggerContacts? _triggers;
        private readonly List<Body> _bodies = [];
        private readonly List<TouchingPair> _touching = [];

        public Twin(TriggerContacts? triggers)
        {
            _triggers = triggers;
            // The world for our side has to come from the TriggerContacts itself; the reference
            // twin gets a plain world without gravity.
            World = triggers?.CreateWorld() ?? new AWorld(Vector2.Zero);
        }

        public AWorld World { get; }

        public void Add(Recipe r)
        {
            var body = World.CreateBody(new Vector2(r.X, r.Y), 0f, r.Static ? BodyType.Static : BodyType.Dynamic);
            body.IgnoreGravity = true;
            // Keeps resting bodies awake, so they go on being simulated for the whole run.
            body.SleepingAllowed = false;
            body.IsBullet = r.Bullet;
            body.LinearVelocity = new Vector2(r.Vx, r.Vy);
            // The id is the count before the body is added, which makes it the body's index in the
            // list.
            AddFixture(body, r.Circle, r.Size, r.Sensor, _bodies.Count);
            _bodies.Add(body);
        }

        public void Disturb(Disturbance kind, int seed, bool first)
        {
            var r = new Random(seed);
            switch (kind)
            {
                case Disturbance.DisableAndEnable:
                    // Takes bodies 0, 3, 6 and so on; off in the first call, on again in the
                    // second.
                    foreach (var b in _bodies.Where((_, i) => i % 3 == 0))
                    {
                        b.Enabled = !first;
                    }

                    break;
                case Disturbance.ChangeBodyType:
                    foreach (var b in _bodies.Where((_, i) => i % 4 == 1))
                    {
                        // Anything not dynamic becomes dynamic, so a static body turns dynamic in
                        // the first call and kinematic in the second, while a dynamic one turns
                        // kinematic and back.
                        var type = b.BodyType == BodyType.Dynamic ? BodyType.Kinematic : BodyType.Dynamic;
                        // Done before the type changes, while the body is still in its old state;
                        // the reference twin has nothing to drop.
                        _triggers?.DropContactsOf(b);
                        b.BodyType = type;
                    }

                    break;
                case Disturbance.ReplaceFixture:
                    foreach (var b in _bodies.Where((_, i) => i % 3 == 2))
                    {
                        var old = b.FixtureList[0];
                        // Read before the fixture is removed and given to its replacement, so the
                        // pair names stay the same across the swap.
                        var id = (int)old.Tag;
                        // Flipping the flag turns solid bodies into sensors and sensors into solid
                        // ones, and the second call turns them back.
                        var sensor = !old.IsSensor;
                        b.Remove(old);
                        AddFixture(b, id % 2 == 0, 0.5f, sensor, id);
                    }

                    break;
                case Disturbance.FilterOutAndBack:
                    foreach (var b in _bodies.Where((_, i) => i % 2 == 0))
                    {
                        // With both masks on Cat2, the even bodies still meet one another but no
                        // longer the odd ones, which keep Aether's defaults of Cat1 colliding with
                        // all. The second call puts those defaults back.
                        b.FixtureList[0].CollisionCategories = first ? Category.Cat2 : Category.Cat1;
                        b.FixtureList[0].CollidesWith = first ? Category.Cat2 : Category.All;
                    }

                    break;
                case Disturbance.Teleport:
                    foreach (var b in _bodies.Where((_, i) => i % 5 == 0))
                    {
                        // Mirrors the body across x = 0, so one at x = 3 jumps to -3, and sets its
                        // angle to 0.5 radians in both calls.
                        b.SetTransform(new Vector2(-b.Position.X, b.Position.Y), 0.5f);
                    }

                    break;
                case Disturbance.AddBodies:
                    for (var i = 0; i < 10; i++)
                    {
                        // The new bodies take the next free ids: 40 to 49 in the first call, 50 to
                        // 59 in the second.
                        Add(Recipe.Roll(r));
                    }

                    break;
            }
        }

        /// <summary>Touching pairs in list order, as "a-b" plus "s" when a sensor is in it.</summary>
        public List<string> Touching()
        {
            var list = new List<string>();
            if (_triggers == null)
            {
                // Aether's contact list is a ring with a head that is no contact itself, so the
                // walk starts after the head and ends on reaching it again.
                var head = World.ContactList;
                for (var c = head.Next; c != head; c = c.Next)
                {
                    if (c.IsTouching)
                    {
                        list.Add(Name(c.FixtureA, c.FixtureB));
                    }
                }

                return list;
            }

            _triggers.CollectTouching(World, _touching);
            list.AddRange(_touching.Select(p => Name(p.FixtureA, p.FixtureB)));
            return list;
        }

        /// <summary>
        /// The R format writes floats so that they read back exactly; the smallest difference in a
        /// pose therefore shows as a different string.
        /// </summary>
        public List<string> Poses() => _bodies.Select(b => $"{b.Position.X:R},{b.Position.Y:R},{b.Rotation:R}").ToList();

        private static string Name(Fixture a, Fixture b)
        {
            // The smaller id goes first, so the name does not depend on which fixture is A. Bodies
            // 7 and 3 give "3-7", or "3-7s" if either is a sensor.
            var (x, y) = ((int)a.Tag, (int)b.Tag);
            return $"{Math.Min(x, y)}-{Math.Max(x, y)}{(a.IsSensor || b.IsSensor ? "s" : "")}";
        }

        private static void AddFixture(Body body, bool circle, float size, bool sensor, int id)
        {
            // The size is a radius for a circle and a half width for a rectangle: 0.5 gives a
            // circle one unit across or a rectangle of 1 by 0.4.
            Fixture f = circle
                ? body.CreateFixture(new CircleShape(size, 1f))
                : body.CreateFixture(new PolygonShape(PolygonTools.CreateRectangle(size, size * 0.4f), 1f));
            f.IsSensor = sensor;
            f.Tag = id;
        }
    }
}
