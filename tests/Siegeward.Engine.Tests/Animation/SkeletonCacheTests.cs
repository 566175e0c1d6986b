/*
 * Guards the cached world matrices and bounds of a Skeleton against going stale. The test poses a
 * three-bone chain under a parent object, reads it so the caches are filled, makes one change and
 * compares the chain with a newly built twin in the same pose, at once and after each of two more
 * frames. The twin is made anew for each comparison, so it has no earlier values to keep.
 */
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Tests;

/// <summary>
/// A skeleton keeps its bones' world matrices and its bounds while nothing they depend on changed, and an animator
/// re-poses every bone each frame mostly to the values it had. Whatever changes, what logic reads (a bone's world
/// position, the bounds that decide visibility) must equal what a new skeleton in the same pose computes from scratch.
/// </summary>
public class SkeletonCacheTests
{
    /// <summary>
    /// One kind of change per run, so a failure names the dependency that was missed: the object,
    /// its parent, a single bone, a slot's picture or the animator's state. Nothing has no case in
    /// the test's switch and checks that values kept over unchanged frames are right.
    /// </summary>
    public enum Change
    {
        Nothing,
        ObjectMoved,
        HolderMoved,
        HolderTurned,
        RootBoneTurnedByHand,
        MiddleBoneMovedByHand,
        TipPictureRemoved,
        AnotherState,
    }

    /// <summary>
    /// Each bone has exactly one slot, listed in the same order, and AssertLikeFresh relies on this
    /// when it uses one index for both. The bones lie 1 apart on the x axis with pictures 1 wide,
    /// so taking the picture off the last bone changes the bounds.
    /// </summary>
    private static SkeletonData Chain()
    {
        return new SkeletonData(
            "chain",
            [new BoneData("root", -1, Vector2.Zero, 0f, Vector2.One), new BoneData("mid", 0, new Vector2(1, 0), 0f, Vector2.One), new BoneData("tip", 1, new Vector2(1, 0), 0f, Vector2.One)],
            [new SlotData("a", 0, "p", Color.White), new SlotData("b", 1, "p", Color.White), new SlotData("c", 2, "p", Color.White)],
            [new AttachmentData { Name = "p", Size = new Vector2(1, 0.2f), Pivot = new Vector2(0, 0.5f) }]);
    }

    private static AnimatorController Controller()
    {
        // "hold" keeps one pose (constant keys), so every frame poses the same values again; "bend" is another pose.
        var hold = new AnimationClip("hold", 1f, true, [new BoneTimeline("mid") { Rotation = [new(0f, 30f), new(1f, 30f)] }]);
        // Differs from "hold" in the rotation of "mid" and also in the position of "tip", so the
        // change of state reaches both kinds of bone value. With one key per timeline the pose is
        // constant here too.
        var bend = new AnimationClip("bend", 1f, true, [new BoneTimeline("mid") { Rotation = [new(0f, -60f)] }, new BoneTimeline("tip") { Position = [new(0f, new Vector2(0.5f, 0.5f))] }]);
        return new AnimatorController(
            "chain",
            [new AnimatorParameter("bend", AnimatorParameterType.Trigger)],
            [new AnimatorState { Name = "hold", Clip = hold }, new AnimatorState { Name = "bend", Clip = bend }],
            [new AnimatorTransition { From = "hold", To = "bend", Conditions = [new("bend", AnimatorConditionMode.If)] }]);
    }

    [Theory]
    [InlineData(Change.Nothing)]
    [InlineData(Change.ObjectMoved)]
    [InlineData(Change.HolderMoved)]
    [InlineData(Change.HolderTurned)]
    [InlineData(Change.RootBoneTurnedByHand)]
    [InlineData(Change.MiddleBoneMovedByHand)]
    [InlineData(Change.TipPictureRemoved)]
    [InlineData(Change.AnotherState)]
    public void Bones_and_bounds_read_after_a_change_equal_a_fresh_skeleton_in_the_same_pose(Change change)
    {
        var host = new HeadlessHost();
        var world = host.World;
        var holder = world.CreateObject("holder", new Vector3(3, 1, 0));
        var obj = world.CreateObject("chain", new Vector3(1, 0, 0), holder);
        var sk = obj.AddComponent<Skeleton>();
        sk.Data = Chain();
        var animator = obj.AddComponent<Animator>();
        animator.Controller = Controller();

        // Poses made and read, so everything is kept before the change.
        host.Step(2);
        // Besides checking the starting pose, this reads the matrices and bounds, which fills the
        // caches. Without it the later comparisons could pass simply because nothing had been
        // kept.
        AssertLikeFresh(sk, holder);

        switch (change)
        {
            case Change.ObjectMoved:
                obj.Transform.LocalPosition = new Vector3(-2, 0.5f, 0);
                break;
            case Change.HolderMoved:
                holder.Transform.LocalPosition = new Vector3(7, 2, 0);
                break;
            case Change.HolderTurned:
                // The chain stands away from the holder's origin, so turning the holder both
                // shifts and turns the bones, though no value of the chain itself is written.
                holder.Transform.LocalRotation = 45f;
                break;
            case Change.RootBoneTurnedByHand:
                sk.FindBone("root")!.LocalRotation = 80f;
                break;
            case Change.MiddleBoneMovedByHand:
                sk.FindBone("mid")!.LocalPosition = new Vector2(2, 1);
                break;
            case Change.TipPictureRemoved:
                sk.SetAttachment("c", null);
                break;
            case Change.AnotherState:
                // The trigger takes effect only when the animator next runs, so the first
                // comparison below still sees "hold" and the one after the step sees "bend".
                animator.SetTrigger("bend");
                break;
        }

        // Read at once (what a hook after the change sees), then again after the animator's next frame.
        AssertLikeFresh(sk, holder);
        host.Step();
        AssertLikeFresh(sk, holder);
        host.Step();
        AssertLikeFresh(sk, holder);
    }

    /// <summary>
    /// Builds a second skeleton under the same holder, copies the local pose and pictures of sk to
    /// it and compares what both compute from them. Local values are taken as they are at the
    /// moment of the call, so it does not matter whether the animator has kept or overwritten a
    /// bone set by hand.
    /// </summary>
    private static void AssertLikeFresh(Skeleton sk, SceneObject holder)
    {
        var world = sk.World;
        var twin = world.CreateObject("twin", holder);
        twin.Transform.LocalPosition = sk.Transform.LocalPosition;
        twin.Transform.LocalRotation = sk.Transform.LocalRotation;
        twin.Transform.LocalScale = sk.Transform.LocalScale;
        // The twin gets no animator, so nothing re-poses it after the values are copied.
        var fresh = twin.AddComponent<Skeleton>();
        fresh.Data = sk.Data;
        for (var i = 0; i < sk.Bones.Count; i++)
        {
            fresh.Bones[i].LocalPosition = sk.Bones[i].LocalPosition;
            fresh.Bones[i].LocalRotation = sk.Bones[i].LocalRotation;
            fresh.Bones[i].LocalScale = sk.Bones[i].LocalScale;
            fresh.Slots[i].Attachment = sk.Slots[i].Attachment;
        }

        // A separate loop, so that world values are read only when the twin's whole pose is in
        // place.
        for (var i = 0; i < sk.Bones.Count; i++)
        {
            AssertNear(fresh.Bones[i].WorldPosition, sk.Bones[i].WorldPosition, sk.Bones[i].Name);
            // The position alone would miss a wrong rotation of the last bone, which has no child
            // to be moved by it; the axis shows it.
            AssertNear(fresh.Bones[i].WorldMatrix.X, sk.Bones[i].WorldMatrix.X, sk.Bones[i].Name + " x axis");
        }

        var expected = fresh.Bounds;
        var actual = sk.Bounds;
        AssertNear(new Vector2(expected.X, expected.Y), new Vector2(actual.X, actual.Y), "bounds corner");
        AssertNear(new Vector2(expected.Width, expected.Height), new Vector2(actual.Width, actual.Height), "bounds size");
        world.Destroy(twin);
    }

    /// <summary>
    /// Compares by distance with a small tolerance, since the two skeletons may round differently.
    /// A NaN fails as well, because comparing it with the tolerance gives false.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 1e-4f, $"{what}: expected {expected}, got {actual}");
}
