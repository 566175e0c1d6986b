using Siegeward.Engine.Animation;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Services;
using Siegeward.Game.Templates;

namespace Siegeward.Desktop;

/// <summary>
/// The start's work that needs neither the window nor the data folder, on worker threads: the sound bank and the art
/// folder's files are started as the process starts, before the command line is even read (they lead the longest
/// chain of the start: art, then the game's start, then the first frame); the fonts' glyphs and the design records
/// when first asked for. A start that ends early (--help, an error) just leaves it unfinished.
/// </summary>
public sealed class WindowlessWork
{
    private readonly Lazy<Task<Rasterised>> _fonts = new(() => Task.Run(FontSet.Rasterise));
    private readonly Lazy<Task<DesignData>> _design = new(() => Task.Run(DesignDataLoader.LoadDefault));

    private WindowlessWork()
    {
        Sounds = Task.Run(SoundSynth.CreateBank);
        ArtSources = Task.Run(() => ArtLibrary.ReadSources(GameArt.DefaultFolder));

        // The menu's tower is made in the first frame, and the first rig read there paid for the rig reader's first
        // compile (about 15 ms): one rig read here, without its pictures, has that done on a spare core meanwhile.
        _ = Task.Run(() => AnimationLoader.TryLoadFile(Path.Combine(new RigLibrary().Folder, GameTemplates.LeverRig + ".rig.json"), null, out _));
    }

    public Task<SoundBank> Sounds { get; }

    public Task<ArtSources> ArtSources { get; }

    public Task<Rasterised> Fonts => _fonts.Value;

    public Task<DesignData> Design => _design.Value;

    public static WindowlessWork Start() => new();
}
