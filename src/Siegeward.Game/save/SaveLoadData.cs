namespace Siegeward.Game.Save;

/// <summary>The whole save record, written as one JSON text.</summary>
public sealed class SaveLoadData
{
    public GameData Game = new();
    public SettingsData Settings = new();
    public QuestsData Quests = new();
}
