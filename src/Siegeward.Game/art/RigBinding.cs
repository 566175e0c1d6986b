using Siegeward.Engine.Animation;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Art;

/// <summary>Dresses a unit in the rig its design record names: the skeleton's bones and pictures, and the animator's states.</summary>
public static class RigBinding
{
    /// <summary>
    /// Puts the rig named <paramref name="rigName"/> on the object's skeleton and animator, whichever it has.
    /// Without a rig source or a name the template's own rig stays.
    /// </summary>
    /// <returns>The rig put on, or null when none was.</returns>
    public static RigAsset? Bind(SceneObject unit, Func<string, RigAsset>? rigs, string rigName)
    {
        if (rigs == null || rigName.Length == 0)
        {
            return null;
        }

        var rig = rigs(rigName);
        var skeleton = unit.GetComponent<Skeleton>();
        if (skeleton != null)
        {
            skeleton.Data = rig.Skeleton;
        }

        var animator = unit.GetComponent<Animator>();
        if (animator != null)
        {
            animator.Controller = rig.Controller;
        }

        return rig;
    }
}
