using System.Collections;
using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Audio;
using Siegeward.Engine.Input;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Timing;
using Siegeward.Game.Art;
using Siegeward.Game.Design;
using Siegeward.Game.Level;
using Siegeward.Game.Save;
using Siegeward.Game.Services;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Tower;

/// <summary>
/// The player's siege weapon. A press on it loads a projectile and charges; holding raises the launch speed,
/// the arc shows where the shot lands, and the release fires along the loading bone's angle. On the desktop,
/// holding Space does the same as holding the pointer on the weapon.
/// </summary>
public sealed class Weapon : Component
{
    public const string LaunchProjectileEvent = "LaunchProjectile";

    private readonly long[] _pulse = [0, 0];
    private WeaponConfig? _config;
    private ProjectileConfig? _projectileConfig;
    private ProjectileStats _projectileStats;
    private WeaponStats _stats;
    private float _charge;
    private bool _isCharging;
    private Projectile? _curProjectile;
    private Bone? _projectileBone;
    private Bone? _shootPointBone;
    private Tower? _tower;
    private AudioSource? _chargeAudio;
    private int _chargePlay;
    private bool _vibrating;
    private float _nextPulseAt;
    private long _pulseSetInFrame;
    private int _aimingParamId;
    private int _shootParamId;
    private int _takeDamageParamId;
    private bool _keyHeld;
    private Level.Game? _game;

    /// <summary>Raised when a charge starts.</summary>
    public event Action? OnAimStart;

    /// <summary>Raised when the player presses with an empty stock.</summary>
    public event Action? OnProjectilesEnd;

    /// <summary>Listeners called when the player releases.</summary>
    public List<Action> EventOnAimEnd { get; } = [];

    /// <summary>Listeners called once when the weapon is set up for a level.</summary>
    public List<Action> EventWeaponInitialise { get; } = [];

    public WeaponConfig? Config => _config;

    public float Charge => _charge;

    public bool IsCharging => _isCharging;

    public Projectile? CurrentProjectile => _curProjectile;

    public TrajectoryLine? Line { get; set; }

    public IVibration? Vibration { get; set; }

    /// <summary>Finds the rig a config names; set by the template.</summary>
    public Func<string, RigAsset>? Rigs { get; set; }

    /// <summary>Finds the sound a config names; set by the template.</summary>
    public Func<string, AudioClip?>? Sounds { get; set; }

    public Collider2D? Collider => GetComponent<Collider2D>();

    private Skeleton? Skeleton => GetComponent<Skeleton>();

    private Animator? Animator => GetComponent<Animator>();

    private int Stock
    {
        get
        {
            var stock = SaveLoadSystem.Instance?.Data?.Game.ProjectilesCount.Value;
            var i = _projectileConfig?.Index ?? -1;
            return stock != null && i >= 0 && i < stock.Length ? stock[i] : 0;
        }
    }

    public void Init(WeaponConfig config, bool inMenu)
    {
        _config = config;
        _projectileConfig = config.ProjectileConfig;
        _projectileStats = config.ProjectileConfig?.Stats ?? default;
        RigBinding.Bind(SceneObject, Rigs, config.Skeleton);
        _projectileStats = config.ProjectileConfig?.Stats ?? default;

        _stats = config.Stats;
        if (inMenu)
        {
            if (Collider != null)
            {
                Collider.Enabled = false;
            }

            return;
        }

        foreach (var listener in EventWeaponInitialise.ToArray())
        {
            listener();
        }
    }

    /// <summary>Animation event of the shot: the loaded projectile leaves and one is taken from the stock.</summary>
    public void LaunchProjectile()
    {
        if (CanvasGroupUI.OnEnableUI || _curProjectile == null || _projectileConfig == null)
        {
            return;
        }

        // From the point the aiming line starts at, with the speed it was drawn for.
        var right = _curProjectile.Transform.Right;
        _curProjectile.Transform.Position = new Vector3(ShootPoint, _curProjectile.Transform.Position.Z);
        _curProjectile.Launch(new Vector2(right.X * _charge, right.Y * _charge));
        _curProjectile = null;
        var stored = SaveLoadSystem.Instance?.Data?.Game.ProjectilesCount;
        if (stored != null && _projectileConfig.Index >= 0 && _projectileConfig.Index < stored.Value.Length)
        {
            // In place, then published: a shot makes no copy of the stock.
            stored.Value[_projectileConfig.Index]--;
            stored.SaveValue();
        }
    }

    /// <summary>A press on the weapon (and every frame it is held).</summary>
    public void StartCharge()
    {
        if (_projectileConfig == null || _config == null)
        {
            return;
        }

        if (Stock <= 0)
        {
            OnProjectilesEnd?.Invoke();
            return;
        }

        if (_curProjectile != null)
        {
            return;
        }

        var chargeClip = Sounds?.Invoke(_config.ChargeClip);
        if (chargeClip != null)
        {
            _chargeAudio = AudioController.PlayClipAtPosition(chargeClip, Transform.Position);
            _chargePlay = _chargeAudio.PlayCount;
        }

        var at = ProjectilePoint;
        var obj = ProjectilePool.For(World).Take(World, _projectileConfig.Prefab, new Vector3(at, 0f));
        obj.Transform.Rotation = _projectileBone?.LocalRotation ?? 0f;
        _curProjectile = obj.GetComponent<Projectile>() ?? throw new InvalidOperationException($"Template \"{_projectileConfig.Prefab}\" has no Projectile.");
        _curProjectile.Init(_projectileStats);
        _isCharging = true;
        _charge = _stats.MinCharge;
        if (Line != null)
        {
            Line.SceneObject.SetActive(true);
            AimLine(false);
        }

        Animator?.SetTrigger(_aimingParamId);
        OnAimStart?.Invoke();
        _vibrating = true;
        Pulse();
    }

    /// <summary>The release: the shot animation plays and will launch the loaded projectile.</summary>
    public void Shoot()
    {
        if (_curProjectile == null || _config == null)
        {
            return;
        }

        // A one-shot that has ended goes on to play other sounds: only the charge's own play is stopped.
        if (_chargeAudio != null && _chargeAudio.IsAlive && _chargeAudio.IsPlaying && _chargeAudio.PlayCount == _chargePlay
            && !_chargeAudio.SceneObject.IsRetired)
        {
            _chargeAudio.Stop();
        }

        var shot = Sounds?.Invoke(_config.ShotClip);
        if (shot != null)
        {
            AudioController.PlayClipAtPosition(shot, Transform.Position);
        }

        _isCharging = false;
        Line?.SceneObject.SetActive(false);
        Animator?.SetTrigger(_shootParamId);
        foreach (var listener in EventOnAimEnd.ToArray())
        {
            listener();
        }

        StopVibration();
    }

    protected override void OnCreate()
    {
        _aimingParamId = Animator.StringToHash("isAim");
        _shootParamId = Animator.StringToHash("shoot");
        _takeDamageParamId = Animator.StringToHash("takeDamage");
    }

    protected override void OnFirstFrame()
    {
        _projectileBone = Skeleton?.FindBone("projectile_point");
        _shootPointBone = Skeleton?.FindBone("projectile_point2");
        Animator?.AddEventHandler(LaunchProjectileEvent, LaunchProjectile);
        _tower = Transform.Parent?.SceneObject.GetComponent<Tower>()
            ?? throw new InvalidOperationException("Cant find a tower in parent object");
        _tower.OnTakeDamage += TakeDamage;

        // This weapon's shots deal the tower's damage and keep their kind's modifier; the loaded record stays as it is.
        _projectileStats = new ProjectileStats(_tower.Stats.Damage, _projectileStats.ModifierConfig);

        if (Line != null)
        {
            var physics = PhysicsWorld.Of(World);
            if (physics != null)
            {
                Line.SegmentCast = (Vector2 start, Vector2 end, int mask, out Vector2 hit) =>
                {
                    var h = physics.Linecast(start, end, mask);
                    hit = h.Point;
                    return h.Hit;
                };
                Line.RayCast = (Vector2 origin, Vector2 direction, float distance, int mask, out Vector2 hit) =>
                {
                    var h = physics.Raycast(origin, direction, distance, mask);
                    hit = h.Point;
                    return h.Hit;
                };
            }

            Line.SetYLimit(new Vector3(ShootPoint, 0f));
        }

        Vibration ??= World.Systems.OfType<IVibration>().FirstOrDefault();
        _game = Level.Game.Instance;
        if (_game != null)
        {
            _game.OnLevelPause += OnLevelPause;
            _game.OnLevelEnd += OnLevelEnd;
            _game.OnLevelContinued += OnLevelContinue;
        }
    }

    protected override void OnFrame()
    {
        ReadKeys();
        if (_curProjectile != null)
        {
            if (!_curProjectile.IsAlive)
            {
                _curProjectile = null;
            }
            else
            {
                _curProjectile.Transform.Position = new Vector3(ProjectilePoint, _curProjectile.Transform.Position.Z);
                if (_isCharging)
                {
                    _charge = MathF.Min(_charge + (_stats.ChargeSpeed * Time.DeltaTime), _stats.MaxCharge);
                    var full = _charge >= _stats.MaxCharge;
                    AimLine(full);
                    if (_vibrating && full)
                    {
                        StopVibration();
                    }
                }
            }
        }

        if (_curProjectile == null && _vibrating)
        {
            StopVibration();
        }

        // The pulses are counted here, after the charge moved, where their routine followed the frame hooks.
        if (_vibrating && Time.FrameCount != _pulseSetInFrame && Time.Time >= _nextPulseAt)
        {
            Pulse();
        }
    }

    protected override void OnPointerDown(PointerEventData eventData) => StartCharge();

    protected override void OnPointerDrag(PointerEventData eventData) => StartCharge();

    protected override void OnPointerUp(PointerEventData eventData) => Shoot();

    protected override void OnDestroyed()
    {
        Animator?.RemoveEventHandler(LaunchProjectileEvent, LaunchProjectile);
        if (_tower != null && _tower.IsAlive)
        {
            _tower.OnTakeDamage -= TakeDamage;
        }

        if (_game != null)
        {
            _game.OnLevelPause -= OnLevelPause;
            _game.OnLevelEnd -= OnLevelEnd;
            _game.OnLevelContinued -= OnLevelContinue;
        }
    }

    // The line is drawn with the gravity and the fixed step the shot will fly with, read now rather than once.
    private void AimLine(bool scroll)
    {
        if (Line == null || _curProjectile == null)
        {
            return;
        }

        var body = _curProjectile.GetComponent<Rigidbody2D>();
        if (PhysicsWorld.Of(World) is { } physics && body != null)
        {
            Line.PhysicsGravity = physics.Gravity * body.GravityScale;
            Line.StepTime = Time.FixedDeltaTime;
        }

        Line.UpdateLine(_charge * _curProjectile.Transform.Right, ShootPoint, scroll);
    }

    private Vector2 ProjectilePoint => _projectileBone?.WorldPosition ?? Transform.Position2D;

    private Vector2 ShootPoint => _shootPointBone?.WorldPosition ?? ProjectilePoint;

    // Space stands in for holding the pointer on the weapon, while the weapon takes input at all.
    private void ReadKeys()
    {
        var input = World.Input;
        if (Collider != null && !Collider.Enabled)
        {
            _keyHeld = false;
            return;
        }

        if (input.WasKeyPressed(Key.Space) || (_keyHeld && input.IsKeyDown(Key.Space)))
        {
            _keyHeld = true;
            StartCharge();
        }

        if (_keyHeld && !input.IsKeyDown(Key.Space))
        {
            _keyHeld = false;
            Shoot();
        }
    }

    // A pulse now, the next one when twice its length has passed: shorter and quicker as the charge grows.
    private void Pulse()
    {
        var span = _stats.MaxCharge - _stats.MinCharge;
        var fraction = span > 0f ? (_charge - _stats.MinCharge) / span : 1f;
        var length = (long)(100f + ((10f - 100f) * Math.Clamp(fraction, 0f, 1f)));
        var enabled = SaveLoadSystem.Instance?.Data?.Settings.VibrationEnabled.Value ?? false;
        if (enabled)
        {
            // The motor copies the pattern, so one array serves every pulse.
            _pulse[1] = length;
            Vibration?.Vibrate(_pulse, -1);
        }

        _nextPulseAt = Time.Time + (length * 2 / 1000f);
        _pulseSetInFrame = Time.FrameCount;
    }

    private void StopVibration() => _vibrating = false;

    // As the pulses' routine was stopped with its object.
    protected override void OnDisabled() => _vibrating = false;

    private void TakeDamage(int healthLeft) => Animator?.SetTrigger(_takeDamageParamId);

    private void OnLevelEnd(bool victory) => SetInput(false);

    private void OnLevelPause(bool isPaused) => SetInput(!isPaused);

    private void OnLevelContinue() => SetInput(true);

    private void SetInput(bool on)
    {
        if (Collider != null)
        {
            Collider.Enabled = on;
        }
    }
}
