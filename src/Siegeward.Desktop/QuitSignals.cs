using System.Runtime.InteropServices;

namespace Siegeward.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP close the game the way its window's close button does: the loop sees
/// <see cref="Received"/>, held changes are written and the log says "closed". Without this the runtime
/// ends the process at once and the last change is lost.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> _registrations = [];
    private volatile string? _received;

    private QuitSignals()
    {
    }

    /// <summary>The name of the first signal that asked the game to close, or null.</summary>
    public string? Received => _received;

    public static QuitSignals Listen()
    {
        var signals = new QuitSignals();
        foreach (var (signal, name) in new[] { (PosixSignal.SIGTERM, "SIGTERM"), (PosixSignal.SIGINT, "SIGINT"), (PosixSignal.SIGHUP, "SIGHUP") })
        {
            try
            {
                signals._registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    // The loop closes at the end of its frame; ending here would skip the flush.
                    context.Cancel = true;
                    signals._received ??= name;
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Windows has no SIGHUP; the others still close the game cleanly.
            }
        }

        return signals;
    }

    public void Dispose()
    {
        foreach (var registration in _registrations)
        {
            registration.Dispose();
        }

        _registrations.Clear();
    }
}
