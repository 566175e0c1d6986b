/*
 * Takes a start of the game from the command line to a running window: it parses the options,
 * claims the data folder, opens the log and settings in it and passes them to DesktopHost, whose
 * Run gives the exit code. Help and version return 0, a bad command line or unusable folder 2, a
 * folder held by another game 1. Failures before the log opens go to stderr.
 */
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
        // Handed to DesktopHost at the end; the early exits return without using it.
        var windowless = WindowlessWork.Start();
        var parsed = LaunchOptions.Parse(args);
        startup.Mark("command line");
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

        // Signals first: a terminal closed during start-up still closes the game the way its window would.
        using var signals = QuitSignals.Listen();
        var chosen = DataFolder.Resolve(options.DataDir);
        // Checked before Prepare, and only for a folder the user named; the default one skips it.
        if (options.ResetSaves && chosen is { Path: string named, IsDefault: false } && DataFolder.RefuseReset(named) is string refused)
        {
            Console.Error.WriteLine($"siegeward: {refused}");
            return 2;
        }

        var folder = DataFolder.Prepare(chosen);
        if (folder.Path is not string data)
        {
            Console.Error.WriteLine($"siegeward: {folder.Error}");
            return 2;
        }

        // Before the reset, the log and the settings: a second game must touch nothing of the first one's.
        using var folderLock = DataFolderLock.TryAcquire(data, out var heldElsewhere);
        if (heldElsewhere)
        {
            Console.Error.WriteLine($"siegeward: Siegeward is already running with the data folder {data}. Close it first, or start this one with another --data-dir.");
            return 1;
        }

        // Needs the lock first, since it creates cache/jit inside the data folder.
        JitProfile.Start(data);
        // Without a reset the default result has null Error and MovedTo, so both checks below pass
        // over it.
        var reset = options.ResetSaves ? DataFolder.MoveSavesAside(data, folder.IsDefault) : default;
        if (reset.Error != null)
        {
            Console.Error.WriteLine($"siegeward: {reset.Error}");
            return 2;
        }

        Log.OpenFile(data);
        Log.Message($"Siegeward starting; data folder {data}.");
        if (reset.MovedTo != null)
        {
            // A partial move does not stop the start: Failed = 2 logs "except 2 item(s)".
            Log.Message(reset.Failed == 0
                ? $"Saves were reset; the old ones are in {reset.MovedTo}."
                : $"Saves were reset; the old ones are in {reset.MovedTo}, except {reset.Failed} item(s) that could not be moved.");
        }

        var settings = SettingsStore.Open(Path.Combine(data, "settings.json"));
        startup.Mark("data folder");
        try
        {
            return new DesktopHost(options, data, settings, signals, startup, windowless).Run();
        }
        finally
        {
            // Runs even when Run throws, and before the using locals release the folder lock, then
            // the signals.
            Log.CloseFile();
        }
    }
}
