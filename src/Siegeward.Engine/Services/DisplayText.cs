namespace Siegeward.Engine.Services;

/// <summary>Outside text (a command-line value, a file name from a damaged file) made fit for a one-line message.</summary>
public static class DisplayText
{
    /// <summary>The text itself when short; else its start and how long it was, so a 100,000-character value stays readable.</summary>
    public static string Cut(string text, int max = 80)
    {
        ArgumentNullException.ThrowIfNull(text);
        return text.Length <= max ? text : string.Concat(text.AsSpan(0, max), $"... ({text.Length} characters)");
    }
}
