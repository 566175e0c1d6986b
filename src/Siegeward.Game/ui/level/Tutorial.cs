using Siegeward.Engine.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// The one-time hints: shows the pages of a kind the player has not completed, and owns the freeze they put
/// on the level, so the time scale in force before the first hint comes back only when the last one goes.
/// Kept across scene loads; a later duplicate removes itself.
/// </summary>
public sealed class Tutorial : Component
{
    private readonly List<TutorialUI> _onScreen = [];
    private float _timeScaleBefore = 1f;

    /// <summary>The live tutorial of the running world.</summary>
    public static Tutorial? Singleton => WorldServices.Of<Tutorial>();

    /// <summary>The pages, in the order a request shows them.</summary>
    public List<TutorialUI> Tutorials { get; init; } = [];

    /// <summary>Hints on screen now.</summary>
    public int ShownCount => _onScreen.Count;

    public static Tutorial? Of(World world) => WorldServices.For(world).Get<Tutorial>();

    /// <summary>True when the hint of <paramref name="type"/> was completed (its key is 1).</summary>
    public static bool IsDone(World world, TutorialType type) => world.Settings.GetInt(type.ToString(), 0) != 0;

    /// <summary>Shows every page of <paramref name="type"/>, unless that hint was completed already.</summary>
    public void ShowTutorial(TutorialType type)
    {
        if (IsDone(World, type))
        {
            return;
        }

        foreach (var page in Tutorials)
        {
            if (page.Type == type)
            {
                page.SceneObject.SetActive(true);
                page.Show();
            }
        }
    }

    /// <summary>A page comes on screen: the first one freezes the level and remembers the time scale it found.</summary>
    internal void Shown(TutorialUI page)
    {
        if (_onScreen.Count == 0)
        {
            _timeScaleBefore = Time.TimeScale;
            Siegeward.Game.Level.Game.Instance?.LevelPause(true);
        }

        if (!_onScreen.Contains(page))
        {
            _onScreen.Add(page);
        }

        Time.TimeScale = 0f;
    }

    /// <summary>
    /// A page goes. Only when none is left does time run again, at the scale found before the first; play is
    /// unpaused only if it was running then (a pause panel under the hints keeps its own freeze).
    /// </summary>
    internal void Hidden(TutorialUI page)
    {
        if (!_onScreen.Remove(page) || _onScreen.Count > 0)
        {
            return;
        }

        Time.TimeScale = _timeScaleBefore;
        if (_timeScaleBefore > 0f)
        {
            Siegeward.Game.Level.Game.Instance?.LevelPause(false);
        }
    }

    protected override void OnCreate()
    {
        if (WorldServices.Claim(this))
        {
            Siegeward.Game.Level.SceneLoader.OnSceneLoadComplete += DropPages;
        }
    }

    // Enter completes the hint on top, for a player at the keyboard.
    protected override void OnFrame()
    {
        if (_onScreen.Count > 0 && World.Input.WasKeyPressed(Engine.Input.Key.Enter) && !Engine.Ui.UiSystem.For(World).KeyHandled)
        {
            _onScreen[^1].IsDone();
        }
    }

    protected override void OnDestroyed()
    {
        if (WorldServices.Holds(this))
        {
            Siegeward.Game.Level.SceneLoader.OnSceneLoadComplete -= DropPages;
            WorldServices.Release(this);
        }
    }

    // A scene left with a hint up drops it: the hint stays not done, and the new scene starts unfrozen.
    private void DropPages()
    {
        _onScreen.Clear();
        foreach (var page in Tutorials)
        {
            page.Drop();
        }
    }
}
