using System.Globalization;
using Siegeward.CrashCheck;

// Usage: siegeward-crashcheck [--kills N] [--seed S] [--game PATH] [--data-dir DIR] [--display :N]
// Runs the built game against one data folder, drives changes (launches, mute, screenshots, shots in a level),
// kills it with SIGKILL at random moments and checks the folder after each kill; after every tenth kill a round
// ends with SIGTERM or SIGINT right after a held change, which must be written. Exit 0 when every check held.
Signals.RestoreInterrupt();
var kills = 20;
var seed = 1;
string? game = null;
string? dataDir = null;
var display = ":" + (90 + (Environment.ProcessId % 60)).ToString(CultureInfo.InvariantCulture);
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--kills":
            kills = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--game":
            game = args[i + 1];
            break;
        case "--data-dir":
            dataDir = args[i + 1];
            break;
        case "--display":
            display = args[i + 1];
            break;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]}");
            return 2;
    }
}

game ??= Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Siegeward.Desktop", "bin", "Debug", "net10.0", "siegeward");
game = Path.GetFullPath(game);
if (!File.Exists(game))
{
    Console.Error.WriteLine($"No built game at {game}; run dotnet build src/Siegeward.Desktop first or give --game PATH.");
    return 2;
}

var ownFolder = dataDir == null;
dataDir ??= Directory.CreateTempSubdirectory("siegeward-crashcheck-").FullName;
int result;
using (var run = new CrashRun(game, Path.GetFullPath(dataDir), display, new Random(seed)))
{
    try
    {
        result = run.Run(kills);
    }
    catch (InvalidOperationException e)
    {
        Console.WriteLine(e.Message);
        result = 1;
    }
}

// A folder of its own is removed when every check held; after a failure it stays to be looked at.
if (ownFolder && result == 0)
{
    Directory.Delete(dataDir, recursive: true);
}

return result;

namespace Siegeward.CrashCheck
{
    internal static partial class Signals
    {
        /// <summary>
        /// A tool started in the background of a shell has SIGINT ignored, and the games it starts inherit
        /// that, so a SIGINT round would test nothing: give them the default back.
        /// </summary>
        public static void RestoreInterrupt()
        {
            if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            {
                _ = SetHandler(2, IntPtr.Zero);
            }
        }

        [System.Runtime.InteropServices.LibraryImport("libc", EntryPoint = "signal")]
        private static partial IntPtr SetHandler(int signal, IntPtr handler);
    }
}
