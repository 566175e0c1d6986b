using Siegeward.Game.Design;
using Siegeward.Game.Services;

namespace Siegeward.Desktop;

/// <summary>
/// The start's work that needs neither the window nor the data folder (the fonts' glyphs, the sound bank, the design
/// records), started on worker threads as the process starts, before the command line is even read: it is the longest
/// chain of the start, and the window's thread has its own to do meanwhile. A start that ends early (--help, an error)
/// just leaves it unfinished.
/// </summary>
public sealed class WindowlessWork
{
    private readonly Lazy<Task<Rasterised>> _fonts = new(() => Task.Run(FontSet.Rasterise));
    private readonly Lazy<Task<DesignData>> _design = new(() => Task.Run(DesignDataLoader.LoadDefault));

    private WindowlessWork()
    {
        Sounds = Task.Run(SoundSynth.CreateBank);
    }

    public Task<SoundBank> Sounds { get; }

    public Task<Rasterised> Fonts => _fonts.Value;

    public Task<DesignData> Design => _design.Value;

    public static WindowlessWork Start() => new();
}
