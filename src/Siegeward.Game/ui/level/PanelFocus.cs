using Siegeward.Engine.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Level;

/// <summary>Whether a panel holds the player's attention in one world: the last panel shown or hidden decides.</summary>
public sealed class PanelFocus
{
    /// <summary>True after any panel's Show, false after any panel's Hide; the weapon holds its shot meanwhile.</summary>
    public bool OnEnableUI { get; set; }

    public static PanelFocus For(World world) => WorldServices.For(world).GetOrAdd(static () => new PanelFocus());
}
