using System.Runtime.InteropServices;

namespace Siegeward.Desktop;

/// <summary>
/// Checks that an X display can be opened before raylib tries: its X11 build crashes the process
/// instead of failing when it cannot open one.
/// </summary>
internal sealed partial class DisplayProbe : IDisposable
{
    private IntPtr _display;

    private DisplayProbe(IntPtr display, string? problem)
    {
        _display = display;
        Problem = problem;
    }

    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public string? Problem { get; }

    /// <summary>
    /// Opens the display and keeps the connection until disposed: an X server with no clients left
    /// resets itself, and a window opened during that reset fails.
    /// </summary>
    public static DisplayProbe Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            return new DisplayProbe(IntPtr.Zero, null);
        }

        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            // raylib's build draws through X11 only: a Wayland session without XWayland crashes it just the same.
            var problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "DISPLAY is not set"
                : "DISPLAY is not set; this build draws through X11, so a Wayland session needs XWayland running";
            return new DisplayProbe(IntPtr.Zero, problem);
        }

        try
        {
            var handle = XOpenDisplay(IntPtr.Zero);
            return handle == IntPtr.Zero
                ? new DisplayProbe(IntPtr.Zero, $"the display \"{display}\" could not be opened")
                : new DisplayProbe(handle, null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No libX11 to ask: let raylib try on its own.
            return new DisplayProbe(IntPtr.Zero, null);
        }
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
