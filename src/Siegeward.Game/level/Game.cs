using Siegeward.Engine.Audio;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Level;

/// <summary>
/// The level lifecycle: makes sure a level ends once, tells every level object about the end, pauses and
/// continuations, counts launches and fixes the frame rate. Lives across scene loads.
/// </summary>
public sealed class Game : Component
{
    private AudioClip? _victoryClip;
    private AudioClip? _defeatClip;

    public static Game? Instance => WorldServices.Of<Game>();

    /// <summary>Played when a level is won (set when the object is made).</summary>
    public AudioClip? VictoryClip
    {
        get => _victoryClip;
        set => _victoryClip = value;
    }

    /// <summary>Played when a level is lost (set when the object is made).</summary>
    public AudioClip? DefeatClip
    {
        get => _defeatClip;
        set => _defeatClip = value;
    }

    /// <summary>True from a level's end until it continues or the next scene has loaded.</summary>
    public bool IsLevelEnd { get; private set; }

    /// <summary>Launches of the game, this one included.</summary>
    public int CountLauchGame { get; set; }

    /// <summary>Raised once per level end with true when the player won.</summary>
    public event Action<bool>? OnLevelEnd;

    /// <summary>Raised when a pause panel or a tutorial opens (true) or closes (false).</summary>
    public event Action<bool>? OnLevelPause;

    /// <summary>Raised when a lost level goes on; subscribers add themselves to the list directly.</summary>
    public Action? OnLevelContinued { get; set; }

    /// <summary>Ends the level. A second end is ignored until the level continues or a scene loads, unless forced.</summary>
    public void LevelEnd(bool playerWin, bool forceEnd)
    {
        if (IsLevelEnd && !forceEnd)
        {
            return;
        }

        // Set first: the last enemies dying during a win, or a hit during a loss, end nothing twice.
        IsLevelEnd = true;

        var clip = playerWin ? _victoryClip : _defeatClip;
        if (clip != null)
        {
            AudioController.PlayClipAtPosition(clip, Transform.Position);
        }
        else
        {
            Log.Warning($"Game has no {(playerWin ? "victory" : "defeat")} clip; the level ends silently.");
        }

        OnLevelEnd?.Invoke(playerWin);
    }

    public void LevelPause(bool isPaused) => OnLevelPause?.Invoke(isPaused);

    /// <summary>Lets a lost level go on. The end flag drops after the event, so a subscriber ending the level again at once is ignored.</summary>
    public void ContinueLevel()
    {
        OnLevelContinued?.Invoke();
        IsLevelEnd = false;
    }

    protected override void OnCreate() => WorldServices.Claim(this);

    protected override void OnFirstFrame()
    {
        // A duplicate is removed only at the end of its frame; it must not count a launch meanwhile.
        if (WorldServices.For(World).Get<Game>() != this)
        {
            return;
        }

        Time.TargetFrameRate = 60;
        SceneLoader.OnSceneLoadComplete += ResetLevelEnd;

        var settings = World.Settings;
        CountLauchGame = settings.GetInt(SaveLoadSystem.CountLaunchGameKey, 0) + 1;
        settings.SetInt(SaveLoadSystem.CountLaunchGameKey, CountLauchGame);
    }

    protected override void OnDestroyed()
    {
        SceneLoader.OnSceneLoadComplete -= ResetLevelEnd;
        WorldServices.Release(this);
    }

    private void ResetLevelEnd() => IsLevelEnd = false;
}
