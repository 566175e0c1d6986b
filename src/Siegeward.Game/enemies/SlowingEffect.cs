using Siegeward.Engine.Scenes;
using Siegeward.Game.Design;

namespace Siegeward.Game.Enemies;

/// <summary>
/// What a slowing hit does to an enemy. A second hit while one still holds restarts its time rather than
/// adding a second slowing: the speed never compounds, and no gap of full speed opens between two.
/// </summary>
public sealed class SlowingEffect : IModifierEffect
{
    /// <summary>It keeps nothing of its own, so one serves every world.</summary>
    public static readonly SlowingEffect Shared = new();

    public void Apply(SceneObject target, float duration, float value)
    {
        if (value <= 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(value), "A slowing value must be above 0.");
        }

        var enemy = target.GetComponentInParent<Enemy>();
        if (enemy == null || enemy.IsDead)
        {
            return;
        }

        var running = Running(enemy.SceneObject);
        if (running != null)
        {
            running.Init(duration, value);
            return;
        }

        enemy.SceneObject.AddComponent<SlowingModifier>().Init(duration, value);
    }

    public bool Has(SceneObject target)
    {
        var enemy = target.GetComponentInParent<Enemy>();
        return enemy != null && Running(enemy.SceneObject) != null;
    }

    // The slowing still counting down; one that ran out this frame is on its way out.
    private static SlowingModifier? Running(SceneObject holder)
    {
        var all = new List<SlowingModifier>(1);
        holder.GetComponents(all);
        return all.FirstOrDefault(m => m.IsAlive && !m.Expired);
    }
}
