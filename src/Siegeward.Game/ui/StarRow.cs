using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui;

/// <summary>Three stars, the earned ones gold and the rest empty: on the map's level buttons and the win screen.</summary>
public sealed class StarRow : Component
{
    public const string StarSprite = "star";
    public const string EmptySprite = "star_empty";

    private static readonly Color _emptyColour = new(120, 108, 96);

    public List<Image> Stars { get; init; } = [];

    /// <summary>How many stars to show now; asked each time the row comes on screen.</summary>
    public Func<int> Earned { get; init; } = static () => 0;

    public Func<string, Sprite?> Sprites { get; init; } = static _ => null;

    public int Shown { get; private set; } = -1;

    public void Refresh()
    {
        var earned = Math.Clamp(Earned(), 0, Stars.Count);
        Shown = earned;
        for (var i = 0; i < Stars.Count; i++)
        {
            var on = i < earned;
            var star = Stars[i];
            star.Sprite = Sprites(on ? StarSprite : EmptySprite);
            star.FallbackColor = on ? UiStyle.Gold : _emptyColour;
        }
    }

    protected override void OnEnabled() => Refresh();

    protected override void OnFirstFrame() => Refresh();
}
