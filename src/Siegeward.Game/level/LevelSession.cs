using System.Collections;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Game.Enemies;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Level;

/// <summary>
/// One level in play, from the choice of the level to the save written after it: the power killed against the
/// level's reserve, the rewards of the dead, the win or the loss, the completion of the level and the opening of
/// the next, and the single credit of the rewards, written to the store at once. The HUD, the spawner and the end
/// screens show what it holds; none of them decides.
/// </summary>
public sealed class LevelSession
{
    /// <summary>Seconds of game time from a level's end to its end screen over frozen play (the HUD's default delay).</summary>
    public const float EndScreenDelay = 2f;

    private readonly World _world;
    private readonly HashSet<Enemy> _tracked = [];
    private Game? _game;
    private bool _playing;

    private LevelSession(World world, LevelConfig? level)
    {
        _world = world;
        Level = level;
        StartPower = level?.Difficulty.PowerReserve ?? 0;
    }

    /// <summary>The level being played: the stored level list's own record; null for a level scene opened without one.</summary>
    public LevelConfig? Level { get; }

    /// <summary>The level's power reserve when it started: killing this much wins.</summary>
    public int StartPower { get; }

    /// <summary>Power of the enemies killed so far.</summary>
    public int PowerKilled { get; private set; }

    /// <summary>Whole percent of the reserve killed, rounded up and capped at 100.</summary>
    public int Progress => ProgressPercent(PowerKilled, StartPower);

    /// <summary>The rewards of every enemy killed so far.</summary>
    public Rewards Rewards { get; private set; }

    public LevelOutcome Outcome { get; private set; }

    /// <summary>The rewards went into the save (once per session).</summary>
    public bool IsCredited { get; private set; }

    /// <summary>A scene or a fight took this session: a restart of the same level gets a fresh one.</summary>
    public bool IsTaken { get; private set; }

    /// <summary>Raised for every counted death, with its rewards and power, after the totals changed.</summary>
    public event Action<Rewards, int>? Killed;

    /// <summary>Raised once the win or the loss was recorded (and a win credited and written).</summary>
    public event Action<LevelOutcome>? Ended;

    /// <summary>The session of the running world; null before a level is chosen.</summary>
    public static LevelSession? Current => WorldServices.Of<LevelSession>();

    /// <summary>The session of <paramref name="world"/>; null before a level is chosen there.</summary>
    public static LevelSession? Of(World world) => WorldServices.For(world).Get<LevelSession>();

    /// <summary>Chooses <paramref name="level"/>: a fresh session, unless the one waiting for its scene has this level already.</summary>
    public static LevelSession? Choose(World world, LevelConfig? level)
    {
        var services = WorldServices.For(world);
        if (level == null)
        {
            services.Get<LevelSession>()?.Stop();
            services.Set<LevelSession>(null);
            return null;
        }

        if (services.Get<LevelSession>() is { } chosen && chosen.ServesFor(level))
        {
            return chosen;
        }

        services.Get<LevelSession>()?.Stop();
        var session = new LevelSession(world, level);
        services.Set(session);
        return session;
    }

    /// <summary>
    /// The session a level scene or fight plays: the one chosen for <paramref name="level"/> (or for whatever was
    /// chosen when no level is given), or a fresh one when that was played already (a restart). It now follows
    /// the level's end.
    /// </summary>
    public static LevelSession Take(World world, LevelConfig? level = null)
    {
        var chosen = Of(world);
        level ??= chosen?.Level;
        var session = chosen != null && chosen.ServesFor(level) ? chosen : null;
        if (session == null)
        {
            chosen?.Stop();
            session = new LevelSession(world, level);
            WorldServices.For(world).Set(session);
        }

        session.Start();
        return session;
    }

    /// <summary>
    /// Progress in whole percent, rounded up and capped at 100. Worked out in whole numbers: float division
    /// turned 3 of 10 into 31 % and could round a level to 100 % before its reserve was dead.
    /// </summary>
    public static int ProgressPercent(int levelProgress, int startLevelPower)
    {
        if (startLevelPower <= 0)
        {
            return 100;
        }

        var percent = ((100L * levelProgress) + startLevelPower - 1) / startLevelPower;
        return (int)Math.Clamp(percent, 0L, 100L);
    }

    /// <summary>Counts <paramref name="enemy"/>'s death when it comes; an enemy is counted once however often it is handed in.</summary>
    public void Track(Enemy enemy)
    {
        if (_tracked.Add(enemy))
        {
            enemy.OnDead += OnEnemyDied;
        }
    }

    /// <summary>A dead enemy's power and rewards; at 100 % the level is won.</summary>
    public void OnEnemyDied(Rewards rewards, int power)
    {
        PowerKilled += power;
        Rewards += rewards;
        Killed?.Invoke(rewards, power);
        if (Progress >= 100)
        {
            DeclareWin();
        }
    }

    // Still the session of this level: waiting for its scene, or in play.
    private bool ServesFor(LevelConfig? level) => Level == level && (!IsTaken || _playing);

    private void Start()
    {
        IsTaken = true;
        if (_playing)
        {
            return;
        }

        _playing = true;
        _game = WorldServices.For(_world).Get<Game>();
        if (_game != null)
        {
            _game.OnLevelEnd += OnLevelEnd;
            _game.OnLevelContinued += OnLevelContinued;
        }

        // The level's end is followed only while its scene lives.
        _world.Scenes.LoadStarting += OnLoadStarting;
    }

    private void Stop()
    {
        if (!_playing)
        {
            return;
        }

        // A win left before its screen came up is still paid.
        Credit();
        _playing = false;
        _world.Scenes.LoadStarting -= OnLoadStarting;
        if (_game != null)
        {
            _game.OnLevelEnd -= OnLevelEnd;
            _game.OnLevelContinued -= OnLevelContinued;
            _game = null;
        }

        foreach (var enemy in _tracked)
        {
            enemy.OnDead -= OnEnemyDied;
        }

        _tracked.Clear();
    }

    private void OnLoadStarting(int buildIndex) => Stop();

    private void DeclareWin()
    {
        if (_playing)
        {
            _game?.LevelEnd(true, false);
        }
    }

    private void OnLevelEnd(bool victory)
    {
        Outcome = victory ? LevelOutcome.Won : LevelOutcome.Lost;
        if (victory)
        {
            CompleteLevel();
            _game?.StartRoutine(CreditAtEndOfFrame());
        }

        Ended?.Invoke(Outcome);
    }

    private void OnLevelContinued()
    {
        Outcome = LevelOutcome.Playing;
        if (Progress >= 100 && _game != null)
        {
            // The end flag drops only after the continue's listeners ran; a frame later the win goes through.
            _game.StartRoutine(WinNextFrame());
        }
    }

    private IEnumerator WinNextFrame()
    {
        yield return Wait.NextFrame;
        DeclareWin();
    }

    // Paid and written in the frame the level is won, once the win's sweep of the living has paid too:
    // a quit before the win screen comes up loses nothing.
    private IEnumerator CreditAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        Credit();
    }

    private void CompleteLevel()
    {
        var level = Level;
        if (level == null)
        {
            return;
        }

        if (level.Status != LevelStatus.Completed)
        {
            DailyQuestsHandler.Instance?.LevelComplete();
        }

        level.Status = LevelStatus.Completed;
        var next = Save()?.Data?.Game.GetNextLevel();
        if (next != null && next.Status == LevelStatus.Closed)
        {
            next.Status = LevelStatus.Opened;
        }

        // The statuses are fields of the stored records, which announce nothing: ask for the write here.
        Save()?.Save();
    }

    /// <summary>
    /// Pays a won level's rewards into the save and writes the store at once; once per session, whoever asks
    /// first (the win screen as it comes up, or the session itself when the end delay has run). Nothing before a win.
    /// </summary>
    public void Credit()
    {
        // A second win of the same level would pay twice.
        if (Outcome != LevelOutcome.Won || IsCredited)
        {
            return;
        }

        var system = Save();
        if (system?.Data is not { } data)
        {
            Log.Warning("The level was won with no save loaded; its rewards go nowhere.");
            return;
        }

        IsCredited = true;
        var game = data.Game;
        game.Coins.Value += Rewards.Gold;
        var list = game.Resources.Value.ToList();
        foreach (var r in Rewards.Resources ?? [])
        {
            var at = list.FindIndex(s => s.Type == r.Type);
            if (at >= 0)
            {
                list[at] = new Resource(r.Type, list[at].Count + r.Count);
            }
            else
            {
                // A save without that resource's slot still gets what was won.
                list.Add(r);
            }
        }

        // One store: one write request and one change notice.
        game.Resources.Value = [.. list];

        // The end screen freezes play: what was won goes to disk now, not after a hold that waits on game time.
        system.SaveData();
        _world.Settings.Save();
    }

    private SaveLoadSystem? Save() => WorldServices.For(_world).Get<SaveLoadSystem>();
}

/// <summary>Where a level in play stands.</summary>
public enum LevelOutcome
{
    Playing,
    Won,
    Lost,
}
