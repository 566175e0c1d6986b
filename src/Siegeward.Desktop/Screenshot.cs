using Raylib_cs;
using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>Writes what has been drawn so far this frame to a PNG.</summary>
public static class Screenshot
{
    /// <summary>Call between BeginDrawing and EndDrawing, after everything is drawn. False (logged) on failure.</summary>
    public static bool Capture(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // The batch still holds the last draws; the read must see them.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            try
            {
                if (image.Width <= 0 || image.Height <= 0)
                {
                    Log.Error($"Screenshot failed: the screen could not be read.");
                    return false;
                }

                if (!Raylib.ExportImage(image, full))
                {
                    Log.Error($"Screenshot failed: could not write {full}.");
                    return false;
                }
            }
            finally
            {
                Raylib.UnloadImage(image);
            }

            Log.Message($"Screenshot saved to {full}.");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot failed: {e.Message}");
            return false;
        }
    }
}
