using Siegeward.Engine.Services;

namespace Siegeward.Engine.Rendering.Art;

/// <summary>An art folder's manifest and SVG files as read ahead of a load, with what reading them logged.</summary>
public sealed class ArtSources
{
    internal ArtSources(string folder, ArtManifest manifest, IReadOnlyList<ArtLibrary.SvgEntry> entries, IReadOnlyList<LogEntry> notes)
    {
        Folder = folder;
        Manifest = manifest;
        Entries = entries;
        Notes = notes;
    }

    public string Folder { get; }

    internal ArtManifest Manifest { get; }

    internal IReadOnlyList<ArtLibrary.SvgEntry> Entries { get; }

    // Logged by the load that uses them, on its own thread.
    internal IReadOnlyList<LogEntry> Notes { get; }
}
