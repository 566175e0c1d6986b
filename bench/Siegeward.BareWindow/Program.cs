using System.Diagnostics;
using System.Globalization;
using Raylib_cs;

namespace Siegeward.BareWindow;

/// <summary>A window, one cleared frame, closing; prints when the frame was on screen, from the process start.</summary>
public static class Program
{
    public const string FrameLine = "bare first frame at ";

    public static int Main(string[] args)
    {
        var msaa = args.Length > 0 && args[0] == "msaa";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.DarkGray);
        Raylib.EndDrawing();

        // Measured as the game measures its own: from the process start.
        var sinceStart = DateTime.UtcNow - Process.GetCurrentProcess().StartTime.ToUniversalTime();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{FrameLine}{sinceStart.TotalMilliseconds:F0} ms"));
        Raylib.CloseWindow();
        return 0;
    }
}
