namespace Siegeward.LevelRunner;

/// <summary>
/// Plays "S:N" (one level) or "campaign" (every level in order) headless in this process and prints one row per level;
/// the level bench starts it as a fresh child, jitted or compiled ahead of time.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Siegeward.LevelRunner S:N | campaign");
            return 2;
        }

        return LevelRun.Run(args[0]);
    }
}
