namespace Siegeward.Game.Save;

/// <summary>Short way to the live save record.</summary>
public static class SLS
{
    public static SaveLoadData Data =>
        SaveLoadSystem.Instance?.Data ?? throw new InvalidOperationException("The save system has not loaded the save record yet.");

    /// <summary>Writes at once, ignoring the write hold.</summary>
    public static void Save() =>
        (SaveLoadSystem.Instance ?? throw new InvalidOperationException("There is no save system.")).SaveData();
}
