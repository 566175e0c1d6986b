using Raylib_cs;
using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>Gives the window the game's icon, the same picture the desktop entry shows.</summary>
public static class WindowIcon
{
    public const string FileName = "siegeward.png";

    /// <summary>Path of the icon beside the executable (the working folder is elsewhere by then).</summary>
    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, FileName);

    /// <summary>Needs the window open. A missing or broken file leaves the system's default icon, with a warning.</summary>
    public static void Apply(string path)
    {
        if (!File.Exists(path))
        {
            Log.Warning($"The window icon {path} is missing; the window keeps the system's icon.");
            return;
        }

        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Log.Warning($"The window icon {path} could not be read; the window keeps the system's icon.");
            return;
        }

        // raylib wants 8-bit RGBA for an icon.
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }
}
