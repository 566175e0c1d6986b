using Siegeward.Game.Save;

namespace Siegeward.Game.Ui.Level;

/// <summary>The level being played, as the HUD and the win screen read and set it.</summary>
public static class CurrentLevel
{
    private static LevelConfig? _level;

    public static LevelConfig? Value
    {
        get => _level;
        set => _level = value;
    }

    internal static void ResetStatics() => _level = null;
}
