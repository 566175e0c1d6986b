using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Timing;

/// <summary>Delayed calls by name in game time, cancellable by name ("SelfDestroy", "Move", ...).</summary>
public sealed class Invoker
{
    private readonly World _world;
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];
    private long _sequence;

    internal Invoker(World world)
    {
        _world = world;
    }

    public void Invoke(Component owner, string name, Action action, float delay, float repeatRate = 0f)
    {
        // A NaN delay would never come due and never be cleaned up: run it at once instead.
        if (float.IsNaN(delay))
        {
            delay = 0f;
        }

        if (!float.IsFinite(repeatRate) || repeatRate < 0f)
        {
            repeatRate = 0f;
        }

        _entries.Add(new Entry(owner, name, action, _world.Time.Time + MathF.Max(0f, delay), repeatRate, _sequence++));
    }

    public void Cancel(Component owner, string name)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner && e.Name == name)
            {
                e.Cancelled = true;
            }
        }
    }

    public void CancelAll(Component owner)
    {
        foreach (var e in _entries)
        {
            if (e.Owner == owner)
            {
                e.Cancelled = true;
            }
        }
    }

    public bool IsInvoking(Component owner, string name) =>
        _entries.Exists(e => !e.Cancelled && e.Owner == owner && e.Name == name);

    internal void RunDue()
    {
        var now = _world.Time.Time;
        _due.Clear();
        foreach (var e in _entries)
        {
            if (!e.Cancelled && e.DueAt <= now)
            {
                _due.Add(e);
            }
        }

        // Earliest first, then in the order they were asked for.
        _due.Sort(static (a, b) => a.DueAt != b.DueAt ? a.DueAt.CompareTo(b.DueAt) : a.Sequence.CompareTo(b.Sequence));
        foreach (var e in _due)
        {
            if (e.Cancelled)
            {
                continue;
            }

            if (!e.Owner.IsAlive)
            {
                e.Cancelled = true;
                continue;
            }

            if (e.RepeatRate > 0f)
            {
                e.DueAt += e.RepeatRate;
            }
            else
            {
                e.Cancelled = true;
            }

            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Services.Log.Error($"Delayed call \"{e.Name}\" of {e.Owner.GetType().Name} failed: {ex}");
            }
        }

        _entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(Component owner, string name, Action action, float dueAt, float repeatRate, long sequence)
    {
        public long Sequence { get; } = sequence;

        public Component Owner { get; } = owner;

        public string Name { get; } = name;

        public Action Action { get; } = action;

        public float DueAt { get; set; } = dueAt;

        public float RepeatRate { get; } = repeatRate;

        public bool Cancelled { get; set; }
    }
}
