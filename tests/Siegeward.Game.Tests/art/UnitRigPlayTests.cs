/*
 * Plays rig files in a headless host to see that their state machines answer the game's triggers
 * and parameters. Play loads a rig, records the chosen events as they fire and steps one frame;
 * each test then sets parameters, runs game time and checks the fired events and the current
 * state. The run times matter, since they must outlast the clips and transitions being tested.
 * Each test opens its log capture before Play, so that warnings from loading count too.
 */
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Tests;

/// <summary>
/// The player side's state machines played through real frames: each command the game sends ends in the
/// event its handler waits for, exactly once, even when a hit arrives in the middle.
/// </summary>
public class UnitRigPlayTests
{
    private sealed class Rig
    {
        public required HeadlessHost Host { get; init; }

        public required Animator Animator { get; init; }

        /// <summary>
        /// Grows over the whole test and is never cleared, so later checks count the earlier events
        /// as well.
        /// </summary>
        public List<string> Fired { get; } = [];

        public void Run(float seconds) => Host.RunFor(seconds);
    }

    private static Rig Play(string name, params string[] events)
    {
        // Rigs copied beside the test binaries are preferred. Otherwise the search climbs from the
        // binaries' folder until a parent holds the source assets.
        var assets = Path.Combine(AppContext.BaseDirectory, "assets", "art", "rigs");
        if (!Directory.Exists(assets))
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "src", "Siegeward.Game", "assets", "art", "rigs");
                if (Directory.Exists(candidate))
                {
                    assets = candidate;
                    break;
                }
            }
        }

        // No picture lookup is passed, because only states and events are examined here.
        var asset = AnimationLoader.LoadFile(Path.Combine(assets, name + ".rig.json"));
        var host = new HeadlessHost();
        var obj = host.World.CreateObject(name);
        obj.AddComponent<Skeleton>().Data = asset.Skeleton;
        var animator = obj.AddComponent<Animator>();
        animator.Controller = asset.Controller;
        var rig = new Rig { Host = host, Animator = animator };
        foreach (var e in events)
        {
            // Each pass of foreach has its own e, so every handler records its own event name.
            // Handlers are attached before the first step so that no event can be missed.
            animator.AddEventHandler(e, () => rig.Fired.Add(e));
        }

        host.Step();
        return rig;
    }

    [Theory]
    [InlineData("tower_watchtower")]
    [InlineData("tower_keep")]
    [InlineData("tower_citadel")]
    public void Gate_opens_once_through_hits_and_closes_again(string name)
    {
        using var log = Log.Capture();
        var t = Play(name, "GateOpened");
        t.Animator.SetBool("isAim", true);
        t.Run(0.3f);
        // The hit and the order to open arrive in the same frame, and the hit must not use up or
        // block the opening.
        t.Animator.SetTrigger("takeDamage");
        t.Animator.SetTrigger("open");
        t.Run(0.5f);
        t.Animator.SetTrigger("takeDamage"); // mid-opening: must not cut the opening short
        t.Run(1.5f);
        // Comparing the whole list catches a gate that reports opening twice, as a restarted clip
        // would make it do.
        Assert.Equal(["GateOpened"], t.Fired);
        Assert.Equal("open", t.Animator.CurrentStateName);

        t.Animator.SetTrigger("close");
        t.Run(1.5f);
        // isAim is still true, so closing leads back to "aim"; only clearing it lets the gate rest
        // in "closed".
        Assert.Equal("aim", t.Animator.CurrentStateName);
        t.Animator.SetBool("isAim", false);
        t.Run(0.5f);
        Assert.Equal("closed", t.Animator.CurrentStateName);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("weapon_crossbow")]
    [InlineData("weapon_catapult")]
    [InlineData("weapon_ballista")]
    public void Every_shot_launches_exactly_once(string name)
    {
        using var log = Log.Capture();
        var w = Play(name, "LaunchProjectile");
        // isAim is a trigger on weapons but a bool on towers, so the setter has to match the rig.
        w.Animator.SetTrigger("isAim");
        w.Run(1f);
        Assert.Equal("aim", w.Animator.CurrentStateName);
        w.Animator.SetTrigger("shoot");
        w.Animator.SetTrigger("takeDamage"); // the tower is hit as the player lets go
        w.Run(1.5f);
        Assert.Single(w.Fired);

        // a quick tap: press and release in the same frame
        w.Animator.SetTrigger("isAim");
        w.Animator.SetTrigger("shoot");
        w.Run(1.5f);
        // Two in total: one from the held shot and one from the tap, so aiming and shooting in one
        // frame loses nothing.
        Assert.Equal(2, w.Fired.Count);
        Assert.Equal("idle", w.Animator.CurrentStateName);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("defender_archer")]
    [InlineData("defender_ranger")]
    [InlineData("defender_frost")]
    public void Defender_draws_then_shoots_and_its_end_states_hold(string name)
    {
        using var log = Log.Capture();
        var d = Play(name, "PullTheArrow", "Shoot");
        d.Animator.SetTrigger("attack");
        d.Run(1f);
        // Checks order as well as count: the arrow is pulled once, then shot once.
        Assert.Equal(["PullTheArrow", "Shoot"], d.Fired);
        Assert.Equal("idle", d.Animator.CurrentStateName);

        d.Animator.SetTrigger("dead");
        d.Run(1f);
        Assert.Equal("dead", d.Animator.CurrentStateName);
        // Only respawn is sent here to leave "dead", a state that has already held through the
        // second before.
        d.Animator.SetTrigger("respawn");
        d.Run(1f);
        Assert.Equal("idle", d.Animator.CurrentStateName);
        d.Animator.SetTrigger("victory");
        d.Run(2f);
        // Two seconds on, the defender must still be in "victory" and not have dropped back to
        // "idle".
        Assert.Equal("victory", d.Animator.CurrentStateName);
        Assert.Empty(log.Warnings);
    }

    [Fact]
    public void Knight_walks_strikes_and_slows_down_after_kills()
    {
        using var log = Log.Capture();
        var k = Play("gate_knight", "GiveDamage");
        k.Animator.SetFloat("speed", 1f);
        k.Run(0.5f);
        Assert.Equal("walk", k.Animator.CurrentStateName);
        // Stops the walk first, so the strike starts from standing.
        k.Animator.SetFloat("speed", 0f);
        k.Animator.SetTrigger("attack");
        k.Run(1f);
        Assert.Single(k.Fired);

        // 1.44 s at a quarter speed is 0.36 s of the clip. One second plays 0.25 s, too little for
        // the blow, and two seconds play 0.5 s, which is enough.
        k.Animator.SetFloat("attackSpeed", 0.25f);
        k.Animator.SetTrigger("attack");
        k.Run(1f); // a quarter speed: the blow lands after 1.44 s
        Assert.Single(k.Fired);
        k.Run(1f);
        Assert.Equal(2, k.Fired.Count);

        k.Animator.SetTrigger("dead");
        k.Run(1f);
        Assert.Equal("dead", k.Animator.CurrentStateName);
        Assert.Empty(log.Warnings);
    }

    [Theory]
    [InlineData("gate_keg", "dead", "dead")]
    [InlineData("lever_gate", "activate", "pulled")]
    public void One_shot_trigger_reaches_its_final_state(string name, string trigger, string state)
    {
        using var log = Log.Capture();
        // No events are named, so only the state the trigger ends in is judged.
        var r = Play(name);
        r.Run(0.3f);
        r.Animator.SetTrigger(trigger);
        r.Run(1f);
        Assert.Equal(state, r.Animator.CurrentStateName);
        Assert.Empty(log.Warnings);
    }
}
