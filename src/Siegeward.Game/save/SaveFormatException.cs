namespace Siegeward.Game.Save;

/// <summary>The text under the save key is not a save record we can read.</summary>
public sealed class SaveFormatException(string message) : Exception(message);
