using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>
/// raylib itself saves "screenshot000.png" (and GIFs on Ctrl+F12) into the working folder when F12 is
/// pressed, overwriting any file of that name. The game takes its own screenshots, so the working folder
/// is moved to a private folder in the data folder and raylib's copies are cleared from it.
/// </summary>
public sealed class RaylibScratchFolder : IDisposable
{
    private readonly string? _path;

    private RaylibScratchFolder(string? path)
    {
        _path = path;
    }

    /// <summary>Call after every relative path of the command line has been made absolute.</summary>
    public static RaylibScratchFolder Enter(string dataFolder)
    {
        var path = Path.Combine(dataFolder, "cache", "raylib");
        try
        {
            Directory.CreateDirectory(path);
            Directory.SetCurrentDirectory(path);
            var scratch = new RaylibScratchFolder(path);
            scratch.Clear();
            return scratch;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Could not use {path} as the working folder ({e.Message}); raylib may leave screenshot files in {Environment.CurrentDirectory}.");
            return new RaylibScratchFolder(null);
        }
    }

    /// <summary>Removes raylib's own captures; only ever in this private folder.</summary>
    public void Clear()
    {
        if (_path == null)
        {
            return;
        }

        try
        {
            foreach (var pattern in new[] { "screenshot*.png", "screenrec*.gif" })
            {
                foreach (var file in Directory.EnumerateFiles(_path, pattern))
                {
                    File.Delete(file);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Leftovers in a cache folder harm nothing.
            Log.Warning($"Could not tidy {_path}: {e.Message}");
        }
    }

    public void Dispose() => Clear();
}
