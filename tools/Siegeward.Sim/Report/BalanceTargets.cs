/*
 * Judges the summarised runs and the measured weapon reaches against a fixed list of tuning
 * targets. Check builds one entry per target, with a detail text that names the levels or
 * distances behind the verdict, and both the page and the console output are made from that list.
 * Levels must arrive in campaign order, because "the first two" and "the level before" are found
 * by position. A target about a model's wins is not met when there are no results to judge it by.
 */
namespace Siegeward.Sim.Report;

/// <summary>One tuning target and whether the latest runs meet it.</summary>
public sealed record TargetCheck(string Target, bool Met, string Detail);

/// <summary>The targets the dataset is tuned to, checked against a report's results.</summary>
public static class BalanceTargets
{
    /// <summary>How many levels of stage 1 count as its early levels.</summary>
    public const int EarlyLevels = 3;

    public static List<TargetCheck> Check(IReadOnlyList<LevelSummary> levels, IReadOnlyList<Reach> reaches)
    {
        var checks = new List<TargetCheck>();
        var afterTwo = levels.Skip(2).Where(l => l.Models.ContainsKey(Players.PlayerModels.Idle)).ToList();
        // A single won run is enough to break this target: one win over four seeds is a rate of
        // 0.25.
        var idleWins = afterTwo.Where(l => l.Models[Players.PlayerModels.Idle].WinRate > 0f).Select(l => l.Name).ToList();
        checks.Add(new("The idle model loses every level after the first two", afterTwo.Count > 0 && idleWins.Count == 0,
            idleWins.Count == 0 ? $"no win in {afterTwo.Count} levels" : "wins in " + string.Join(", ", idleWins)));

        // Stage 0 is the one shown as stage 1. The filter runs before Take and Skip, so early and
        // later are counted among the levels the novice has played.
        var stage1 = levels.Where(l => l.Stage == 0 && l.Models.ContainsKey(Players.PlayerModels.Novice)).ToList();
        var early = stage1.Take(EarlyLevels).ToList();
        // Exactly half is enough: 2 wins of 4 pass, 1 of 4 does not.
        var earlyLost = early.Where(l => l.Models[Players.PlayerModels.Novice].WinRate < 0.5f).Select(l => l.Name).ToList();
        checks.Add(new($"The novice (no upgrades) wins the first {EarlyLevels} levels of stage 1 (at least half its runs)", early.Count > 0 && earlyLost.Count == 0,
            earlyLost.Count == 0 ? string.Join(", ", early.Select(l => $"{l.Name} {Percent(l.Models[Players.PlayerModels.Novice].WinRate)}")) : "loses " + string.Join(", ", earlyLost)));

        // Here losses are what is wanted: the target is met as soon as one later level is won in
        // under half the runs.
        var later = stage1.Skip(EarlyLevels).Where(l => l.Models[Players.PlayerModels.Novice].WinRate < 0.5f).Select(l => l.Name).ToList();
        checks.Add(new("The novice (no upgrades) starts losing later in stage 1 (wins under half its runs of some later level)", later.Count > 0,
            later.Count > 0 ? "loses most runs of " + string.Join(", ", later) : "wins every later level"));

        var skilled = levels.Where(l => l.Stage == 0 && l.Models.ContainsKey(Players.PlayerModels.Skilled)).ToList();
        // One lost run anywhere in the stage fails this, since 3 wins of 4 give 0.75.
        var skilledLost = skilled.Where(l => l.Models[Players.PlayerModels.Skilled].WinRate < 1f).Select(l => l.Name).ToList();
        checks.Add(new("The skilled model wins the whole of stage 1", skilled.Count > 0 && skilledLost.Count == 0,
            skilledLost.Count == 0 ? $"{skilled.Count} of {skilled.Count} levels, every run" : "drops runs of " + string.Join(", ", skilledLost)));

        foreach (var model in BossModels)
        {
            var softer = new List<string>();
            var bosses = 0;
            // Starts at 1 because each boss is compared with the level just before it in the
            // campaign, even if that one belongs to the previous stage.
            for (var i = 1; i < levels.Count; i++)
            {
                // Both levels need results for this model; a boss without them is not counted, so
                // a partial run is not judged on it.
                if (!levels[i].Boss || !levels[i].Models.TryGetValue(model, out var boss) || !levels[i - 1].Models.TryGetValue(model, out var before))
                {
                    continue;
                }

                bosses++;
                // With equal win rates health decides: a boss won in half the runs with 40% health
                // left is softer than a level won as often with 30%.
                if (!AtLeastAsHard(boss, before))
                {
                    softer.Add($"{levels[i].Name} ({Percent(boss.WinRate)} wins, {Percent(boss.HealthLeft)} health; before it {Percent(before.WinRate)}, {Percent(before.HealthLeft)})");
                }
            }

            checks.Add(new($"For the {model} model every boss level is at least as hard as the level before it", bosses > 0 && softer.Count == 0,
                softer.Count == 0 ? $"{bosses} boss levels: fewer wins, or as many with less health left" : "softer: " + string.Join(", ", softer)));
        }

        foreach (var r in reaches)
        {
            // The verdict comes from the first arc of the charge. When it misses, the detail tells
            // two causes apart: the shot starts beyond the enemy's body, or it starts behind the
            // body's far side and flies over.
            checks.Add(new($"{r.Weapon}: the shortest press reaches the nearest enemy that can strike the tower", r.ShortestReachesThreat,
                r.ShortestReachesThreat
                    ? $"its arc meets an enemy striking from x = {r.NearestThreat:0.0}; on open ground it lands at x = {r.ShortestLanding:0.0}"
                    : r.ShootX > r.ThreatRight
                        ? $"its shots leave from x = {r.ShootX:0.0}, in front of an enemy at the wall (body to x = {r.ThreatRight:0.0}): no charge reaches it; the shortest lands at x = {r.ShortestLanding:0.0}"
                        : $"its arc passes over an enemy striking from x = {r.NearestThreat:0.0} and lands at x = {r.ShortestLanding:0.0}"));
            // Landing short and landing beyond count alike: with the edge at 20.0, 20.4 passes and
            // 20.7 does not.
            checks.Add(new($"{r.Weapon}: a full charge lands at the right edge of the field", MathF.Abs(r.FullLanding - r.RightEdge) <= EdgeTolerance,
                $"lands at x = {r.FullLanding:0.0}; the edge is x = {r.RightEdge:0.0}"));
            // The time between the arc's end passing the threat and reaching the edge. If it never
            // gets to the edge, the end of the charge is used: threat at 0.4 s and full at 1.6 s
            // give 1.2 s.
            checks.Add(new($"{r.Weapon}: the useful range takes at least one second of holding", r.UsefulSeconds >= 1f,
                $"{r.UsefulSeconds:0.00} s from the nearest threat to the edge"));
        }

        return checks;
    }

    /// <summary>The models whose boss levels must be peaks, not dips.</summary>
    public static readonly string[] BossModels = [Players.PlayerModels.Novice, Players.PlayerModels.Skilled];

    /// <summary>Harder: fewer wins, or as many wins with no more of the tower's health left.</summary>
    public static bool AtLeastAsHard(ModelSummary level, ModelSummary before) =>
        level.WinRate < before.WinRate || (level.WinRate == before.WinRate && level.HealthLeft <= before.HealthLeft);

    /// <summary>How near the edge a full charge must land.</summary>
    public const float EdgeTolerance = 0.6f;

    /// <summary>
    /// For display only, as the checks compare unrounded values. Halves go to the even number, so 1
    /// win of 8 (12.5) shows as 12%.
    /// </summary>
    public static string Percent(float f) => $"{MathF.Round(f * 100f):0}%";
}
