namespace Siegeward.Engine.Timing;

/// <summary>Something a routine can yield to wait on. <c>null</c> waits one frame.</summary>
public abstract class WaitInstruction
{
    /// <summary>
    /// <paramref name="startGame"/> and <paramref name="startReal"/> are the clocks when the routine yielded this;
    /// they live in the routine, so one cached instruction can be yielded by many routines at once.
    /// </summary>
    internal abstract bool KeepWaiting(GameTime time, float startGame, float startReal);
}

public static class Wait
{
    /// <summary>Resume in the next frame's update (same as yielding null).</summary>
    public static readonly WaitInstruction NextFrame = new NextFrameWait();

    /// <summary>Resume after this frame's late update, before deferred destruction.</summary>
    public static readonly WaitInstruction EndOfFrame = new EndOfFrameWait();

    /// <summary>Wait in game time: stands still while the time scale is 0.</summary>
    public static WaitInstruction Seconds(float seconds) => new WaitSeconds(seconds);

    /// <summary>Wait in real time: runs on while the game is paused.</summary>
    public static WaitInstruction RealSeconds(float seconds) => new WaitRealSeconds(seconds);

    public static WaitInstruction Until(Func<bool> condition) => new WaitUntil(condition);

    private sealed class NextFrameWait : WaitInstruction
    {
        internal override bool KeepWaiting(GameTime time, float startGame, float startReal) => false;
    }

    internal sealed class EndOfFrameWait : WaitInstruction
    {
        internal override bool KeepWaiting(GameTime time, float startGame, float startReal) => false;
    }

    private sealed class WaitUntil(Func<bool> condition) : WaitInstruction
    {
        internal override bool KeepWaiting(GameTime time, float startGame, float startReal) => !condition();
    }
}

public sealed class WaitSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;

    internal override bool KeepWaiting(GameTime time, float startGame, float startReal) => time.Time < startGame + Seconds;
}

public sealed class WaitRealSeconds(float seconds) : WaitInstruction
{
    public float Seconds { get; } = seconds;

    internal override bool KeepWaiting(GameTime time, float startGame, float startReal) => time.RealTimeSinceStartup < startReal + Seconds;
}
