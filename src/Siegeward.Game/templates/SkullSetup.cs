using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Enemies;
using Siegeward.Game.Services;

namespace Siegeward.Game.Templates;

/// <summary>The level's skull: the randomizer that decides on it, the skull in the sky and its carrying hand.</summary>
public static class SkullSetup
{
    public const string SkullTemplate = "Skull";
    public const string SkullRig = "skull";
    public const string HandRig = "skull_hand";

    /// <summary>Where the skull hangs in the sky.</summary>
    public static readonly Vector3 SkullPoint = new(5.6f, 1.2f, 0f);

    /// <summary>Where the hand's carrying pose puts its pivot: over the field's right side, above the walking line.</summary>
    public static readonly Vector3 HandPoint = new(6.6f, -0.7f, 0f);

    /// <summary>The skull template: the skull with its hand as a child placed at <see cref="HandPoint"/>.</summary>
    public static void Register(World world, RigLibrary rigs, SoundBank? sounds) =>
        world.Templates.Register(SkullTemplate, (w, parent) =>
        {
            var skullObj = w.CreateObject("Skull", parent);
            var skullRig = rigs.Get(SkullRig);
            skullObj.AddComponent(new Skeleton { SortingLayer = "Background", SortingOrder = 4, Tint = new Color(255, 255, 255, 235) }).Data = skullRig.Skeleton;
            skullObj.AddComponent<Animator>().Controller = skullRig.Controller;

            var handObj = w.CreateObject("Skull Hand", skullObj);
            handObj.Transform.LocalPosition = HandPoint - SkullPoint;
            var handRig = rigs.Get(HandRig);
            handObj.AddComponent(new Skeleton { SortingLayer = "Units", SortingOrder = 3000 }).Data = handRig.Skeleton;
            handObj.AddComponent<Animator>().Controller = handRig.Controller;
            var hand = handObj.AddComponent<SkullHand>();

            skullObj.AddComponent(new Skull
            {
                Hand = hand,
                LaughClip = sounds?.Battle.SkullLaugh,
                WhooshClip = sounds?.Battle.HandWhoosh,
            });
            return skullObj;
        });

    /// <summary>
    /// Makes the randomizer (which decides at once) and the skull with its hand, inactive unless the level is
    /// haunted. The scenery it may change is passed in; a fight without scenery passes none.
    /// </summary>
    public static Skull? Build(World world, SceneObject? root = null, float chance = SkullRandomizer.DefaultChance,
        SpriteRenderer? background = null, IEnumerable<SpriteRenderer>? grounds = null, IEnumerable<SpriteRenderer>? dimmed = null)
    {
        var randomizer = new SkullRandomizer
        {
            Chance = chance,
            Background = background,
            BackgroundSprite = GameArt.Current?.Find("scenery/sky_haunted"),
            GroundSprite = GameArt.Current?.Find("scenery/ground_haunted"),
        };
        randomizer.Grounds.AddRange(grounds ?? []);
        randomizer.Dimmed.AddRange(dimmed ?? []);
        world.CreateObject("Skull Randomizer", root).AddComponent(randomizer);
        if (!world.Templates.Has(SkullTemplate))
        {
            return null;
        }

        var obj = world.Templates.Create(SkullTemplate, SkullPoint, root);
        obj.Transform.Position = SkullPoint;
        obj.SetActive(SkullRandomizer.Instance?.SkullEnabled ?? false);
        return obj.GetComponent<Skull>();
    }
}
