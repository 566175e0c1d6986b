using Siegeward.Engine.Input;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Hosting;

/// <summary>What runs a world: a window and a GPU on the desktop, nothing at all headless.</summary>
public interface IBackend
{
    /// <summary>The player closed the window.</summary>
    bool ShouldClose { get; }

    /// <summary>Fills the frame's input (edges already cleared by the loop).</summary>
    void PollInput(InputState input);

    /// <summary>False for hosts that draw nothing (tests): the draw list is then not built.</summary>
    bool WantsDrawList => true;

    /// <summary>Draws the world's <see cref="World.DrawList"/> as it stands after the frame.</summary>
    void Render(World world);
}

/// <summary>
/// One frame, the same headless and on the desktop:
/// input → fixed physics steps → pointer events → update, routines, delayed calls →
/// late update, end-of-frame routines → deferred destruction → scene swap → audio → render.
/// </summary>
public sealed class GameLoop
{
    private readonly IBackend _backend;
    private readonly GamepadKeys _padKeys = new();

    public GameLoop(World world, IBackend backend)
    {
        World = world;
        _backend = backend;
    }

    public World World { get; }

    /// <summary>Runs one frame that took <paramref name="realDelta"/> real seconds.</summary>
    public void Frame(float realDelta)
    {
        var world = World;
        world.MakeCurrent();
        var time = world.Time;
        time.BeginFrame(realDelta);

        world.Input.BeginFrame();
        _backend.PollInput(world.Input);
        _padKeys.Apply(world.Input, time.UnscaledDeltaTime);

        // Fixed steps in scaled time; none at time scale 0. Capped so a slow frame cannot snowball.
        time.Accumulator += time.DeltaTime;
        var steps = 0;
        while (time.Accumulator >= time.FixedDeltaTime && time.FixedDeltaTime > 0f)
        {
            if (steps >= time.StepsAllowedThisFrame)
            {
                time.Accumulator = 0f;
                break;
            }

            time.Accumulator -= time.FixedDeltaTime;
            time.FixedTime += time.FixedDeltaTime;
            world.PhysicsStep(time.FixedDeltaTime);
            steps++;
        }

        world.Pointer();
        world.Update();
        world.LateUpdate();
        world.FlushDestroyed();
        world.Scenes.Advance();
        world.Audio.Update(time.UnscaledDeltaTime);
        if (world.Settings.IsDirty)
        {
            world.Settings.SaveIfDue(time.RealTimeSinceStartup);
        }

        if (_backend.WantsDrawList)
        {
            world.BuildDrawList();
        }

        _backend.Render(world);
    }
}
