/*
 * Condenses single run results into one summary per level, holding one set of averages per player
 * model, sorted by stage and number for the plot to walk in order.
 */
namespace Siegeward.Sim.Report;

/// <summary>One level's results for one model, over all seeds.</summary>
public sealed record ModelSummary(string Model, int Runs, float WinRate, float HealthLeft, float Stars, float Coins, float Resources, float Seconds);

/// <summary>One level's difficulty and what each model made of it.</summary>
public sealed record LevelSummary(int Stage, int Number, bool Boss, int MaxEnemyPower, int PowerReserve, IReadOnlyDictionary<string, ModelSummary> Models)
{
    /// <summary>
    /// Both indices count from zero: stage 0, number 4 reads "1-5".
    /// </summary>
    public string Name => $"{Stage + 1}-{Number + 1}";

    public static List<LevelSummary> From(IEnumerable<LevelResult> results) =>
        [.. results
            .GroupBy(r => (r.Stage, r.Number))
            .OrderBy(g => g.Key.Stage).ThenBy(g => g.Key.Number)
            .Select(g =>
            {
                // Level facts are taken from the first result alone, so the results of one level
                // must agree on them.
                var first = g.First();
                // The cast keeps the win rate fractional: 3 wins in 4 runs give 0.75, not 0.
                var models = g.GroupBy(r => r.Model).ToDictionary(m => m.Key, m => new ModelSummary(
                    m.Key,
                    m.Count(),
                    m.Count(r => r.Won) / (float)m.Count(),
                    m.Average(r => r.HealthFraction),
                    (float)m.Average(r => r.Stars),
                    (float)m.Average(r => r.Coins),
                    (float)m.Average(r => r.Resources),
                    m.Average(r => r.GameSeconds)));
                return new LevelSummary(first.Stage, first.Number, first.Boss, first.MaxEnemyPower, first.PowerReserve, models);
            })];
}
