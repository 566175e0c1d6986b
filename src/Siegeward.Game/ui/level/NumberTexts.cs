using System.Globalization;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// The texts of whole numbers shown again and again (the tower's health at every blow): each is made once and
/// kept, so showing a number seen before makes no string. Bounded: past <see cref="MaxKept"/> numbers it starts over.
/// </summary>
internal sealed class NumberTexts
{
    public const int MaxKept = 4096;

    private readonly Dictionary<int, string> _texts = [];

    /// <summary>Makes the texts of <paramref name="from"/> to <paramref name="to"/> (at most <see cref="MaxKept"/>) ahead of their showing.</summary>
    public void Make(int from, int to)
    {
        for (var v = Math.Max(from, (long)to - MaxKept + 1); v <= to; v++)
        {
            _ = Of((int)v);
        }
    }

    /// <summary>
    /// The text of a count that goes down one at a time (the stock as it is shot): a count not made yet makes
    /// the run of <paramref name="below"/> counts under it as well, so the next shots find theirs.
    /// </summary>
    public string OfCountingDown(int value, int below)
    {
        if (!_texts.ContainsKey(value))
        {
            Make((int)Math.Max(int.MinValue, (long)value - below), value);
        }

        return Of(value);
    }

    public string Of(int value)
    {
        if (_texts.TryGetValue(value, out var text))
        {
            return text;
        }

        if (_texts.Count >= MaxKept)
        {
            _texts.Clear();
        }

        text = value.ToString(CultureInfo.InvariantCulture);
        _texts[value] = text;
        return text;
    }
}
