namespace Siegeward.Game.Ui.Level;

/// <summary>Turns the icon names of the design data into the interface art that draws them.</summary>
public static class HudArt
{
    public const string Coin = "icon_coin";
    public const string Diamond = "icon_diamond";

    /// <summary>The art name for a design icon name; unknown names are tried as they are.</summary>
    public static string Icon(string? designName)
    {
        var name = designName ?? "";
        if (name.Contains("wood", StringComparison.OrdinalIgnoreCase))
        {
            return "icon_wood";
        }

        if (name.Contains("iron", StringComparison.OrdinalIgnoreCase))
        {
            return "icon_iron";
        }

        if (name.Contains("stone", StringComparison.OrdinalIgnoreCase) && !name.StartsWith("proj", StringComparison.OrdinalIgnoreCase))
        {
            return "icon_stone";
        }

        // Each projectile has its own icon (a frost bolt is not a red arrow); the forge and shop draw the same.
        if (name.StartsWith("proj", StringComparison.OrdinalIgnoreCase))
        {
            return "icons/" + name;
        }

        return name;
    }
}
