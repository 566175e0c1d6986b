using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Level;

/// <summary>One row of the win screen: an icon and a count that runs up to the amount won.</summary>
public sealed class RewardUI : Component
{
    public const float CountUpTime = 0.6f;

    public Image Icon { get; init; } = null!;

    public Label Text { get; init; } = null!;

    /// <summary>The amount the row stands for; the label ends on it.</summary>
    public int Count { get; private set; }

    public void Init(Sprite? icon, int count)
    {
        Icon.Sprite = icon;
        Count = count;

        // The end screens show with play frozen, so the count runs in real time and lands exactly on the amount.
        StopAllRoutines();
        RoutineTemplate.LerpRoutine(this, CountUpTime, 0f, count, v => Text.Text = ((int)MathF.Round(v, MidpointRounding.ToEven)).ToString(System.Globalization.CultureInfo.InvariantCulture),
            () => Text.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture),
            new RoutineTemplate.Settings(lerpOnPause: true));
    }
}
