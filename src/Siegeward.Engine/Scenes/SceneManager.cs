namespace Siegeward.Engine.Scenes;

/// <summary>A loaded scene: its build index and name. Its objects are the world's non-persistent objects.</summary>
public sealed record SceneInfo(int BuildIndex, string Name);

/// <summary>Progress of an asynchronous scene load.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int buildIndex)
    {
        BuildIndex = buildIndex;
    }

    public int BuildIndex { get; }

    /// <summary>0 to 1; reaches 1 when the new scene is built.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; internal set; }

    /// <summary>Raised once, after the new scene's objects exist (before their first frame).</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal int FramesLeft { get; set; }

    // Asked for with LoadScene: swapped at once, never held.
    internal bool Now { get; set; }

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>Scenes by build index, loaded over a few frames so a loading screen can show.</summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<int, (string Name, Action<World> Build)> _scenes = [];
    private SceneLoadOperation? _pending;

    internal SceneManager(World world)
    {
        _world = world;
    }

    public SceneInfo? ActiveScene { get; private set; }

    /// <summary>Frames a load takes before the swap; gives the loading screen time to appear.</summary>
    public int LoadFrames { get; set; } = 3;

    public bool IsLoading => _pending != null;

    /// <summary>
    /// Asked before a load's swap, once its frames are over: while it says no, the load waits and the loading screen
    /// stays (the host's art still being made on worker threads). A load asked for with <see cref="LoadScene"/> does
    /// not wait.
    /// </summary>
    public Func<bool>? ReadyToSwap { get; set; }

    /// <summary>Raised when a load is asked for, before anything is torn down (flush pending saves here).</summary>
    public event Action<int>? LoadStarting;

    /// <summary>Raised after every scene swap, with the new scene.</summary>
    public event Action<SceneInfo>? SceneLoaded;

    public void Register(int buildIndex, string name, Action<World> build) => _scenes[buildIndex] = (name, build);

    public bool HasScene(int buildIndex) => _scenes.ContainsKey(buildIndex);

    /// <summary>Starts loading the scene; the current one is replaced when the load completes.</summary>
    public SceneLoadOperation LoadSceneAsync(int buildIndex)
    {
        if (!_scenes.ContainsKey(buildIndex))
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No scene with build index {buildIndex}.");
        }

        LoadStarting?.Invoke(buildIndex);

        // A second request replaces the first: the last choice of the player wins.
        _pending = new SceneLoadOperation(buildIndex) { FramesLeft = Math.Max(0, LoadFrames) };
        return _pending;
    }

    /// <summary>Replaces the current scene now (start-up, tests).</summary>
    public void LoadScene(int buildIndex)
    {
        var op = LoadSceneAsync(buildIndex);
        op.FramesLeft = 0;
        op.Now = true;
        Advance();
    }

    /// <summary>Called by the game loop at the end of each frame.</summary>
    internal void Advance()
    {
        var op = _pending;
        if (op == null)
        {
            return;
        }

        if (op.FramesLeft > 0)
        {
            op.FramesLeft--;
            op.Progress = MathF.Min(0.9f, op.Progress + (0.9f / Math.Max(1, LoadFrames)));
            return;
        }

        if (!op.Now && ReadyToSwap != null && !ReadyToSwap())
        {
            return;
        }

        _pending = null;
        var (name, build) = _scenes[op.BuildIndex];
        _world.DestroyAllExceptPersistent();
        ActiveScene = new SceneInfo(op.BuildIndex, name);
        build(_world);
        op.Progress = 1f;
        op.IsDone = true;
        op.RaiseCompleted();
        SceneLoaded?.Invoke(ActiveScene);
    }
}
