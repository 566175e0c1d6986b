using System.Diagnostics;
using System.Globalization;
using System.Text;
using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>
/// Times the steps from the process start to the first frame on screen, and logs them in one line
/// ("Start-up: window 80 ms, ...") that the start-up benchmark reads.
/// </summary>
public sealed class StartupSteps
{
    public const string LinePrefix = "Start-up: ";

    private readonly List<(string Step, double Ms)> _steps = [];
    private readonly long _origin;
    private long _last;
    private bool _reported;

    public StartupSteps()
    {
        // From the process start, so the runtime's own start-up shows as the first step.
        _origin = Stopwatch.GetTimestamp() - (long)((DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime()).TotalSeconds * Stopwatch.Frequency);
        _last = _origin;
        Mark("runtime");
    }

    public IReadOnlyList<(string Step, double Ms)> Steps => _steps;

    /// <summary>Ends the step called <paramref name="step"/> now.</summary>
    public void Mark(string step)
    {
        var now = Stopwatch.GetTimestamp();
        _steps.Add((step, Stopwatch.GetElapsedTime(_last, now).TotalMilliseconds));
        _last = now;
    }

    /// <summary>Logs the steps once, with the time since the process started.</summary>
    public void Report()
    {
        if (_reported)
        {
            return;
        }

        _reported = true;
        var line = new StringBuilder(LinePrefix);
        foreach (var (step, ms) in _steps)
        {
            line.Append(CultureInfo.InvariantCulture, $"{step} {ms:F0} ms, ");
        }

        line.Append(CultureInfo.InvariantCulture, $"first frame at {Stopwatch.GetElapsedTime(_origin).TotalMilliseconds:F0} ms; ");
        line.Append(CultureInfo.InvariantCulture, $"resident {Environment.WorkingSet / 1048576} MiB, managed heap {GC.GetGCMemoryInfo().HeapSizeBytes / 1048576} MiB.");
        Log.Message(line.ToString());
    }
}
