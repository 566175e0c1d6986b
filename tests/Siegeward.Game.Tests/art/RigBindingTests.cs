/*
 * Checks how RigBinding.Bind puts a rig, looked up by name through a delegate, onto the components
 * a unit already has. A successful call fills the Skeleton and, where there is one, the Animator,
 * and returns the rig. Without a name or a source it returns null and changes nothing.
 */
using Siegeward.Engine.Animation;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Services;
using Siegeward.Game.Art;

namespace Siegeward.Game.Tests.Art;

public class RigBindingTests
{
    [Fact]
    public void A_named_rig_dresses_the_skeleton_and_the_animator_the_unit_has()
    {
        using var log = Log.Capture();
        var host = new HeadlessHost();
        // Nothing here creates this folder, so the library has to supply its rigs without rig
        // files from the test.
        var rigs = new RigLibrary(Path.Combine(Path.GetTempPath(), "siegeward-no-rigs"));
        var unit = host.World.CreateObject("Unit");
        var skeleton = unit.AddComponent<Skeleton>();
        var animator = unit.AddComponent<Animator>();
        var skeletonOnly = host.World.CreateObject("Lever");
        var leverSkeleton = skeletonOnly.AddComponent<Skeleton>();

        var rig = RigBinding.Bind(unit, rigs.Get, "defender_archer");
        // The lever has no Animator, so Bind must dress the skeleton and skip the controller.
        var leverRig = RigBinding.Bind(skeletonOnly, rigs.Get, "lever_gate");

        // Holds only if the library returns the same instance each time a name is asked for.
        Assert.Same(rigs.Get("defender_archer"), rig);
        Assert.Same(rig!.Skeleton, skeleton.Data);
        Assert.Same(rig.Controller, animator.Controller);
        Assert.Same(leverRig!.Skeleton, leverSkeleton.Data);
    }

    [Theory]
    [InlineData(true, "")] // the record names no rig
    [InlineData(false, "defender_archer")] // the template gave no rig source
    public void Without_a_rig_name_or_source_the_templates_rig_stays(bool withSource, string name)
    {
        using var log = Log.Capture();
        var host = new HeadlessHost();
        var rigs = new RigLibrary(Path.Combine(Path.GetTempPath(), "siegeward-no-rigs"));
        var templateRig = rigs.Get("tower_watchtower");
        var unit = host.World.CreateObject("Unit");
        var skeleton = unit.AddComponent<Skeleton>();
        // The template's rig differs from the "defender_archer" asked for in the second case, so a
        // wrong replacement would be seen.
        skeleton.Data = templateRig.Skeleton;

        Assert.Null(RigBinding.Bind(unit, withSource ? rigs.Get : null, name));
        Assert.Same(templateRig.Skeleton, skeleton.Data);
    }
}
