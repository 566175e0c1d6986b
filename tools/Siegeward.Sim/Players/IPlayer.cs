namespace Siegeward.Sim.Players;

/// <summary>
/// A model of a player. Once a frame, before the frame runs, it looks at the field and says whether it holds
/// the weapon (Space, as a player holding the pointer on the weapon). It touches nothing else.
/// </summary>
public interface IPlayer
{
    string Name { get; }

    /// <summary>True to hold the weapon through the coming frame, false to leave it (a release fires).</summary>
    bool Hold(FieldView field);
}
