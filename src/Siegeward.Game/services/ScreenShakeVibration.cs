using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;

namespace Siegeward.Game.Services;

/// <summary>
/// Desktop stand-in for the vibration motor: a desktop has none, so each "on" pulse of a pattern becomes a
/// short shake of the main camera, as long as the pulse and stronger for longer pulses. Runs on real time,
/// as a motor would, and does nothing while <c>enabled</c> says vibration is switched off.
/// </summary>
public sealed class ScreenShakeVibration : IVibration, IWorldSystem
{
    /// <summary>Length of the single standard buzz.</summary>
    public const long DefaultMilliseconds = 400;

    /// <summary>Shake in world units for a pulse of <see cref="FullStrengthMilliseconds"/> or longer.</summary>
    public const float MaxAmplitude = 0.08f;

    public const long FullStrengthMilliseconds = 200;
    public const float ShakeFrequency = 30f;

    // Tiny entries with a repeat could otherwise start hundreds of pulses in one long frame.
    private const int MaxEntriesPerFrame = 256;

    private readonly World _world;
    private readonly Func<bool> _enabled;
    private long[] _pattern = [];
    private int _repeat = -1;
    private int _index;
    private double _entryElapsed;
    private bool _entryStarted;
    private long _startFrame = -1;
    private bool _announced;

    public ScreenShakeVibration(World world, Func<bool> enabled)
    {
        _world = world;
        _enabled = enabled;
        world.AddSystem(this);
    }

    /// <summary>Raised with the length in milliseconds as each pulse starts (and its shake with it).</summary>
    public event Action<long>? Pulse;

    /// <summary>A pattern is running (a repeating one until cancelled).</summary>
    public bool IsVibrating { get; private set; }

    public void Vibrate() => Vibrate([0, DefaultMilliseconds], -1);

    public void Vibrate(long[] pattern, int repeat)
    {
        if (!_enabled())
        {
            return;
        }

        Cancel();
        if (pattern == null || pattern.Length == 0)
        {
            return;
        }

        if (!_announced)
        {
            _announced = true;
            Log.Message("Vibration: no vibration motor on this desktop; shaking the view instead");
        }

        // Kept between calls: the weapon sends a pulse every few frames while it charges.
        if (_pattern.Length != pattern.Length)
        {
            _pattern = new long[pattern.Length];
        }

        var repeatLength = 0L;
        for (var i = 0; i < pattern.Length; i++)
        {
            // A negative time means nothing sensible; it counts as no time.
            _pattern[i] = Math.Max(0L, pattern[i]);
            if (repeat >= 0 && i >= repeat)
            {
                repeatLength += _pattern[i];
            }
        }

        _repeat = repeat;
        if (repeat < -1 || repeat >= pattern.Length)
        {
            Log.Warning($"Vibration: repeat index {repeat} is outside a pattern of {pattern.Length}; playing it once.");
            _repeat = -1;
        }
        else if (repeat >= 0 && repeatLength == 0)
        {
            // A loop of zero length would never let time pass.
            Log.Warning("Vibration: the repeated part of the pattern takes no time; playing it once.");
            _repeat = -1;
        }

        IsVibrating = true;
        _startFrame = _world.Time.FrameCount;

        // A pattern starting with no delay buzzes at once, not a frame later.
        Advance(0);
    }

    public void Cancel()
    {
        IsVibrating = false;
        _index = 0;
        _entryElapsed = 0;
        _entryStarted = false;
    }

    void IWorldSystem.OnFrame()
    {
        // Started during this frame: its time begins now, not at the start of the frame.
        if (!IsVibrating || _world.Time.FrameCount == _startFrame)
        {
            return;
        }

        Advance(_world.Time.UnscaledDeltaTime * 1000.0);
    }

    private void Advance(double milliseconds)
    {
        var entries = 0;
        while (IsVibrating && entries < MaxEntriesPerFrame)
        {
            var length = _pattern[_index];
            if (!_entryStarted)
            {
                _entryStarted = true;
                if ((_index & 1) == 1 && length > 0)
                {
                    StartPulse(length);
                }
            }

            var left = length - _entryElapsed;
            if (milliseconds < left)
            {
                _entryElapsed += milliseconds;
                return;
            }

            milliseconds -= left;
            entries++;
            _entryElapsed = 0;
            _entryStarted = false;
            _index++;
            if (_index < _pattern.Length)
            {
                continue;
            }

            if (_repeat < 0)
            {
                Cancel();
                return;
            }

            _index = _repeat;
        }
    }

    private void StartPulse(long milliseconds)
    {
        // Switched off while a pattern repeats: the pattern keeps its pace but stops shaking.
        if (!_enabled())
        {
            return;
        }

        var strength = Math.Clamp(milliseconds / (float)FullStrengthMilliseconds, 0.25f, 1f);
        CameraShake.For(_world)?.Shake(MaxAmplitude * strength, milliseconds / 1000f, ShakeFrequency, realTime: true);
        Pulse?.Invoke(milliseconds);
    }
}
