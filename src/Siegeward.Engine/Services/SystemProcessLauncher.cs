using System.Diagnostics;

namespace Siegeward.Engine.Services;

/// <summary>Starts real processes: argument list, no shell, no window.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    public static readonly SystemProcessLauncher Instance = new();

    public void Start(string fileName, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(fileName)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        foreach (var argument in arguments)
        {
            info.ArgumentList.Add(argument);
        }

        // The opener hands the link to the browser and exits; nothing waits for it.
        using var process = Process.Start(info);
    }
}
