namespace Siegeward.Sim.Players;

/// <summary>Never presses: what the tower and its archer do alone.</summary>
public sealed class IdlePlayer : IPlayer
{
    public string Name => PlayerModels.Idle;

    public bool Hold(FieldView field) => false;
}
