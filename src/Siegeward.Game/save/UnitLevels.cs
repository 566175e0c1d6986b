namespace Siegeward.Game.Save;

/// <summary>The level-up rule shared by towers and defenders: three upgrade steps make a level.</summary>
internal static class UnitLevels
{
    public const int StepsPerLevel = 3;

    public static void ApplyProgress(ref int level, ref int levelProgress, int value)
    {
        if (value < levelProgress)
        {
            return;
        }

        if (value >= StepsPerLevel)
        {
            var next = Math.Max(level, 1) + (value / StepsPerLevel);
            value %= StepsPerLevel;
            if (next >= level)
            {
                level = next;
            }
        }

        levelProgress = value;
    }
}
