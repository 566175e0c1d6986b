namespace Siegeward.Game.Ui.Level;

/// <summary>The kinds of one-time hint. The settings-store key of each is its name.</summary>
public enum TutorialType
{
    Weapon = 0,
    Special = 1,
    Defender = 2,
    End = 3,
}
