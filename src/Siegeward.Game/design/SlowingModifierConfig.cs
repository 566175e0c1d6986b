using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Services;

namespace Siegeward.Game.Design;

/// <summary>Slows the enemy it is put on to <c>MoveSpeed / Value</c> for <see cref="ModifierConfig.Duration"/> seconds.</summary>
public sealed class SlowingModifierConfig : ModifierConfig
{
    /// <summary>Set by the enemy code to the component that runs the slowing, in the running world.</summary>
    public static IModifierEffect? Effect
    {
        get => WorldServices.Of<Slowing>()?.Effect;
        set => WorldServices.SharedForWrite<Slowing>().Effect = value;
    }

    public override void ApplyToTarget(SceneObject target)
    {
        var slowing = WorldServices.Shared<Slowing>();
        if (slowing?.Effect == null)
        {
            if (slowing is { Warned: false })
            {
                slowing.Warned = true;
                Log.Warning($"Slowing modifier \"{Id}\" has no effect registered; hits do not slow.");
            }

            return;
        }

        slowing.Effect.Apply(target, Duration, Value);
    }

    public override bool HasModifier(SceneObject target) => Effect?.Has(target) ?? false;

    // The slowing of one world, and whether its absence was reported.
    private sealed class Slowing
    {
        public IModifierEffect? Effect { get; set; }

        public bool Warned { get; set; }
    }
}
