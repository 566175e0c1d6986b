using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Timing;

/// <summary>Delayed calls by name in game time, cancellable by name ("SelfDestroy", "Move", ...).</summary>
public sealed class Invoker
{
    private readonly World _world;
    private readonly List<Entry> _entries = [];
    private readonly List<Entry> _due = [];

    // Ended calls are kept for the next ones: a fight asks for a timer with every shot and every sound.
    private readonly Stack<Entry> _spare = new();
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

        var entry = _spare.Count > 0 ? _spare.Pop() : new Entry();
        entry.Set(owner, name, action, _world.Time.Time + MathF.Max(0f, delay), repeatRate, _sequence++);
        _entries.Add(entry);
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

        // In place, keeping the order; the ended ones go back to the spares (none of them is in use any more:
        // the due list is made again before its next use).
        var kept = 0;
        for (var i = 0; i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled)
            {
                e.Set(null!, null!, null!, 0f, 0f, 0);
                _spare.Push(e);
                continue;
            }

            _entries[kept++] = e;
        }

        _entries.RemoveRange(kept, _entries.Count - kept);
        _due.Clear();
    }

    private sealed class Entry
    {
        public long Sequence { get; private set; }

        public Component Owner { get; private set; } = null!;

        public string Name { get; private set; } = null!;

        public Action Action { get; private set; } = null!;

        public float DueAt { get; set; }

        public float RepeatRate { get; private set; }

        public bool Cancelled { get; set; }

        public void Set(Component owner, string name, Action action, float dueAt, float repeatRate, long sequence)
        {
            Owner = owner;
            Name = name;
            Action = action;
            DueAt = dueAt;
            RepeatRate = repeatRate;
            Sequence = sequence;
            Cancelled = false;
        }
    }
}
