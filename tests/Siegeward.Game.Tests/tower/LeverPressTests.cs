using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Rendering;

namespace Siegeward.Game.Tests.Battle;

/// <summary>Before, only a press on the lever's grey base worked; its knob and shaft lay outside the press area.</summary>
public sealed class LeverPressTests
{
    [Fact]
    public void A_press_on_the_drawn_knob_pulls_the_lever()
    {
        using var real = new RealArt();
        using var bed = new BattleBed(spawner: false, art: real.Art);
        var tower = bed.Battle.Tower;
        var skeleton = tower.Lever!.SceneObject.GetComponent<Skeleton>()!;
        var handle = skeleton.FindBone("handle")!;

        // Near the far end of the drawn handle: the knob.
        var sprite = skeleton.FindSlot("handle")!.Attachment!.Sprite!;
        var knob = handle.WorldPosition + (new Vector2(-MathF.Sin(handle.WorldRotation * MathF.PI / 180f), MathF.Cos(handle.WorldRotation * MathF.PI / 180f)) * sprite.Size.Y * 0.9f);
        var at = Camera.Main(bed.World)!.WorldToScreen(knob);
        bed.Host.OnNextFrame(i => i.SetPointer(at, true));
        bed.Host.OnNextFrame(i => i.SetPointer(at, false));
        bed.Host.Step(3);
        Assert.True(tower.DefensiveWeaponActivated);
    }
}
