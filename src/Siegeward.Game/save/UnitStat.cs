namespace Siegeward.Game.Save;

/// <summary>
/// One stat of a kind of unit and the names a save stores it under: the base value in lower case ("health"),
/// then, for readers of the file, its total ("Health") and base ("BasicHealth"), and the upgrades bought
/// ("ExtraHealth", whose name does not follow the others for every stat).
/// </summary>
/// <param name="MayBeZero">The design data may give it a base of 0 (a defender that reaches no further than the rest).</param>
public sealed record UnitStat(Stats Stat, string BaseKey, string ExtraKey, bool MayBeZero = false)
{
    public string TotalKey { get; } = char.ToUpperInvariant(BaseKey[0]) + BaseKey[1..];

    // Made once: the save writes every key at every write, one a shot.
    public string BasicKey { get; } = "Basic" + char.ToUpperInvariant(BaseKey[0]) + BaseKey[1..];
}
