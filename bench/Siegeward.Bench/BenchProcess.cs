using System.Diagnostics;

namespace Siegeward.Bench;

/// <summary>This bench started again as a child (a fresh process per configuration), its output read through pipes.</summary>
internal static class BenchProcess
{
    public static ProcessStartInfo Again(params string[] args)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (Path.GetFileNameWithoutExtension(self) == "dotnet")
        {
            start.ArgumentList.Add(typeof(BenchProcess).Assembly.Location);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }
}
