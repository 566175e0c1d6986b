using System.Runtime;
using Siegeward.Engine.Services;

namespace Siegeward.Desktop;

/// <summary>
/// The runtime's record of the methods a start compiles (DATA/cache/jit): the next start compiles them on spare cores
/// ahead of the window's thread, instead of one by one as it reaches them. A start that must rasterise the art runs
/// other code than one that reads it from the cache, so each kind keeps its own record.
/// </summary>
public static class JitProfile
{
    public const string CachedArtProfile = "start.jitprofile";
    public const string RasterisingProfile = "start-rasterising.jitprofile";

    public static void Start(string dataFolder)
    {
        var folder = Path.Combine(dataFolder, "cache", "jit");
        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(ProfileFor(Path.Combine(dataFolder, "cache", "art")));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the next start's speed depends on it.
            Log.Warning($"Could not keep the start-up compile record in {folder}: {e.Message}");
        }
    }

    /// <summary>The record for a start with this art cache folder: an empty or missing one means rasterising.</summary>
    public static string ProfileFor(string artCacheFolder)
    {
        try
        {
            return Directory.Exists(artCacheFolder) && Directory.EnumerateFiles(artCacheFolder, "*.json").Any() ? CachedArtProfile : RasterisingProfile;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return RasterisingProfile;
        }
    }
}
