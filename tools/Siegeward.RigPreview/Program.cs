/*
 * Draws rigs to PNG files, one image per rig, and can add a single line-up image of them together.
 * Arguments are read first, then the art library is loaded so that each rig file can find its
 * sprites by name through Lookup. Rigs that load are rendered at once and kept for the line-up;
 * the rest are counted and skipped. Captured log messages are printed last, and the exit code sums
 * up the run.
 */
using SkiaSharp;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Rendering.Art;
using Siegeward.Engine.Services;
using Siegeward.RigPreview;

// Usage: siegeward-rigpreview [--art FOLDER] [--out DIR] [--lineup FILE.png] [--cell PIXELS] [--clips a,b] [RIG ...]
// With no rig names every *.rig.json under FOLDER/rigs is drawn. Each rig becomes DIR/<rig>.png.
var artFolder = Path.Combine("src", "Siegeward.Game", "assets", "art");
var outDir = Path.Combine("docs", "screenshots", "rigs");
string? lineup = null;
var cellHeight = 300;
string[]? onlyClips = null;
var names = new List<string>();
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--art" when i + 1 < args.Length:
            artFolder = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            outDir = args[++i];
            break;
        case "--cell" when i + 1 < args.Length:
            cellHeight = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
            break;
        case "--clips" when i + 1 < args.Length:
            onlyClips = args[++i].Split(',');
            break;
        case "--lineup" when i + 1 < args.Length:
            lineup = args[++i];
            break;
        // A bare word is a rig name, and so is an option with nothing after it, since its guard
        // fails.
        default:
            names.Add(args[i]);
            break;
    }
}

var rigFolder = Path.Combine(artFolder, "rigs");
if (!Directory.Exists(rigFolder))
{
    Console.Error.WriteLine($"No rig folder at {rigFolder}.");
    return 2;
}

if (names.Count == 0)
{
    // Cuts the whole double suffix, so "knight.rig.json" gives "knight"; ordinal order keeps the
    // line-up's order independent of the file system and culture.
    names.AddRange(Directory.EnumerateFiles(rigFolder, "*.rig.json").Select(p => Path.GetFileName(p)[..^".rig.json".Length]).Order(StringComparer.Ordinal));
}

using var log = Log.Capture();
var library = new ArtLibrary(artFolder, cacheFolder: null);
library.Load(ArtLibrary.MaxScale);
Sprite? Lookup(string n) => library.TryGet(n, out var s) ? s : null;

var font = new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf" }.FirstOrDefault(File.Exists);
using var typeface = (font != null ? SKTypeface.FromFile(font) : null) ?? SKTypeface.Default;
using var strip = new Filmstrip(typeface, cellHeight, onlyClips);
Directory.CreateDirectory(outDir);
var rigs = new List<RigAsset>();
var failures = 0;
foreach (var name in names)
{
    if (!AnimationLoader.TryLoadFile(Path.Combine(rigFolder, name + ".rig.json"), Lookup, out var rig) || rig == null)
    {
        failures++;
        continue;
    }

    rigs.Add(rig);
    using var image = strip.Render(rig);
    Save(image, Path.Combine(outDir, name + ".png"));
}

if (lineup != null && rigs.Count > 0)
{
    using var image = Lineup.Render(rigs, typeface);
    Save(image, lineup);
}

foreach (var e in log.Errors.Concat(log.Warnings))
{
    Console.Error.WriteLine(e);
}

// Warnings alone still give 0; a skipped rig or a logged error gives 1, while 2 means the rig
// folder was missing.
return failures > 0 || log.Errors.Any() ? 1 : 0;

static void Save(SKImage image, string path)
{
    // The full path is taken first because a bare "all.png" has an empty directory name, which
    // CreateDirectory rejects.
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
    using var data = image.Encode(SKEncodedImageFormat.Png, 100);
    using var file = File.Create(path);
    data.SaveTo(file);
    Console.WriteLine($"Wrote {path} ({image.Width}×{image.Height}).");
}
