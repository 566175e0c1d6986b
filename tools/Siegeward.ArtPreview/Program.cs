using System.Globalization;
using SkiaSharp;
using Siegeward.ArtPreview;

// Usage: siegeward-artpreview [ART_FOLDER] [OUTPUT.png] [--crop X Y W H]  (the crop is for looking closely)
//        siegeward-artpreview --icon SVG OUTPUT.png SIZE  (the desktop entry's PNG, drawn from the icon's SVG)
if (args.Length == 4 && args[0] == "--icon")
{
    return IconExport.Write(args[1], args[2], int.Parse(args[3], CultureInfo.InvariantCulture));
}

var artFolder = args.Length > 0 ? args[0] : Path.Combine("src", "Siegeward.Game", "assets", "art");
var output = args.Length > 1 ? args[1] : Path.Combine("docs", "screenshots", "art-contact-sheet.png");
if (!Directory.Exists(artFolder))
{
    Console.Error.WriteLine($"No art folder at {artFolder}.");
    return 2;
}

using var sheet = new ContactSheet(artFolder);
using var full = sheet.Compose();
using var image = args.Length > 6 && args[2] == "--crop"
    ? full.Subset(SKRectI.Create(int.Parse(args[3], CultureInfo.InvariantCulture), int.Parse(args[4], CultureInfo.InvariantCulture), int.Parse(args[5], CultureInfo.InvariantCulture), int.Parse(args[6], CultureInfo.InvariantCulture))) ?? full
    : full;
Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(output))!);
using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
using (var file = File.Create(output))
{
    data.SaveTo(file);
}

Console.WriteLine($"Wrote {output} ({image.Width}×{image.Height}).");
return sheet.Failures > 0 ? 1 : 0;
