/*
 * Checks the health bar above a unit: its fill, the trailing damage fill, the fade at death and
 * revival, the rows of crowded bars, and its drawing. Most tests get a unit with a bar from Bed,
 * send health fractions through Target.Raise, step a headless host and read the bar's public
 * state. Timing is tested both in coarse runs and as a trace of 100 frames, which Compact shortens
 * for comparison. Changing the wait, the trail's run or the fade therefore breaks several tests at
 * once.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Ui;
using Siegeward.Game.Enemies;
using Siegeward.Game.Level;

namespace Siegeward.Game.Tests;

public class HealthBarTests
{
    /// <summary>
    /// A damage taker whose health is driven by hand. Both TakeDamage overloads refuse the hit and
    /// raise nothing, so the bar moves only when a test calls Raise.
    /// </summary>
    private sealed class Target : Component, IDamageTaker
    {
        public event Action<IDamageTaker, float>? HealthChanged;

        /// <summary>
        /// The event is null while nobody listens, which reads as 0 here. The destroy test uses the
        /// count to see the bar let go.
        /// </summary>
        public int Subscribers => HealthChanged?.GetInvocationList().Length ?? 0;

        public bool TakeDamage(int damage) => false;

        public bool TakeDamage(int damage, Siegeward.Game.Tower.Projectile projectile) => false;

        /// <summary>
        /// The fraction goes out unclamped, so a test can send a value below zero as an overkill
        /// would.
        /// </summary>
        public void Raise(float fraction) => HealthChanged?.Invoke(this, fraction);
    }

    /// <summary>
    /// Target is added before the bar is created because the bar looks for an IDamageTaker on its
    /// parent object. The step lets the bar's hooks run before a test raises anything.
    /// </summary>
    private static (HeadlessHost Host, Target Target, HealthBar Bar) Bed()
    {
        var host = new HeadlessHost();
        var unit = host.World.CreateObject("Zombie", new Vector3(3, 0, 0));
        var target = unit.AddComponent<Target>();
        var bar = HealthBar.Create(unit);
        host.Step();
        return (host, target, bar);
    }

    /// <summary>Before, the bars of units walking close together were drawn over one another.</summary>
    [Fact]
    public void Bunched_bars_stack_in_rows_and_drop_back_when_the_units_part()
    {
        var host = new HeadlessHost();
        HealthBar Unit(float x)
        {
            var unit = host.World.CreateObject("Zombie", new Vector3(x, 0, 0));
            unit.AddComponent<Target>();
            return HealthBar.Create(unit);
        }

        var front = Unit(3f);
        var close = Unit(3.4f);
        var closer = Unit(3.6f);
        var apart = Unit(8f);
        host.Step(2);

        // The first three stand within 0.6 of each other and take one row each; the unit at 8 has
        // no neighbour and stays in row 0.
        Assert.Equal([0, 1, 2, 0], new[] { front.Row, close.Row, closer.Row, apart.Row });
        var ys = new[] { front, close, closer }.Select(b => b.Transform.Position.Y).ToArray();
        Assert.True(ys[1] - ys[0] >= 0.16f && ys[2] - ys[1] >= 0.16f, string.Join(", ", ys));

        // The units are moved, not the bars, which follow as children. With the fourth unit still
        // at 8 they now stand at 3, 6, 8 and 10, so a gap of 2 is enough for every bar to return
        // to row 0.
        closer.Transform.Parent!.SceneObject.Transform.Position = new Vector3(6f, 0, 0);
        close.Transform.Parent!.SceneObject.Transform.Position = new Vector3(10f, 0, 0);
        host.Step(2);
        Assert.Equal([0, 0, 0], new[] { front.Row, close.Row, closer.Row });
        Assert.Equal(front.Transform.Position.Y, closer.Transform.Position.Y, 4);
    }

    // The order front to back is taken from the bars' unlifted places: a lifted bar must not change its place in it,
    // or bars of units on one spot would swap rows from frame to frame.
    [Theory]
    [InlineData(new[] { 3f, 3f, 3f }, new[] { 0, 1, 2 })]
    [InlineData(new[] { 3.2f, 3f, 3.1f }, new[] { 2, 0, 1 })]
    [InlineData(new[] { 5f, 3f, 3f, 3.3f }, new[] { 0, 0, 1, 2 })]
    public void Rows_of_bunched_bars_hold_from_frame_to_frame(float[] xs, int[] rows)
    {
        var host = new HeadlessHost();
        // ToArray is needed because Select is lazy: without it, each pass over bars would create
        // new units and bars.
        var bars = xs.Select(x =>
        {
            var unit = host.World.CreateObject("Zombie", new Vector3(x, 0, 0));
            unit.AddComponent<Target>();
            return HealthBar.Create(unit);
        }).ToArray();
        // Rows are checked after each single step, since a swap could be missed by looking only at
        // the end. For 3.2, 3 and 3.1 the order by x gives rows 2, 0, 1; units on the same x take
        // rows in the order they were created.
        for (var frame = 0; frame < 5; frame++)
        {
            host.Step();
            Assert.Equal(rows, bars.Select(b => b.Row).ToArray());
        }
    }

    [Fact]
    public void The_bar_reads_by_shape_as_well_as_colour_quarter_notches_and_a_light_edge_that_follows_the_health()
    {
        var (host, target, bar) = Bed();
        var all = new List<RectTransform>();
        bar.SceneObject.GetComponentsInChildren(all);
        var notches = all.Where(rt => rt.SceneObject.Name == "Notch").ToList();

        // Order sorts the anchors, so the notches may be created in any sequence.
        Assert.Equal([0.25f, 0.5f, 0.75f], notches.Select(n => n.AnchorMin.X).Order());
        var edge = bar.Slider!.FillRect!.SceneObject.Transform.FindDeep("Health Edge")!.SceneObject.GetComponent<RectTransform>()!;
        Assert.Equal(bar.Slider.FillRect, edge.ParentRect);

        // The edge is pinned to the fill's end, so it moves with every hit.
        target.Raise(0.4f);
        // An anchor of 1 is the right end of the parent rect. The edge keeps that anchor while the
        // fill shrinks to 0.4 and carries it along.
        Assert.Equal(new Vector2(1f, 0f), edge.AnchorMin);
        Assert.Equal(0.4f, bar.Slider.FillRect.AnchorMax.X, 3);
    }

    [Fact]
    public void A_hit_moves_the_main_fill_at_once_and_the_trail_after_a_pause()
    {
        var (host, target, bar) = Bed();
        Assert.Equal(1f, bar.Slider!.Value);
        Assert.Equal(1f, bar.DamageBar!.FillAmount);

        target.Raise(0.6f);
        Assert.Equal(0.6f, bar.Slider.Value);
        // Three points on the trail's path: still full at 0.95 seconds, part of the way down at
        // 1.2, and level with the fill by 1.6.
        host.RunFor(0.95f);
        Assert.Equal(1f, bar.DamageBar.FillAmount);

        host.RunFor(0.25f);
        Assert.InRange(bar.DamageBar.FillAmount, 0.61f, 0.99f);
        host.RunFor(0.4f);
        Assert.Equal(0.6f, bar.DamageBar.FillAmount, 4);
    }

    /// <summary>
    /// The trail and the fade frame for frame after a hit, a kill and a revival: how many frames the trail waits,
    /// how it runs down and when the fade starts and ends (the bars' timing is part of how a fight reads).
    /// </summary>
    [Theory]
    [InlineData(0.6f, "1/1*61 0.9733/1 0.96/1 0.9467/1 0.9334/1 0.9202/1 0.9069/1 0.8936/1 0.8804/1 0.8672/1 0.8539/1 0.8407/1 0.8275/1 0.8143/1 0.8012/1 0.788/1 0.7748/1 0.7617/1 0.7486/1 0.7354/1 0.7223/1 0.7092/1 0.6961/1 0.6831/1 0.67/1 0.6569/1 0.6439/1 0.6309/1 0.6178/1 0.6048/1 0.6/1*10")]
    [InlineData(0f, "1/0.9167 1/0.8333 1/0.75 1/0.6667 1/0.5833 1/0.5 1/0.4167 1/0.3333 1/0.25 1/0.1667 1/0.0833 1/0*50 0.9334/0 0.9001/0 0.8668/0 0.8336/0 0.8004/0 0.7672/0 0.7341/0 0.701/0 0.6679/0 0.6349/0 0.6018/0 0.5688/0 0.5359/0 0.5029/0 0.47/0 0.4371/0 0.4043/0 0.3714/0 0.3386/0 0.3058/0 0.2731/0 0.2404/0 0.2077/0 0.175/0 0.1424/0 0.1097/0 0.0772/0 0.0446/0 0.0121/0 0/0*10")]
    public void The_trail_and_the_fade_keep_their_timing_frame_for_frame(float health, string expected)
    {
        var (host, target, bar) = Bed();
        var seen = new List<string>();
        target.Raise(health);
        // Each sample is taken before the step, so the first one shows what Raise itself did: a
        // killing hit already reads alpha 0.9167, one twelfth down. In both traces the trail holds
        // for 61 samples and arrives 30 samples later, whether it has to lose 0.4 or the whole
        // bar, so its speed grows with the distance.
        for (var f = 0; f < 100; f++)
        {
            // The invariant culture keeps the decimal point, so the text matches on machines with
            // other regional settings. Values are rounded to four decimals and lose trailing
            // zeros.
            seen.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{bar.DamageBar!.FillAmount:0.####}/{bar.Group!.Alpha:0.####}"));
            host.Step();
        }

        Assert.Equal(expected, Compact(seen));
    }

    // Runs of equal frames as "value*count", so a trace reads as its phases.
    private static string Compact(List<string> frames)
    {
        var parts = new List<string>();
        // The loop has no increment of its own: i jumps to j, the first frame that differs. As j
        // starts at i, the inner loop advances at least once and the outer one must end. Sixty-one
        // times "1/1" and then "0.9733/1" give "1/1*61 0.9733/1".
        for (var i = 0; i < frames.Count;)
        {
            var j = i;
            while (j < frames.Count && frames[j] == frames[i])
            {
                j++;
            }

            parts.Add(j - i > 1 ? $"{frames[i]}*{j - i}" : frames[i]);
            i = j;
        }

        return string.Join(" ", parts);
    }

    [Fact]
    public void A_killing_hit_empties_the_bar_fades_it_out_and_the_trail_still_catches_up()
    {
        var (host, target, bar) = Bed();
        // A fraction below zero must be clamped: the slider reads 0, not -0.4.
        target.Raise(-0.4f);
        Assert.Equal(0f, bar.Slider!.Value);
        Assert.True(bar.IsFadedForDeath);
        host.RunFor(0.25f);
        Assert.Equal(0f, bar.Group!.Alpha);
        host.RunFor(2f);
        Assert.Equal(0f, bar.DamageBar!.FillAmount);
    }

    [Fact]
    public void A_revival_fades_the_bar_back_in_and_both_fills_return_to_full()
    {
        var (host, target, bar) = Bed();
        target.Raise(0f);
        host.RunFor(2f);
        target.Raise(1f);
        Assert.False(bar.IsFadedForDeath);
        Assert.Equal(1f, bar.Slider!.Value);
        // Long enough for the fade but not for the trail's wait, so the group is fully visible
        // while the trail is still empty. The trail treats a rise like a loss: it waits, then runs
        // up to the new value.
        host.RunFor(0.25f);
        Assert.Equal(1f, bar.Group!.Alpha);
        Assert.Equal(0f, bar.DamageBar!.FillAmount);
        host.RunFor(2f);
        Assert.Equal(1f, bar.DamageBar.FillAmount, 4);
    }

    [Fact]
    public void Quick_hits_keep_the_trail_waiting_until_a_second_after_the_last()
    {
        var (host, target, bar) = Bed();
        // Hits at 0, 0.5, 1 and 1.5 seconds bring the health to 0.6. Without a restart of the wait
        // the trail would have moved by second 2; here it is still full at 2.45, which is 0.95
        // after the last hit.
        for (var i = 0; i < 4; i++)
        {
            target.Raise(0.9f - (i * 0.1f));
            host.RunFor(0.5f);
        }

        Assert.Equal(1f, bar.DamageBar!.FillAmount);
        host.RunFor(0.45f);
        Assert.Equal(1f, bar.DamageBar.FillAmount);
        host.RunFor(1f);
        Assert.Equal(0.6f, bar.DamageBar.FillAmount, 4);
    }

    [Fact]
    public void A_zero_fade_time_snaps_the_bar_out_even_while_play_is_frozen()
    {
        var (host, target, bar) = Bed();
        bar.FadeOutTime = 0f;
        // With a time scale of zero no game time passes, so a fade that relied on elapsed time
        // would never end. A fade time of 0 has to set the alpha directly.
        host.World.Time.TimeScale = 0f;
        target.Raise(0f);
        host.Step(2);
        Assert.Equal(0f, bar.Group!.Alpha);
    }

    [Fact]
    public void A_bar_without_a_damage_taker_logs_and_stays_passive()
    {
        using var log = Log.Capture();
        var host = new HeadlessHost();
        var unit = host.World.CreateObject("Rock");
        var bar = HealthBar.Create(unit);
        host.Step(3);
        // One entry after three steps: the missing damage taker is reported once, not every frame,
        // and without a hook error.
        Assert.Equal(["Cant find IDamageTaker on parent object"], log.Errors);
        Assert.Equal(0, host.World.HookErrorCount);
        Assert.Equal(1f, bar.Slider!.Value);
    }

    [Fact]
    public void Destroying_the_bar_unsubscribes_it()
    {
        var (host, target, bar) = Bed();
        Assert.Equal(1, target.Subscribers);
        // Only the bar is destroyed; the unit lives on. A handler left on its event would keep the
        // dead bar referenced and have it called on the next hit.
        bar.SceneObject.Destroy();
        host.Step();
        Assert.Equal(0, target.Subscribers);
    }

    [Fact]
    public void The_bar_is_drawn_on_a_world_canvas_above_its_unit()
    {
        var (host, _, bar) = Bed();
        host.World.CreateObject("Camera").AddComponent<Siegeward.Engine.Rendering.Camera>();
        // Set before the step, because the draw list read below comes from that frame.
        host.WantsDrawList = true;
        host.Step();
        var canvas = bar.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal(CanvasRenderMode.WorldSpace, canvas.RenderMode);
        var unitScreen = Siegeward.Engine.Rendering.Camera.Main(host.World)!.WorldToScreen(new Vector2(3, 0));
        // Screen y grows downwards, so a bottom edge with the smaller y lies above the unit.
        Assert.True(canvas.Rect.ScreenRect.Bottom < unitScreen.Y);
        Assert.Contains(host.World.DrawList.Commands.ToArray(), c => c.Color == UiStyle.Health);
    }
}
