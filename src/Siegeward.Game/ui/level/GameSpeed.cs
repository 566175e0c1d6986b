using Siegeward.Engine.Input;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Services;
using LevelGame = Siegeward.Game.Level.Game;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// The level's play speed: the HUD's speed button (and F) cycle ×1, ×2 and ×4 while the fight runs, never
/// while it is paused, ended or under a panel. The choice is remembered; leaving the level plays at ×1 again.
/// </summary>
public sealed class GameSpeed : Component
{
    public const string SpeedKey = "game.speed";

    public static IReadOnlyList<int> Speeds { get; } = [1, 2, 4];

    public Button Button { get; init; } = null!;

    public Label Label { get; init; } = null!;

    /// <summary>The speed in play (1, 2 or 4).</summary>
    public int Current { get; private set; } = 1;

    /// <summary>The speed a level starts at: the remembered one, or ×1 when the stored value is not one of ours.</summary>
    public static int Remembered(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var stored = world.Settings.GetInt(SpeedKey, 1);
        return Speeds.Contains(stored) ? stored : 1;
    }

    /// <summary>Whether the speed may change now: the fight runs, no panel is up and play is not frozen.</summary>
    public bool CanChange => Time.TimeScale > 0f && !CanvasGroupUI.OnEnableUI && LevelGame.Instance is not { IsLevelEnd: true };

    /// <summary>Moves to the next speed (×4 goes back to ×1); false, with nothing changed, when <see cref="CanChange"/> is false.</summary>
    public bool Cycle()
    {
        if (!CanChange)
        {
            return false;
        }

        var next = Speeds[(IndexOf(Current) + 1) % Speeds.Count];
        Apply(next);
        World.Settings.SetInt(SpeedKey, next);
        return true;
    }

    protected override void OnFirstFrame()
    {
        Button.OnClick.AddListener(() => Cycle());
        Apply(Remembered(World));
    }

    protected override void OnFrame()
    {
        if (World.Input.WasKeyPressed(Key.F) && !UiSystem.For(World).KeyHandled)
        {
            Cycle();
        }
    }

    // The menus and the next scene run at the normal pace.
    protected override void OnDestroyed() => Time.SpeedFactor = 1f;

    private static int IndexOf(int speed)
    {
        for (var i = 0; i < Speeds.Count; i++)
        {
            if (Speeds[i] == speed)
            {
                return i;
            }
        }

        return 0;
    }

    private void Apply(int speed)
    {
        Current = speed;
        Time.SpeedFactor = speed;
        Label.Text = $"×{speed}";
    }
}
