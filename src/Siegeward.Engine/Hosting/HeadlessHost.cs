using Siegeward.Engine.Input;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Storage;

namespace Siegeward.Engine.Hosting;

/// <summary>
/// Runs a world with no window: fixed real delta per frame, seeded random, fake clock, in-memory settings
/// unless told otherwise. Tests and the balance simulator play real frames through it.
/// </summary>
public sealed class HeadlessHost : IBackend
{
    private readonly Queue<Action<InputState>> _inputScript = new();

    public HeadlessHost(int seed = 1, float frameDelta = 1f / 60f, SettingsStore? settings = null, string? dataFolder = null, FakeClock? clock = null)
    {
        Clock = clock ?? new FakeClock();
        Random = new SeededRandom(seed);
        World = new World(new WorldOptions
        {
            Random = Random,
            Clock = Clock,
            Settings = settings ?? SettingsStore.InMemory(),
            DataFolder = dataFolder,
        });
        World.Scenes.LoadFrames = 1;
        FrameDelta = frameDelta;
        Loop = new GameLoop(World, this);
    }

    public World World { get; }

    public GameLoop Loop { get; }

    public FakeClock Clock { get; }

    public SeededRandom Random { get; }

    public float FrameDelta { get; set; }

    public bool ShouldClose => false;

    /// <summary>Build the draw list each frame (tests of what is drawn turn this on).</summary>
    public bool WantsDrawList { get; set; }

    /// <summary>Input to apply on the next frame; call again for the frame after.</summary>
    public void OnNextFrame(Action<InputState> input) => _inputScript.Enqueue(input);

    /// <summary>Holds or releases a key from the next frame on.</summary>
    public void Key(Key key, bool down) => OnNextFrame(i => i.SetKey(key, down));

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Loop.Frame(FrameDelta);
            Clock.Advance(TimeSpan.FromSeconds(FrameDelta));
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(float seconds) => Step((int)MathF.Ceiling(seconds / FrameDelta));

    /// <summary>Runs frames until the condition holds; returns false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 60)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Step();
        }

        return condition();
    }

    public void PollInput(InputState input)
    {
        if (_inputScript.Count > 0)
        {
            _inputScript.Dequeue()(input);
        }
    }

    public void Render(World world)
    {
    }
}
