namespace Siegeward.Engine.Rendering.Art;

/// <summary>An SVG that cannot be read or drawn; the message names the file.</summary>
public sealed class ArtFormatException(string message, Exception? inner = null) : Exception(message, inner);
