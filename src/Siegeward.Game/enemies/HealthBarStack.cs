using System.Numerics;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game.Enemies;

/// <summary>
/// Keeps the health bars of bunched units readable: once a frame, a bar that would overlap one already placed
/// (units walking close together) is lifted a row above it, up to a few rows. One per world.
/// </summary>
public sealed class HealthBarStack
{
    /// <summary>World units a lifted bar rises per row: the bar's height and a small gap.</summary>
    public const float RowStep = 0.2f;

    public const int MaxRows = 3;

    // Bars of one size (1.2 × 0.16 world units); overlap is tested on those.
    private const float BarWidth = 1.2f;
    private const float BarHeight = 0.16f;

    private readonly List<HealthBar> _bars = [];
    private readonly List<(HealthBar Bar, Vector2 At)> _placed = [];
    private readonly List<(Vector2 At, HealthBar Bar)> _keyed = [];
    private long _arrangedFrame = -1;

    public static HealthBarStack For(World world) => WorldServices.For(world).GetOrAdd(static () => new HealthBarStack());

    internal void Add(HealthBar bar)
    {
        if (!_bars.Contains(bar))
        {
            _bars.Add(bar);
        }
    }

    internal void Remove(HealthBar bar) => _bars.Remove(bar);

    /// <summary>Lays out every bar of the world once this frame (the first bar to ask does it).</summary>
    public void Arrange(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (_arrangedFrame == world.Time.FrameCount)
        {
            return;
        }

        _arrangedFrame = world.Time.FrameCount;
        _bars.RemoveAll(b => !b.IsAlive);

        // Front to back as the units come at the tower: the leading one keeps its place. Each bar's place is read
        // once, not at every comparison; the same sort over the same comparisons leaves the bars in the same order.
        // Lifting a bar moves that bar alone, so the places read before hold for the bars after it.
        _keyed.Clear();
        foreach (var bar in _bars)
        {
            _keyed.Add((bar.BaseWorldPosition, bar));
        }

        _keyed.Sort(static (a, b) => a.At.X.CompareTo(b.At.X));
        for (var i = 0; i < _keyed.Count; i++)
        {
            _bars[i] = _keyed[i].Bar;
        }

        _placed.Clear();
        foreach (var (at, bar) in _keyed)
        {
            if (!bar.IsActiveAndEnabled || bar.IsFadedForDeath)
            {
                bar.Lift(0);
                continue;
            }

            var row = 0;
            while (row < MaxRows && Overlaps(at + new Vector2(0f, row * RowStep)))
            {
                row++;
            }

            bar.Lift(row);
            _placed.Add((bar, at + new Vector2(0f, row * RowStep)));
        }
    }

    private bool Overlaps(Vector2 at)
    {
        foreach (var (_, other) in _placed)
        {
            if (MathF.Abs(other.X - at.X) < BarWidth && MathF.Abs(other.Y - at.Y) < BarHeight)
            {
                return true;
            }
        }

        return false;
    }
}
