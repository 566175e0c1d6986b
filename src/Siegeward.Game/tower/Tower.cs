/*
 * Runs the player's tower from setup to defeat. Init takes the stats, binds the rig, places the
 * parts on its bones and creates the weapon as a child. A lever click goes to OpenGate, which only
 * starts the animation; the animation's event then calls GateOpened to create the defensive unit,
 * and the gate closes when that unit leaves the tower's trigger. Blows pass through TakeDamage,
 * which reports the new total and ends the level at zero. Subscriptions made in Init and on the
 * first frame are undone in OnDestroyed.
 */
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Services;

namespace Siegeward.Game.Tower;

/// <summary>
/// The player's building: carries the weapon, the defender's standing point, the gate with its lever and the
/// health. Enemies that strike it die from the blow; at zero health the level is lost.
/// </summary>
public sealed class Tower : Component
{
    public const int KillBlow = int.MaxValue;
    /// <summary>
    /// Must match the event name in the gate's opening animation, or GateOpened is not called and
    /// no unit appears.
    /// </summary>
    public const string GateOpenedEvent = "GateOpened";

    private DefensiveWeaponConfig? _defensiveWeaponConfig;
    /// <summary>
    /// Set by OpenGate and never cleared, so one tower opens its gate at most once.
    /// </summary>
    private bool _defensiveWeaponActivated;
    /// <summary>
    /// Basic health as Init received it, without the extra health; RestoreHealth refills to this.
    /// </summary>
    private int _maxHealth;
    private TowerStats _stats;
    private int _openParamId;
    private int _closeParamId;
    private int _takeDamageParamId;
    private int _aimParamId;
    private bool _gamePaused;
    private Weapon? _weapon;
    /// <summary>
    /// Kept from the first frame so that OnDestroyed unsubscribes from the same game it subscribed
    /// to, even if the static instance has changed.
    /// </summary>
    private Level.Game? _game;

    /// <summary>Raised with the total health after each hit and after a restore.</summary>
    public event Action<int>? OnTakeDamage;

    public SceneObject? DefenderPoint { get; set; }

    public SceneObject? DefensiveWeaponSpawnPoint { get; set; }

    public LeverArm? Lever { get; set; }

    /// <summary>Template of the siege weapon.</summary>
    public string WeaponPrefab { get; set; } = "Weapon";

    /// <summary>Where the weapon sits on the tower, from the tower's foot.</summary>
    public Vector2 WeaponOffset { get; set; } = new(0.2f, 3.3f);

    /// <summary>Layers of defensive-weapon colliders (the gate closes behind them).</summary>
    public int DefensiveWeaponLayer { get; set; } = GameLayers.Mask(GameLayers.DefensiveWeapon);

    public AudioClip? LeverClip { get; set; }

    public AudioClip? GateOpenClip { get; set; }

    public AudioClip? TakeDamageClip { get; set; }

    /// <summary>Finds the rig a config names; set by the template.</summary>
    public Func<string, RigAsset>? Rigs { get; set; }

    public Weapon? Weapon => _weapon;

    /// <summary>A copy of the live stats; <c>Health</c> is the current total.</summary>
    public TowerStats Stats => _stats;

    public int Health => _stats.Health;

    public bool DefensiveWeaponActivated => _defensiveWeaponActivated;

    private Skeleton? Skeleton => GetComponent<Skeleton>();

    private Animator? Animator => GetComponent<Animator>();

    public void Init(TowerConfig config, TowerData data, bool inMenu)
    {
        _defensiveWeaponConfig = config.DefensiveWeaponConfig;
        _stats = data.Stats;
        _maxHealth = _stats.BasicHealth;
        // Bound before the bone lookups below, which read the skeleton.
        RigBinding.Bind(SceneObject, Rigs, config.Skeleton);

        if (inMenu && Lever != null)
        {
            Lever.ButtonEnabled = false;
        }

        // The drawn tower says where its parts go; without those bones the template's places stand.
        PlaceAt(DefenderPoint, "defender_point");
        PlaceAt(DefensiveWeaponSpawnPoint, "spawn_point");
        PlaceAt(Lever?.SceneObject, "lever_point");
        // The bone decides the mount if the rig has one; otherwise the offset does, so a tower at
        // the origin gets its weapon at (0.2, 3.3, -0.01). Either way its depth is 0.01 below the
        // tower's own.
        var mount = Skeleton?.FindBone("weapon_point");
        var at = mount != null
            ? new Vector3(mount.WorldPosition, Transform.Position.Z - 0.01f)
            : Transform.Position + new Vector3(WeaponOffset, -0.01f);
        var obj = World.Templates.Create(WeaponPrefab, at, SceneObject);
        obj.Transform.Position = at;
        obj.Transform.Rotation = 0f;
        _weapon = obj.GetComponent<Weapon>() ?? throw new InvalidOperationException($"Template \"{WeaponPrefab}\" has no Weapon.");
        _weapon.Init(config.WeaponConfig, inMenu);
        _weapon.OnAimStart += OnAimStart;
        _weapon.EventOnAimEnd.Add(OnAimEnd);
    }

    /// <summary>A blow of <paramref name="damage"/>; an attacker that is given dies from it.</summary>
    public void TakeDamage(IDamageTaker? attacker, int damage)
    {
        Play(TakeDamageClip);
        // The loss comes first, so listeners and the defeat check see the same reduced total. The
        // attacker is struck last, and is null when a blast rather than a unit did the damage.
        _stats.LoseHealth(damage);
        var total = _stats.Health;
        OnTakeDamage?.Invoke(total);
        if (total <= 0)
        {
            Level.Game.Instance?.LevelEnd(false, false);
        }

        Animator?.SetTrigger(_takeDamageParamId);
        attacker?.TakeDamage(KillBlow);
    }

    /// <summary>Animation event: the gate is open, the defensive weapon walks out.</summary>
    public void GateOpened()
    {
        var config = _defensiveWeaponConfig;
        if (config == null)
        {
            return;
        }

        if (!World.Templates.Has(config.Prefab))
        {
            Log.Warning($"No defensive weapon template \"{config.Prefab}\" yet; the gate opens on nothing.");
            return;
        }

        // Without a spawn point the unit starts at the tower's own position. Init multiplies its
        // configured health by the ability level: 50 at level 3 gives 150.
        var at = DefensiveWeaponSpawnPoint?.Transform.Position ?? Transform.Position;
        var obj = World.Templates.Create(config.Prefab, at);
        obj.GetComponent<DefensiveWeapon>()?.Init(config, _stats.AbilityLevel);
    }

    /// <summary>A press on the lever.</summary>
    public void OpenGate()
    {
        // Refused presses return before anything changes, so a lever pressed during a pause still
        // works afterwards. With no level config the level counts as one without a boss.
        if (_defensiveWeaponActivated || _gamePaused || (EnemySpawner.LevelConfig?.Difficulty.BossLevel ?? false))
        {
            return;
        }

        Animator?.SetTrigger(_openParamId);
        // Set at the press, not when the unit appears, so a second call while the gate is still
        // opening does nothing.
        _defensiveWeaponActivated = true;
        if (Lever != null)
        {
            Lever.Interactable = false;
            Lever.ActivateLever();
            if (Lever.Skeleton != null)
            {
                Lever.Skeleton.Tint = new Color(128, 128, 128);
            }
        }

        Play(GateOpenClip);
        Play(LeverClip);
    }

    protected override void OnCreate()
    {
        _takeDamageParamId = Animator.StringToHash("takeDamage");
        _openParamId = Animator.StringToHash("open");
        _closeParamId = Animator.StringToHash("close");
        _aimParamId = Animator.StringToHash("isAim");
    }

    protected override void OnFirstFrame()
    {
        Animator?.AddEventHandler(GateOpenedEvent, GateOpened);
        if (Lever != null)
        {
            Lever.OnClick += OpenGate;
        }

        _game = Level.Game.Instance;
        if (_game != null)
        {
            _game.OnLevelPause += OnLevelPause;
            _game.OnLevelContinued += RestoreHealth;
        }
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        // Other layers are ignored, so a projectile leaving the trigger does not close the gate.
        if (GameLayers.InMask(DefensiveWeaponLayer, other.SceneObject.Layer))
        {
            Animator?.SetTrigger(_closeParamId);
        }
    }

    protected override void OnDestroyed()
    {
        Animator?.RemoveEventHandler(GateOpenedEvent, GateOpened);
        // The weapon is a separate object and may already be destroyed by now.
        if (_weapon != null && _weapon.IsAlive)
        {
            _weapon.OnAimStart -= OnAimStart;
            _weapon.EventOnAimEnd.Remove(OnAimEnd);
        }

        if (Lever != null)
        {
            Lever.OnClick -= OpenGate;
        }

        if (_game != null)
        {
            _game.OnLevelPause -= OnLevelPause;
            _game.OnLevelContinued -= RestoreHealth;
        }
    }

    private void PlaceAt(SceneObject? part, string bone)
    {
        var b = Skeleton?.FindBone(bone);
        // Takes only x and y from the bone and keeps the part's own depth; if either is missing,
        // nothing moves.
        if (part != null && b != null)
        {
            part.Transform.Position = new Vector3(b.WorldPosition, part.Transform.Position.Z);
        }
    }

    private void OnAimStart() => Animator?.SetBool(_aimParamId, true);

    private void OnAimEnd() => Animator?.SetBool(_aimParamId, false);

    private void RestoreHealth()
    {
        // Only the basic part is refilled; extra health stays as it is. With a maximum of 100 and
        // 20 extra, listeners receive 120.
        _stats.BasicHealth = _maxHealth;
        OnTakeDamage?.Invoke(_maxHealth + _stats.ExtraHealth);
    }

    /// <summary>
    /// Pausing only blocks OpenGate here; blows are still counted.
    /// </summary>
    private void OnLevelPause(bool isPaused) => _gamePaused = isPaused;

    private void Play(AudioClip? clip)
    {
        if (clip != null)
        {
            AudioController.PlayClipAtPosition(clip, Transform.Position);
        }
    }
}
