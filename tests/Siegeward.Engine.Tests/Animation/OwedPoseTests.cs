using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>
/// An animator's pose is put on the bones only when something reads or changes the rig. Two rigs play the same
/// script side by side: one is read after every frame (so each pose goes on at once), the other only now and then;
/// whenever the second is read, bones, pictures, bounds and what its event handlers saw must match the first.
/// </summary>
public class OwedPoseTests
{
    private sealed class ReadsEveryFrame : Component
    {
        public Skeleton? Skeleton { get; set; }

        protected internal override void OnLateFrame() => _ = Skeleton!.Bounds;
    }

    private static SkeletonData Rig() => new(
        "rig",
        [new BoneData("root", -1, Vector2.Zero, 0f, Vector2.One), new BoneData("mid", 0, new Vector2(1, 0), 10f, Vector2.One), new BoneData("tip", 1, new Vector2(1, 0), 0f, Vector2.One)],
        [new SlotData("a", 0, "p", Color.White), new SlotData("b", 1, "p", Color.White), new SlotData("c", 2, "p", Color.White)],
        [new AttachmentData { Name = "p", Size = new Vector2(1, 0.2f), Pivot = new Vector2(0, 0.5f) }, new AttachmentData { Name = "q", Size = new Vector2(0.4f, 0.8f) }]);

    private static AnimatorController Controller()
    {
        // "swing" turns the middle bone and swaps the tip's picture halfway; "reach" moves the tip and swaps the
        // middle slot's picture, and keys nothing of the tip's slot: after a fade from "swing" that slot keeps what
        // the last faded pose gave it.
        var swing = new AnimationClip(
            "swing", 1f, true,
            [new BoneTimeline("mid") { Rotation = [new(0f, 0f), new(1f, 90f)] }],
            [new AttachmentTimeline("c", [new AttachmentKey(0f, "p"), new AttachmentKey(0.5f, "q")])],
            [new AnimationEvent(0.25f, "Fire")]);
        var reach = new AnimationClip(
            "reach", 0.6f, true,
            [new BoneTimeline("tip") { Position = [new(0f, new Vector2(1, 0)), new(0.6f, new Vector2(2, 1))] }],
            [new AttachmentTimeline("b", [new AttachmentKey(0f, "q"), new AttachmentKey(0.3f, "p")])],
            [new AnimationEvent(0.5f, "Fire")]);
        return new AnimatorController(
            "rig",
            [new AnimatorParameter("go", AnimatorParameterType.Trigger), new AnimatorParameter("back", AnimatorParameterType.Trigger)],
            [new AnimatorState { Name = "swing", Clip = swing }, new AnimatorState { Name = "reach", Clip = reach }],
            [
                new AnimatorTransition { From = "swing", To = "reach", Conditions = [new("go", AnimatorConditionMode.If)], Duration = 0.3f },
                new AnimatorTransition { From = "reach", To = "swing", Conditions = [new("back", AnimatorConditionMode.If)] },
            ]);
    }

    private sealed record Unit(Skeleton Skeleton, Animator Animator, List<Vector2> Fired);

    private static Unit Make(World world, string name, bool readEveryFrame)
    {
        var obj = world.CreateObject(name, new Vector3(2, 1, 0));
        var sk = obj.AddComponent<Skeleton>();
        sk.Data = Rig();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Controller();
        var fired = new List<Vector2>();
        animator.AddEventHandler("Fire", () => fired.Add(sk.FindBone("tip")!.WorldPosition));
        if (readEveryFrame)
        {
            obj.AddComponent(new ReadsEveryFrame { Skeleton = sk });
        }

        return new Unit(sk, animator, fired);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(29)]
    [InlineData(200)]
    public void A_rig_read_now_and_then_matches_one_read_every_frame(int readEvery)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var eager = Make(world, "eager", readEveryFrame: true);
        var lazy = Make(world, "lazy", readEveryFrame: false);
        for (var frame = 1; frame <= 160; frame++)
        {
            foreach (var u in new[] { eager, lazy })
            {
                switch (frame)
                {
                    // A fade across the moment "swing" swaps the tip's picture, a cut back after it, another fade
                    // cut short, a bone set by hand, a picture set by hand.
                    case 25 or 75:
                        u.Animator.SetTrigger("go");
                        break;
                    case 60 or 80:
                        u.Animator.SetTrigger("back");
                        break;
                    case 100:
                        u.Skeleton.FindBone("root")!.LocalRotation = 25f;
                        break;
                    case 120:
                        u.Skeleton.SetAttachment("a", "q");
                        break;
                }
            }

            host.Step();
            if (frame % readEvery == 0 || frame == 160)
            {
                AssertSame(eager, lazy, frame);
            }
        }

        Assert.NotEmpty(eager.Fired);
        Assert.Equal(eager.Fired, lazy.Fired);
    }

    // Whatever is read first must put the owed pose on.
    [Theory]
    [InlineData("rotation")]
    [InlineData("position")]
    [InlineData("scale")]
    [InlineData("picture")]
    [InlineData("world position")]
    [InlineData("world rotation")]
    [InlineData("bounds")]
    [InlineData("content")]
    public void The_first_read_of_any_kind_sees_the_frame_s_pose(string read)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var eager = Make(world, "eager", readEveryFrame: true);
        var lazy = Make(world, "lazy", readEveryFrame: false);
        host.Step(40);
        string Read(Skeleton sk) => read switch
        {
            "rotation" => sk.Bones[1].LocalRotation.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            "position" => sk.Bones[2].LocalPosition.ToString(),
            "scale" => sk.Bones[2].LocalScale.ToString(),
            "picture" => sk.Slots[2].Attachment?.Name ?? "none",
            "world position" => sk.Bones[2].WorldPosition.ToString(),
            "world rotation" => sk.Bones[2].WorldRotation.ToString("R", System.Globalization.CultureInfo.InvariantCulture),
            "bounds" => sk.Bounds.ToString(),
            _ => sk.HasContent.ToString(),
        };

        // After 40 frames "swing" has turned the middle bone and swapped the tip's picture.
        Assert.Equal(Read(eager.Skeleton), Read(lazy.Skeleton));
        Assert.Equal("q", lazy.Skeleton.Slots[2].Attachment?.Name);
        Assert.NotEqual(0f, lazy.Skeleton.Bones[1].LocalRotation);
    }

    private static void AssertSame(Unit eager, Unit lazy, int frame)
    {
        var a = eager.Skeleton;
        var b = lazy.Skeleton;
        for (var i = 0; i < a.Bones.Count; i++)
        {
            Assert.True(a.Bones[i].LocalPosition == b.Bones[i].LocalPosition && a.Bones[i].LocalRotation == b.Bones[i].LocalRotation && a.Bones[i].LocalScale == b.Bones[i].LocalScale, $"frame {frame}: bone {a.Bones[i].Name}");
            Assert.Equal(a.Bones[i].WorldMatrix, b.Bones[i].WorldMatrix);
            Assert.Equal(a.Slots[i].Attachment?.Name, b.Slots[i].Attachment?.Name);
        }

        Assert.Equal(a.Bounds, b.Bounds);
    }
}
