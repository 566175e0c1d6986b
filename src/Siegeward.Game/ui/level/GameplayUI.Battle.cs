using Siegeward.Game.Level;
using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Level;

/// <summary>The HUD's ties to the battle objects: the tower, the spawner's enemies and the defender.</summary>
public sealed partial class GameplayUI
{
    private static LevelConfig? LevelForHud() => LevelLaunch.Current ?? SLS.Data.Game.LastLevel.Value;

    private void SubscribeLevel()
    {
    }

    private void UnsubscribeLevel()
    {
    }

    private bool DefenderIsDead() => false;

    private void RessurectDefender()
    {
    }
}
