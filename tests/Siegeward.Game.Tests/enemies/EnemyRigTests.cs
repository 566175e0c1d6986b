/*
 * Checks the enemy rig files against what enemy code needs from them: parameters, clip events,
 * bones, sizes and state changes. Load reads a rig with pictures from one shared art library, and
 * Spawn puts it on an object in a new headless world. Tests then either drive the Animator with
 * triggers and Advance, or pose the Skeleton directly with a clip's Apply. The world itself is not
 * stepped, so time passes only through those calls.
 */
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Tests;

/// <summary>
/// The enemy rigs as the game code will drive them: real sprites, the parameters, events and bones the
/// enemy components ask for by name, and the state machine paths they rely on.
/// </summary>
public class EnemyRigTests
{
    private static readonly string _artFolder = Path.Combine(AppContext.BaseDirectory, "assets", "art");

    // Rasterising is the slow part and never changes between tests.
    private static readonly Lazy<ArtLibrary> _art = new(() =>
    {
        var library = new ArtLibrary(_artFolder, cacheFolder: null);
        // Whichever test first needs a picture runs this, perhaps inside its own log capture. The
        // inner capture is there to take the library's messages, so that they don't count against
        // that test's rig.
        using (Log.Capture())
        {
            library.Load(ArtLibrary.MinScale);
        }

        return library;
    });

    /// <summary>
    /// Adding a rig file means adding its name here, or the coverage test fails. Heights,
    /// ClipEvents and Bones are separate lists and have to be extended by hand, since no test
    /// compares them with this one.
    /// </summary>
    private static readonly string[] _rigNames = ["enemy_zombie", "enemy_archer", "enemy_axe", "enemy_great", "enemy_armored", "enemy_boss"];

    public static TheoryData<string> Rigs => new(_rigNames);

    /// <summary>What the enemy components set, by the controller name the design data gives.</summary>
    public static TheoryData<string, string, AnimatorParameterType> ControllerParameters()
    {
        var data = new TheoryData<string, string, AnimatorParameterType>();
        // These five are asked of each rig; the rows after the loop belong to one kind only.
        foreach (var rig in _rigNames)
        {
            data.Add(rig, "speed", AnimatorParameterType.Float);
            data.Add(rig, "isAttack", AnimatorParameterType.Trigger);
            data.Add(rig, "isDead", AnimatorParameterType.Trigger);
            data.Add(rig, "isGrab", AnimatorParameterType.Trigger);
            data.Add(rig, "isRelease", AnimatorParameterType.Trigger);
        }

        data.Add("enemy_axe", "takeAxe", AnimatorParameterType.Trigger);
        data.Add("enemy_axe", "axeTaken", AnimatorParameterType.Bool);
        data.Add("enemy_archer", "isShoot", AnimatorParameterType.Trigger);
        return data;
    }

    /// <summary>Handlers the enemy components register, and the clip that must call each.</summary>
    public static TheoryData<string, string, string> ClipEvents => new()
    {
        { "enemy_zombie", "attack", "GiveDamage" },
        { "enemy_great", "attack", "GiveDamage" },
        { "enemy_armored", "attack", "GiveDamage" },
        { "enemy_archer", "attack", "GiveDamage" },
        { "enemy_archer", "shoot", "PullTheArrow" },
        { "enemy_archer", "shoot", "LaunchProjectile" },
        { "enemy_axe", "attack", "GiveDamage" },
        { "enemy_axe", "attack_axe", "GiveDamage" },
        { "enemy_axe", "take_axe", "AxeTaken" },
        { "enemy_boss", "attack", "GiveDamage" },
        { "enemy_boss", "attack", "Shoot" },
    };

    /// <summary>
    /// Bones are found by name, so renaming one in a rig file breaks the lookup without any compile
    /// error.
    /// </summary>
    public static TheoryData<string, string> Bones => new()
    {
        { "enemy_archer", "vector" },
        { "enemy_archer", "arrow" },
        { "enemy_boss", "projectile_point" },
    };

    /// <summary>Standing height in world units (idle pose), so kinds read apart and fit the field.</summary>
    public static TheoryData<string, float, float> Heights => new()
    {
        { "enemy_zombie", 1.45f, 1.75f },
        { "enemy_archer", 1.45f, 1.8f },
        { "enemy_axe", 1.5f, 1.85f },
        { "enemy_great", 2.0f, 2.4f },
        { "enemy_armored", 1.75f, 2.05f },
        { "enemy_boss", 2.9f, 3.5f },
    };

    /// <summary>
    /// The lookup gives null for a picture the library lacks, which lets the rig load anyway and
    /// leaves the picture test to name the attachment concerned.
    /// </summary>
    private static RigAsset Load(string rig)
    {
        var art = _art.Value;
        return AnimationLoader.LoadFile(Path.Combine(_artFolder, "rigs", rig + ".rig.json"), n => art.TryGet(n, out var s) ? s : null);
    }

    /// <summary>
    /// Each call builds a new host and object, so no animator state carries over between spawns,
    /// even when they share one loaded RigAsset.
    /// </summary>
    private static (Skeleton Skeleton, Animator Animator) Spawn(RigAsset rig)
    {
        var host = new HeadlessHost();
        var obj = host.World.CreateObject(rig.Skeleton.Name);
        var skeleton = obj.AddComponent<Skeleton>();
        skeleton.Data = rig.Skeleton;
        var animator = obj.AddComponent<Animator>();
        animator.Controller = rig.Controller;
        return (skeleton, animator);
    }

    [Fact]
    public void Every_enemy_rig_file_is_covered_and_every_design_skeleton_has_one()
    {
        // Cuts off the whole ".rig.json", since dropping only the last extension would leave
        // "enemy_boss.rig". Both lists are sorted because the order in which files are enumerated
        // is not fixed.
        var files = Directory.EnumerateFiles(Path.Combine(_artFolder, "rigs"), "enemy_*.rig.json")
            .Select(p => Path.GetFileName(p)[..^".rig.json".Length]).Order().ToArray();
        var known = _rigNames.Order().ToArray();
        Assert.Equal(known, files);
        // This goes one way only: a design enemy must have a rig, but a rig may exist that no
        // design record uses.
        Assert.All(GameFixture.Design.Enemies, e => Assert.Contains(e.Skeleton, files));
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Rig_loads_cleanly_with_every_picture(string rig)
    {
        // Opened before the load so that messages about the rig file itself are caught.
        using var log = Log.Capture();
        var asset = Load(rig);

        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);
        Assert.NotNull(asset.Controller);
        Assert.All(asset.Skeleton.Attachments.Values, a => Assert.True(a.Sprite != null, $"{rig}: attachment {a.Name} has no picture"));
        Assert.All(asset.Skeleton.Attachments.Values, a => Assert.StartsWith("enemies/", a.Sprite!.Name, StringComparison.Ordinal));
        foreach (var clip in new[] { "idle", "walk", "attack", "hit", "death", "grab", "release" })
        {
            Assert.True(asset.Clips.ContainsKey(clip), $"{rig} has no clip {clip}");
        }
    }

    [Theory]
    [MemberData(nameof(ControllerParameters))]
    public void Controller_has_the_parameters_the_enemy_sets(string rig, string parameter, AnimatorParameterType type)
    {
        // Single fails both when the parameter is missing and when it is declared twice.
        var p = Assert.Single(Load(rig).Controller!.Parameters, q => q.Name == parameter);
        Assert.Equal(type, p.Type);
    }

    [Theory]
    [MemberData(nameof(ClipEvents))]
    public void Clip_calls_the_event_the_enemy_handles(string rig, string clip, string eventName)
    {
        var asset = Load(rig);
        Assert.True(asset.Clips.TryGetValue(clip, out var c), $"{rig} has no clip {clip}");
        // The event must lie strictly inside the clip; one at time 0 or exactly at the end is
        // refused.
        Assert.Contains(c!.Events, e => e.Name == eventName && e.Time > 0 && e.Time < c.Length);
    }

    [Theory]
    [MemberData(nameof(Bones))]
    public void Bones_the_code_finds_exist(string rig, string bone) =>
        Assert.True(Load(rig).Skeleton.FindBoneIndex(bone) >= 0, $"{rig} has no bone {bone}");

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Death_is_reached_from_every_state_and_held(string rig)
    {
        var asset = Load(rig);
        // A separate skeleton in the first idle pose gives the height that each corpse is measured
        // against.
        var (standing, _) = Spawn(asset);
        asset.Clips["idle"].Apply(standing, 0f);
        var height = standing.Bounds.Height;
        foreach (var state in asset.Controller!.States)
        {
            // Each state is tried with the flag off and on, because transitions may depend on it
            // as well as on the state.
            foreach (var axeTaken in new[] { false, true })
            {
                var (skeleton, animator) = Spawn(asset);
                animator.Play(state.Name);
                animator.SetBool("axeTaken", axeTaken);
                // A short step lets the state get under way before the death trigger arrives.
                animator.Advance(0.02f);
                animator.SetTrigger("isDead");
                // 120 steps of 1/60 s make 2 seconds, by which time the fall must be over.
                for (var i = 0; i < 120; i++)
                {
                    animator.Advance(1f / 60f);
                }

                // Only the prefix is fixed, so a rig may have more than one death state. The exact
                // name is kept to show that the second trigger does not change it.
                Assert.StartsWith("death", animator.CurrentStateName, StringComparison.Ordinal);
                var before = animator.CurrentStateName;

                // A second death trigger (a nested kill) must not restart the fall.
                animator.SetTrigger("isDead");
                animator.Advance(1f);
                Assert.Equal(before, animator.CurrentStateName);

                // The corpse lies on the ground, much lower than the standing enemy.
                var lying = skeleton.Bounds;
                Assert.InRange(lying.Y, -0.08f, 0.08f);
                // For an enemy standing 1.6 high the corpse must be lower than 0.72.
                Assert.True(lying.Height < height * 0.45f, $"{rig}: corpse from {state.Name} is {lying.Height:0.00} high, standing {height:0.00}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Walks_while_moving_strikes_once_per_attack_and_returns(string rig)
    {
        var asset = Load(rig);
        var (_, animator) = Spawn(asset);
        var blows = 0;
        animator.AddEventHandler("GiveDamage", () => blows++);
        // The boss's attack clip also calls Shoot; the empty handler receives it, and only
        // GiveDamage is counted.
        animator.AddEventHandler("Shoot", () => { });

        animator.SetFloat("speed", 1f);
        animator.Advance(0.1f);
        Assert.Equal("walk", animator.CurrentStateName);

        // Attack() stops the body first, then sets the trigger.
        animator.SetFloat("speed", 0f);
        animator.SetTrigger("isAttack");
        animator.Advance(1f / 60f);
        Assert.Equal("attack", animator.CurrentStateName);
        // Three seconds is enough for the attack to end and for a looping clip to strike again, so
        // a count of exactly 1 proves it plays once. Speed is still 0, which is why the rig
        // returns to idle and not to walk.
        for (var i = 0; i < 180; i++)
        {
            animator.Advance(1f / 60f);
        }

        Assert.Equal(1, blows);
        Assert.Equal("idle", animator.CurrentStateName);

        // A slowed enemy walks the clip slower, never backwards or frozen in a wrong state.
        animator.SetFloat("speed", 0.5f);
        animator.Advance(0.1f);
        Assert.Equal("walk", animator.CurrentStateName);
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Skull_hand_grab_dangles_until_release_then_stands(string rig)
    {
        var asset = Load(rig);
        var (_, animator) = Spawn(asset);
        animator.AddEventHandler("Move", () => { });
        animator.SetTrigger("isGrab");
        animator.Advance(1f / 60f);
        Assert.Equal("grab", animator.CurrentStateName);
        // Three seconds without a release must not end the grab, since only the isRelease trigger
        // may do so.
        animator.Advance(3f);
        Assert.Equal("grab", animator.CurrentStateName);
        animator.SetTrigger("isRelease");
        animator.Advance(1f / 60f);
        Assert.Equal("release", animator.CurrentStateName);
        // 90 steps make 1.5 seconds, the most the release may take before the enemy stands again.
        for (var i = 0; i < 90; i++)
        {
            animator.Advance(1f / 60f);
        }

        Assert.Equal("idle", animator.CurrentStateName);
    }

    [Theory]
    [MemberData(nameof(Heights))]
    public void Stands_on_the_ground_at_its_size_and_keeps_its_feet_down_walking(string rig, float min, float max)
    {
        var asset = Load(rig);
        var (skeleton, _) = Spawn(asset);
        // Apply is called without an animator here, so the pose is reset first; a bone the clip
        // does not key would otherwise keep its earlier position. The loop below resets before
        // each sample for the same reason.
        skeleton.SetToSetupPose();
        asset.Clips["idle"].Apply(skeleton, 0f);
        var b = skeleton.Bounds;
        Assert.InRange(b.Height, min, max);
        Assert.InRange(b.Y, -0.08f, 0.05f);

        var walk = asset.Clips["walk"];
        // Samples the walk at 0/24 to 23/24 of its length, so a foot that sinks or floats in
        // mid-stride is caught as well as one at the start.
        for (var i = 0; i < 24; i++)
        {
            skeleton.SetToSetupPose();
            walk.Apply(skeleton, walk.Length * i / 24f);
            // Bounds are picture boxes, a little larger than the drawn soles.
            Assert.InRange(skeleton.Bounds.Y, -0.08f, 0.05f);
        }
    }

    [Fact]
    public void Axe_thrower_picks_up_its_axe_and_then_carries_it()
    {
        var asset = Load("enemy_axe");
        var (skeleton, animator) = Spawn(asset);
        // Registered before the trigger, because the path to walk_axe depends on the flag and
        // speed this handler sets while take_axe plays.
        animator.AddEventHandler("AxeTaken", () =>
        {
            // What the axe thrower does on the event.
            animator.SetBool("axeTaken", true);
            animator.SetFloat("speed", 1f);
        });
        Assert.Equal("axe_on_back", skeleton.FindSlot("axe_back")!.Attachment?.Name);
        Assert.Null(skeleton.FindSlot("weapon")!.Attachment);

        animator.SetTrigger("takeAxe");
        // 2.5 seconds have to cover the pick-up, its event and the change to walking.
        for (var i = 0; i < 150; i++)
        {
            animator.Advance(1f / 60f);
        }

        Assert.Equal("walk_axe", animator.CurrentStateName);
        Assert.Null(skeleton.FindSlot("axe_back")!.Attachment);
        Assert.Equal("axe", skeleton.FindSlot("weapon")!.Attachment?.Name);

        animator.SetFloat("speed", 0f);
        animator.SetTrigger("isAttack");
        animator.Advance(1f / 60f);
        Assert.Equal("attack_axe", animator.CurrentStateName);
        // Looks again a little way into the swing, since the attack clip could itself change what
        // the weapon slot shows.
        animator.Advance(0.2f);
        Assert.Equal("axe", skeleton.FindSlot("weapon")!.Attachment?.Name);
    }

    [Fact]
    public void Archer_arrow_bone_points_at_the_enemy_side_when_it_looses()
    {
        var asset = Load("enemy_archer");
        var (skeleton, _) = Spawn(asset);
        var shoot = asset.Clips["shoot"];
        // Single also demands exactly one launch in the clip; its time is the moment at which the
        // pose is checked.
        var launch = shoot.Events.Single(e => e.Name == "LaunchProjectile").Time;
        skeleton.SetToSetupPose();
        shoot.Apply(skeleton, launch);
        var arrow = skeleton.FindBone("arrow")!;
        var vector = skeleton.FindBone("vector")!;

        // The arrow flies along its right axis: left, level, from in front of the shoulder.
        var r = arrow.WorldRotation * MathF.PI / 180f;
        // A cosine below -0.95 allows about 18 degrees either side of straight left: 165 degrees
        // gives -0.97 and passes, 160 gives -0.94 and fails. The cosine also treats 180 and -180
        // as the same direction.
        Assert.True(MathF.Cos(r) < -0.95f, $"arrow bone turned {arrow.WorldRotation}");
        Assert.True(arrow.WorldPosition.X < vector.WorldPosition.X + 0.05f);
        Assert.InRange(arrow.WorldPosition.Y, 1.0f, 1.6f);
    }
}
