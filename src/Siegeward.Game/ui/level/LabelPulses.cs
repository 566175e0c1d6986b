using System.Numerics;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// Labels that swell and settle when their number changes (the tower's health, the level's progress): a there-and-back
/// scale over <see cref="Time"/> seconds each way, stepped by the owner once a frame. Pulses that overlap run side by
/// side, the later one written last, as routines started one after the other would; a pulse makes no object.
/// </summary>
internal sealed class LabelPulses(float time, Vector3 from, Vector3 to)
{
    private readonly List<Pulse> _running = [];

    public float Time { get; } = time;

    public int Count => _running.Count;

    /// <summary>Starts a pulse of <paramref name="label"/> in frame <paramref name="frame"/>: at its start scale now, moving from the next frame.</summary>
    public void Start(Label label, long frame)
    {
        Apply(label, 0f);
        _running.Add(new Pulse(label, 0f, false, frame));
    }

    /// <summary>One frame of every pulse begun before frame <paramref name="frame"/>, in the order they began.</summary>
    public void Step(long frame, float deltaTime)
    {
        var kept = 0;
        for (var i = 0; i < _running.Count; i++)
        {
            var p = _running[i];
            if (p.StartFrame != frame && !Advance(ref p, deltaTime))
            {
                continue;
            }

            _running[kept++] = p;
        }

        _running.RemoveRange(kept, _running.Count - kept);
    }

    public void Clear() => _running.Clear();

    // Out to the far scale while the time lasts, there exactly, back while it lasts, and exactly home; false when home.
    private bool Advance(ref Pulse p, float deltaTime)
    {
        if (Time <= 0f)
        {
            Apply(p.Label, 0f);
            return false;
        }

        if (!p.Back)
        {
            p.T += deltaTime;
            if (p.T < Time)
            {
                Apply(p.Label, p.T / Time);
                return true;
            }

            p.Back = true;
            p.T = Time;
            Apply(p.Label, 1f);
            return true;
        }

        p.T -= deltaTime;
        if (p.T > 0f)
        {
            Apply(p.Label, p.T / Time);
            return true;
        }

        Apply(p.Label, 0f);
        return false;
    }

    private void Apply(Label label, float k) => label.Transform.LocalScale = from + ((to - from) * k);

    private record struct Pulse(Label Label, float T, bool Back, long StartFrame);
}
