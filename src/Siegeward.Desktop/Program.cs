using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;
using Siegeward.Game;

namespace Siegeward.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var startup = new StartupSteps();
        MemoryTrim.ConfigureAllocator();
        var parsed = LaunchOptions.Parse(args);
        if (!parsed.Succeeded)
        {
            Console.Error.WriteLine($"siegeward: {parsed.Error}");
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }

        var options = parsed.Options!;
        if (options.ShowHelp)
        {
            Console.Out.WriteLine(LaunchOptions.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.Out.WriteLine(LaunchCommandLine.VersionText(typeof(Program).Assembly));
            return 0;
        }

        var wanted = DataFolder.Resolve(options.DataDir);

        // Before the log and settings open, so nothing of the old run stays in use.
        var movedTo = options.ResetSaves ? DataFolder.MoveSavesAside(wanted) : null;
        var data = DataFolder.Prepare(wanted);
        Log.OpenFile(data);
        Log.Message($"Siegeward starting; data folder {data}.");
        if (movedTo != null)
        {
            Log.Message($"Saves were reset; the old ones are in {movedTo}.");
        }
        var settings = SettingsStore.Open(Path.Combine(data, "settings.json"));
        startup.Mark("data folder");
        try
        {
            return new DesktopHost(options, data, settings, startup).Run();
        }
        finally
        {
            Log.CloseFile();
        }
    }
}
