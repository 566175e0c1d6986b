using System.Diagnostics;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Bench;

/// <summary>
/// Marks the ends of the frame's phases: it runs last in the fixed step, pointer, update and late update,
/// and first in the draw, so each phase's allocations and time fall between two marks.
/// </summary>
internal sealed class PhaseProbe : IWorldSystem
{
    public const int Count = 6;

    public static readonly string[] Names = ["input + physics", "pointer", "update", "routines + late", "flush + audio", "draw list"];

    private readonly long[] _bytes = new long[Count + 1];
    private readonly long[] _ticks = new long[Count + 1];
    private bool _drew;

    public int Order => int.MaxValue;

    public int PointerOrder => int.MaxValue;

    public int DrawOrder => int.MinValue;

    public void BeginFrame()
    {
        var b = GC.GetAllocatedBytesForCurrentThread();
        var t = Stopwatch.GetTimestamp();
        Array.Fill(_bytes, b);
        Array.Fill(_ticks, t);
        _drew = false;
    }

    public void EndFrame() => Mark(Count);

    public void OnFixedStep(float dt) => Mark(1);

    public void OnPointer(InputState input) => Mark(2);

    public void OnFrame() => Mark(3);

    public void OnLateFrame() => Mark(4);

    public void OnDraw(DrawList list)
    {
        Mark(5);
        _drew = true;
    }

    /// <summary>Adds this frame's phases to the sums; gives the frame's bytes.</summary>
    public long AddTo(long[] bytes, long[] ticks)
    {
        // With no draw list the draw mark never comes: that phase is then empty.
        if (!_drew)
        {
            _bytes[5] = _bytes[Count];
            _ticks[5] = _ticks[Count];
        }

        // A phase that did not run (no fixed step this frame) starts and ends at the mark before it.
        for (var i = 1; i <= Count; i++)
        {
            if (_bytes[i] < _bytes[i - 1])
            {
                _bytes[i] = _bytes[i - 1];
                _ticks[i] = _ticks[i - 1];
            }

            bytes[i - 1] += _bytes[i] - _bytes[i - 1];
            ticks[i - 1] += _ticks[i] - _ticks[i - 1];
        }

        bytes[Count] += _bytes[Count] - _bytes[0];
        ticks[Count] += _ticks[Count] - _ticks[0];
        return _bytes[Count] - _bytes[0];
    }

    private void Mark(int at)
    {
        _bytes[at] = GC.GetAllocatedBytesForCurrentThread();
        _ticks[at] = Stopwatch.GetTimestamp();

    }
}
