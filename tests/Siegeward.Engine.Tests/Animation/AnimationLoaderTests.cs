/*
 * Checks that rig JSON turns into a skeleton, clips and a controller, and that bad input is
 * reported with the place it went wrong. Two tests read real repository files, so they go through
 * RepoRoot, which finds the solution folder above the test binaries; the rest pass inline text or
 * a path that does not exist. The sample rig is loaded with Sprites as its picture lookup and then
 * played by an Animator in a HeadlessHost world, which ties the loaded data to what it does at run
 * time. Where log messages are asserted, the capture has to open before the load.
 */
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;

namespace Siegeward.Engine.Tests;

public class AnimationLoaderTests
{
    /// <summary>
    /// Climbs from the test's output folder, parent by parent, until a folder holds Siegeward.slnx.
    /// Past the drive root Parent is null, so a run outside the repository fails on the assertion
    /// instead of on a bad path later.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Siegeward.slnx")))
        {
            dir = dir.Parent;
        }

        Assert.NotNull(dir);
        return dir.FullName;
    }

    private static string SamplePath() => Path.Combine(RepoRoot(), "src", "Siegeward.Game", "assets", "art", "rigs", "sample_arm.rig.json");

    [Fact]
    public void The_documented_example_loads()
    {
        var doc = File.ReadAllText(Path.Combine(RepoRoot(), "docs", "art-pipeline.md"));
        var section = doc.IndexOf("## Rigs and clips", StringComparison.Ordinal);
        // A missing heading gives -1, which the next IndexOf would reject with an out-of-range
        // error that says nothing about the document.
        Assert.True(section >= 0);
        // The 8 is the length of the opening fence itself: three backticks, "json" and one line
        // feed. The slice therefore starts at the first character of the JSON.
        var start = doc.IndexOf("```json\n", section, StringComparison.Ordinal) + 8;
        var end = doc.IndexOf("```", start, StringComparison.Ordinal);
        var rig = AnimationLoader.Parse(doc[start..end], "art-pipeline.md");
        Assert.Equal("dead", rig.Controller!.States[2].Name);
        Assert.Null(rig.Controller.Transitions[2].From);
    }

    /// <summary>
    /// Stands in for the game's sprite lookup. It knows any name but hand_open, so the sample load
    /// meets exactly one missing picture: the attachment is kept with a null Sprite and one warning
    /// names both file and picture.
    /// </summary>
    private static Sprite? Sprites(string name) =>
        name == "hand_open" ? null : new Sprite(name, new Texture(name, 20, 10), new RectF(0, 0, 20, 10), new Vector2(0.5f, 0.5f));

    [Fact]
    public void Sample_rig_loads_and_plays_through_its_controller()
    {
        using var log = Log.Capture();
        var rig = AnimationLoader.LoadFile(SamplePath(), Sprites);

        Assert.Equal("sample_arm", rig.Skeleton.Name);
        Assert.Equal(["shoulder", "forearm", "projectile_point"], rig.Skeleton.Bones.Select(b => b.Name));
        Assert.Equal(["upper", "lower", "hand"], rig.Skeleton.Slots.Select(s => s.Name));
        Assert.Null(rig.Skeleton.FindAttachment("open_hand")!.Sprite);
        Assert.Single(log.Warnings, w => w.Contains("sample_arm.rig.json") && w.Contains("hand_open"));

        var host = new HeadlessHost();
        var obj = host.World.CreateObject("arm");
        var sk = obj.AddComponent<Skeleton>();
        sk.Data = rig.Skeleton;
        var animator = obj.AddComponent<Animator>();
        animator.Controller = rig.Controller;
        var released = 0;
        animator.AddEventHandler("Shoot", () => { });
        animator.AddEventHandler("Release", () => released++);

        animator.Advance(0.25f);
        Assert.Equal(15f, sk.FindBone("shoulder")!.LocalRotation, 3);

        animator.SetTrigger("shoot");
        animator.Advance(0.3f);
        Assert.Equal("throw", animator.CurrentStateName);
        // The single 0.3 s step has to enter "throw", pass its Release event once, swap the hand's
        // attachment and pose the forearm, so state change, events and pose are all checked from
        // one Advance.
        Assert.Equal(1, released);
        Assert.Equal("open_hand", sk.FindSlot("hand")!.Attachment!.Name);
        Assert.Equal(-60f, sk.FindBone("forearm")!.LocalRotation, 3);

        animator.Advance(0.3f);
        Assert.Equal("idle", animator.CurrentStateName);
    }

    /// <summary>
    /// Expected texts are prefixes: file name, then the path to the faulty field, with the wording
    /// after it mostly left free. The cases also record format rules: a parent bone must be listed
    /// before its child, key times may not run backwards (0.5 then 0.2 blames key 1), and an event
    /// may not lie beyond its clip's length (2 in a clip of 1).
    /// </summary>
    [Theory]
    [InlineData("{", "x.rig.json: line")]
    [InlineData("""{"version":1,"bones":[{"name":"a"}]}""", "x.rig.json: name: is missing")]
    [InlineData("""{"version":2,"name":"r","bones":[{"name":"a"}]}""", "x.rig.json: version:")]
    [InlineData("""{"name":"r","bones":[]}""", "x.rig.json: bones: needs at least one bone")]
    [InlineData("""{"name":"r","bones":[{"name":"a","parent":"b"},{"name":"b"}]}""", "x.rig.json: bones[0].parent:")]
    [InlineData("""{"name":"r","bones":[{"name":"a","x":"1"}]}""", "x.rig.json: bones[0].x: must be a number, not a string")]
    [InlineData("""{"name":"r","bones":[{"name":"a"}],"slots":[{"name":"s","bone":"z"}]}""", "x.rig.json: slots[0].bone:")]
    [InlineData("""{"name":"r","bones":[{"name":"a"}],"slots":[{"name":"s","bone":"a","attachment":"q"}]}""", "x.rig.json: slots[0].attachment:")]
    [InlineData("""{"name":"r","bones":[{"name":"a"}],"clips":[{"name":"c","length":1,"bones":{"a":{"rotation":[{"time":0.5,"value":1},{"time":0.2,"value":2}]}}}]}""", "x.rig.json: clips[0].bones.a.rotation[1].time:")]
    [InlineData("""{"name":"r","bones":[{"name":"a"}],"clips":[{"name":"c","length":1,"bones":{"a":{"rotation":[{"time":0,"value":1,"curve":"bezier"}]}}}]}""", "x.rig.json: clips[0].bones.a.rotation[0].curve:")]
    [InlineData("""{"name":"r","bones":[{"name":"a"}],"clips":[{"name":"c","length":1,"events":[{"time":2,"name":"Shoot"}]}]}""", "x.rig.json: clips[0].events[0].time:")]
    [InlineData("""{"name":"r","bones":[{"name":"a"}],"controller":{"states":[{"name":"s","clip":"none"}]}}""", "x.rig.json: controller.states[0].clip:")]
    [InlineData("""{"name":"r","bones":[{"name":"a"}],"controller":{"states":[{"name":"s"}],"transitions":[{"from":"s","to":"t"}]}}""", "x.rig.json: controller:")]
    public void Broken_rig_names_the_file_and_the_field(string json, string expectedStart)
    {
        // Throws accepts this exact exception type, so a raw JSON parser error escaping from the
        // "{" case would fail the test.
        var e = Assert.Throws<AnimationLoadException>(() => AnimationLoader.Parse(json, "x.rig.json"));
        Assert.StartsWith(expectedStart, e.Message);
    }

    /// <summary>
    /// Unlike Parse, the Try form must not throw: a missing folder gives false, a null rig and one
    /// logged error naming the file.
    /// </summary>
    [Fact]
    public void Missing_file_is_logged_and_gives_nothing()
    {
        using var log = Log.Capture();
        var ok = AnimationLoader.TryLoadFile(Path.Combine(Path.GetTempPath(), "no-such-dir-sw", "gone.rig.json"), null, out var rig);
        Assert.False(ok);
        Assert.Null(rig);
        Assert.Single(log.Errors, e => e.Contains("gone.rig.json"));
    }
}
