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
