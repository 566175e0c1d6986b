using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Design;

/// <summary>Slows the enemy it is put on to <c>MoveSpeed / Value</c> for <see cref="ModifierConfig.Duration"/> seconds.</summary>
public sealed class SlowingModifierConfig : ModifierConfig
{
    private static bool _warned;

    /// <summary>Set by the enemy code to the component that runs the slowing.</summary>
    public static IModifierEffect? Effect { get; set; }

    public override void ApplyToTarget(SceneObject target)
    {
        if (Effect == null)
        {
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"Slowing modifier \"{Id}\" has no effect registered; hits do not slow.");
            }

            return;
        }

        Effect.Apply(target, Duration, Value);
    }

    public override bool HasModifier(SceneObject target) => Effect?.Has(target) ?? false;

    internal static void ResetForTests()
    {
        Effect = null;
        _warned = false;
    }
}
