using System.Collections;
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Engine.Timing;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;

namespace Siegeward.Game.Enemies;

/// <summary>
/// The small bar above a unit that can be hurt. The main fill jumps to the new health; a trailing "damage"
/// fill waits, then catches up with an easing speed. The bar fades out on a death and back in on a revival.
/// </summary>
public sealed class HealthBar : Component
{
    private CanvasGroup? _group;
    private float _fadeOutTime = 0.2f;
    private Slider? _slider;
    private Image? _damageBar;
    private float _duration = 1f;
    private float _decreaseSpeed = 2f;
    private float _decreaseReducer = 0.1f;
    private IDamageTaker? _damageTaker;
    private bool _defenderIsDead;
    private bool _fading;
    private float _fadeTarget;
    private float _fadeStart;
    private float _fadeT;
    private CatchUpStage _catchUp;
    private float _catchUpTo;
    private float _catchUpFrom;
    private long _catchUpSetInFrame;
    private float _catchUpStart;
    private float _catchUpT;
    private float _catchUpSpeed;

    /// <summary>Its alpha fades the whole bar.</summary>
    public CanvasGroup? Group
    {
        get => _group;
        set => _group = value;
    }

    /// <summary>The current health, 0 to 1.</summary>
    public Slider? Slider
    {
        get => _slider;
        set => _slider = value;
    }

    /// <summary>The trailing fill behind the slider.</summary>
    public Image? DamageBar
    {
        get => _damageBar;
        set => _damageBar = value;
    }

    public float FadeOutTime
    {
        get => _fadeOutTime;
        set => _fadeOutTime = value;
    }

    /// <summary>Seconds of game time the damage fill waits before it moves.</summary>
    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>Starting speed of the damage fill, fraction of the way per second.</summary>
    public float DecreaseSpeed
    {
        get => _decreaseSpeed;
        set => _decreaseSpeed = value;
    }

    /// <summary>How much that speed drops per second.</summary>
    public float DecreaseReducer
    {
        get => _decreaseReducer;
        set => _decreaseReducer = value;
    }

    public bool IsFadedForDeath => _defenderIsDead;

    /// <summary>Rows the bar is lifted above its place so bunched bars do not overlap (see <see cref="HealthBarStack"/>).</summary>
    public int Row { get; private set; }

    /// <summary>Where the bar sits when it is not lifted, in world units.</summary>
    public Vector2 BaseWorldPosition
    {
        get
        {
            var p = Transform.Position2D;
            return new Vector2(p.X, p.Y - (Row * HealthBarStack.RowStep));
        }
    }

    internal void Lift(int row)
    {
        if (row == Row)
        {
            return;
        }

        var local = Transform.LocalPosition;
        Transform.LocalPosition = local + new Vector3(0f, (row - Row) * HealthBarStack.RowStep, 0f);
        Row = row;
    }


    /// <summary>
    /// Builds a bar on a world canvas above <paramref name="unit"/> (which must carry the damage taker):
    /// <paramref name="height"/> world units above its origin, 1.2 × 0.16 units in size.
    /// </summary>
    public static HealthBar Create(SceneObject unit, Func<string, Sprite?>? sprites = null, float height = 1.5f)
    {
        var kit = new UiKit(unit.World, sprites);
        var canvas = kit.WorldCanvas("Health bar", unit, new Vector2(120f, 16f), new Vector2(0, height));
        return Build(kit, canvas);
    }

    /// <summary>Puts the bar's parts inside <paramref name="holder"/> (a world canvas or any element).</summary>
    public static HealthBar Build(UiKit kit, Component holder)
    {
        var (main, trail) = kit.Bar(holder, UiStyle.Health, UiStyle.HealthTrail);
        main.Rect.Stretch();
        AddShapeCues(kit, main);
        var bar = holder.SceneObject.AddComponent<HealthBar>();
        bar.Group = holder.SceneObject.GetComponent<CanvasGroup>() ?? holder.SceneObject.AddComponent<CanvasGroup>();
        bar.Slider = main;
        bar.DamageBar = trail;
        return bar;
    }

    /// <summary>
    /// Quarter notches and a light edge where the health ends, so the bar reads by its shape and not by its
    /// red alone (for players who do not tell red from the dark track or from green).
    /// </summary>
    private static void AddShapeCues(UiKit kit, Slider bar)
    {
        var edge = kit.Element("Health Edge", bar.FillRect!);
        edge.AnchorMin = new Vector2(1f, 0f);
        edge.AnchorMax = new Vector2(1f, 1f);
        edge.Pivot = new Vector2(1f, 0.5f);
        edge.SizeDelta = new Vector2(EdgeWidth, 0f);
        var edgeImg = edge.SceneObject.AddComponent<Image>();
        edgeImg.FallbackColor = UiStyle.TextLight;
        edgeImg.CornerRadius = 0f;
        edgeImg.RaycastTarget = false;

        var area = bar.FillRect!.ParentRect!;
        for (var i = 1; i < Notches; i++)
        {
            var notch = kit.Element("Notch", area);
            notch.AnchorMin = new Vector2(i / (float)Notches, 0f);
            notch.AnchorMax = new Vector2(i / (float)Notches, 1f);
            notch.SizeDelta = new Vector2(NotchWidth, 0f);
            var img = notch.SceneObject.AddComponent<Image>();
            img.FallbackColor = new Color(UiStyle.BarBack.R, UiStyle.BarBack.G, UiStyle.BarBack.B, 200);
            img.CornerRadius = 0f;
            img.RaycastTarget = false;
        }
    }

    private const int Notches = 4;
    private const float NotchWidth = 2f;
    private const float EdgeWidth = 3f;

    protected override void OnFirstFrame()
    {
        HealthBarStack.For(World).Add(this);
        _damageTaker = Transform.Parent?.SceneObject.GetComponent<IDamageTaker>();
        if (_damageTaker == null)
        {
            Log.Error("Cant find IDamageTaker on parent object");
            return;
        }

        if (_slider != null)
        {
            _slider.Value = 1f;
        }

        if (_damageBar != null)
        {
            _damageBar.FillAmount = 1f;
        }

        _damageTaker.HealthChanged += UpdateBar;
    }

    protected override void OnDestroyed()
    {
        HealthBarStack.For(World).Remove(this);
        if (_damageTaker != null)
        {
            _damageTaker.HealthChanged -= UpdateBar;
        }
    }

    /// <summary>Handler of the taker's health changes; <paramref name="health"/> 0 or less means dead.</summary>
    public void UpdateBar(IDamageTaker sender, float health)
    {
        StopAllRoutines();
        _fading = false;
        _catchUp = CatchUpStage.None;
        if (health <= 0f)
        {
            StartFade(0f);
        }
        else if (_defenderIsDead)
        {
            StartFade(1f);
        }

        if (_slider != null)
        {
            _slider.Value = health;
        }

        _catchUp = CatchUpStage.Waiting;
        _catchUpTo = health;
        _catchUpFrom = Time.Time;
        _catchUpSetInFrame = Time.FrameCount;
    }

    // The fade and the damage bar's catch-up are timers of the bar's own, so a hit makes nothing. Their steps fall
    // where the routines they replace stepped: one at once (the fade) or when the wait is over (the catch-up), one
    // more before the frame is drawn, then one a frame.
    protected override void OnLateFrame()
    {
        HealthBarStack.For(World).Arrange(World);
        if (_fading)
        {
            FadeStep();
        }

        if (_catchUp == CatchUpStage.Waiting && Time.FrameCount != _catchUpSetInFrame && Time.Time >= _catchUpFrom + _duration)
        {
            if (_damageBar == null)
            {
                _catchUp = CatchUpStage.None;
            }
            else
            {
                _catchUp = CatchUpStage.Running;
                _catchUpStart = _damageBar.FillAmount;
                _catchUpT = 0f;
                _catchUpSpeed = _decreaseSpeed;
                CatchUpStep();
            }
        }

        if (_catchUp == CatchUpStage.Running)
        {
            CatchUpStep();
        }
    }

    // As the routines were stopped: a bar that leaves the field stops fading and catching up.
    protected override void OnDisabled()
    {
        _fading = false;
        _catchUp = CatchUpStage.None;
    }

    private void StartFade(float target)
    {
        _defenderIsDead = target <= 0f;
        if (_group == null)
        {
            return;
        }

        _fading = true;
        _fadeTarget = target;
        _fadeStart = _group.Alpha;
        _fadeT = 0f;
        FadeStep();
    }

    private void FadeStep()
    {
        if (_fadeT >= 1f || _group == null)
        {
            _fading = false;
            return;
        }

        // A zero fade time snaps instead of dividing by zero.
        _fadeT = _fadeOutTime > 0f ? _fadeT + (Time.DeltaTime / _fadeOutTime) : 1f;
        _group.Alpha = _fadeStart + ((_fadeTarget - _fadeStart) * MathF.Min(_fadeT, 1f));
    }

    private void CatchUpStep()
    {
        if (_catchUpT >= 1f || _damageBar == null)
        {
            _catchUp = CatchUpStage.None;
            return;
        }

        _catchUpT += Time.DeltaTime * _catchUpSpeed;
        _catchUpSpeed = MathF.Max(_catchUpSpeed - (_decreaseReducer * Time.DeltaTime), 0.05f);
        _damageBar.FillAmount = _catchUpStart + ((_catchUpTo - _catchUpStart) * MathF.Min(_catchUpT, 1f));
    }

    private enum CatchUpStage
    {
        None,
        Waiting,
        Running,
    }
}
