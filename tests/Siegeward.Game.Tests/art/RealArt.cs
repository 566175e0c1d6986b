using Siegeward.Engine.Rendering.Art;
using Siegeward.Game.Art;

namespace Siegeward.Game.Tests;

/// <summary>The shipped art at a small window's scale, with its atlas cache in a temporary folder removed afterwards.</summary>
internal sealed class RealArt : IDisposable
{
    private readonly string _cache = Path.Combine(Path.GetTempPath(), "siegeward-art-" + Guid.NewGuid().ToString("N"));

    public RealArt(int windowHeight = 270) => Art = GameArt.Load(ArtLibrary.ScaleForWindow(windowHeight), _cache);

    public GameArt Art { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(_cache, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
