using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game.Enemies;

/// <summary>
/// The giant skull of a haunted level: takes each new enemy from the spawner, hands it to its bony hand to
/// carry in, laughs as it does, and laughs long when the level is won.
/// </summary>
public sealed class Skull : Component
{
    private int _spawnParamId;
    private int _victoryParamId;
    private Level.Game? _game;

    public SkullHand? Hand { get; set; }

    public AudioClip? LaughClip { get; set; }

    public AudioClip? WhooshClip { get; set; }

    public bool Victorious { get; private set; }

    private Animator? Animator => GetComponent<Animator>();

    public void SetEnemy(Enemy enemy)
    {
        enemy.Grab();

        // Out of sight until the hand picks it up.
        enemy.Transform.Position = new System.Numerics.Vector3(100f, 100f, 100f);
        Hand?.SetEnemy(enemy);
        Hand?.GetComponent<Animator>()?.SetTrigger(_spawnParamId);
        Animator?.SetTrigger(_spawnParamId);
        Play(LaughClip);
        Play(WhooshClip);
    }

    protected override void OnCreate()
    {
        _spawnParamId = Animator.StringToHash("spawn");
        _victoryParamId = Animator.StringToHash("victory");
    }

    protected override void OnEnabled() => Hand?.SceneObject.SetActive(true);

    protected override void OnDisabled()
    {
        if (Hand != null && Hand.IsAlive)
        {
            Hand.SceneObject.SetActive(false);
        }
    }

    protected override void OnFirstFrame()
    {
        _game = Level.Game.Instance;
        if (_game != null)
        {
            _game.OnLevelEnd += OnLevelEnd;
        }
    }

    protected override void OnDestroyed()
    {
        if (_game != null)
        {
            _game.OnLevelEnd -= OnLevelEnd;
        }
    }

    private void OnLevelEnd(bool victory)
    {
        if (!victory)
        {
            return;
        }

        Victorious = true;
        Animator?.SetTrigger(_victoryParamId);
        Play(LaughClip);
    }

    private void Play(AudioClip? clip)
    {
        if (clip != null)
        {
            AudioController.PlayClipAtPosition(clip, Transform.Position);
        }
    }
}
