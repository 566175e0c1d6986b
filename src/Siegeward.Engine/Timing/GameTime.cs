namespace Siegeward.Engine.Timing;

/// <summary>The clocks of one world: scaled game time, real time and the fixed physics step.</summary>
public sealed class GameTime
{
    public const float MaxSpeedFactor = 8f;

    private float _timeScale = 1f;
    private float _speedFactor = 1f;

    /// <summary>Scaled seconds of the current frame (0 while paused).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, unaffected by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Seconds of one physics step in game time.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 50f;

    /// <summary>Scaled seconds since the world started.</summary>
    public float Time { get; private set; }

    /// <summary>Real seconds since the world started.</summary>
    public float RealTimeSinceStartup { get; private set; }

    /// <summary>Scaled game time at the last physics step (what physics code reads as "now").</summary>
    public float FixedTime { get; internal set; }

    /// <summary>Frames since the world started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Global game speed: 0 freezes play, 1 is normal.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value > 0f ? value : 0f;
    }

    /// <summary>
    /// The player's chosen play speed (×1, ×2, ×4), on top of <see cref="TimeScale"/>: pausing sets the
    /// scale to 0 and resuming back to 1 without forgetting the speed. Kept between 1 and <see cref="MaxSpeedFactor"/>.
    /// </summary>
    public float SpeedFactor
    {
        get => _speedFactor;
        set => _speedFactor = float.IsFinite(value) ? Math.Clamp(value, 1f, MaxSpeedFactor) : 1f;
    }

    /// <summary>
    /// The cap on physics steps this frame: at ×4 a frame holds four times the game time, so four times the
    /// steps, and the cap still stops a stall from snowballing.
    /// </summary>
    public int StepsAllowedThisFrame => MaxStepsPerFrame * (int)MathF.Ceiling(_speedFactor);

    /// <summary>Frames per second the host aims for; 0 or less means as fast as the display allows.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>
    /// The longest real frame we accept. After a stall or a minimised window the game
    /// moves on by this much instead of jumping ahead (and tunnelling arrows through zombies).
    /// </summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>The most physics steps run in one frame; beyond it physics falls behind rather than spiralling.</summary>
    public int MaxStepsPerFrame { get; set; } = 5;

    internal float Accumulator { get; set; }

    internal void BeginFrame(float realDelta)
    {
        if (!float.IsFinite(realDelta) || realDelta < 0f)
        {
            realDelta = 0f;
        }

        realDelta = MathF.Min(realDelta, MaximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale * _speedFactor;
        RealTimeSinceStartup += realDelta;
        Time += DeltaTime;
    }
}
