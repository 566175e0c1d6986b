using Siegeward.Engine.Audio;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// Base of every panel: initialised once, fades in when shown and out (then deactivates) when hidden,
/// in real time when <see cref="LerpOnPause"/> so panels shown over a frozen game still animate.
/// </summary>
public class CanvasGroupUI : Component
{
    private CanvasGroup? _group;
    private float _fadeTime = 0.2f;
    private bool _lerpOnPause;
    private AudioClip? _buttonClip;
    private bool _isInitialized;

    /// <summary>
    /// True after any panel's Show, false after any panel's Hide: the last call wins.
    /// The weapon does not launch while it is true.
    /// </summary>
    public static bool OnEnableUI => WorldServices.Of<PanelFocus>()?.OnEnableUI ?? false;

    /// <summary>The group whose alpha is faded; the one on this object (added when missing) unless set.</summary>
    public CanvasGroup Group
    {
        get => _group ??= SceneObject.GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
        set => _group = value;
    }

    public float FadeTime
    {
        get => _fadeTime;
        set => _fadeTime = value;
    }

    public bool LerpOnPause
    {
        get => _lerpOnPause;
        set => _lerpOnPause = value;
    }

    /// <summary>Click sound that derived panels play for their buttons.</summary>
    public AudioClip? ButtonClip
    {
        get => _buttonClip;
        set => _buttonClip = value;
    }

    public bool IsInitialized => _isInitialized;

    protected override void OnCreate()
    {
        if (!_isInitialized)
        {
            Init();
        }
    }

    /// <summary>Transparent and ready. Derived panels wire their buttons here, then call the base.</summary>
    protected virtual void Init()
    {
        Group.Alpha = 0f;
        _isInitialized = true;
    }

    public virtual void Show()
    {
        PanelFocus.For(World).OnEnableUI = true;
        StopAllRoutines();
        SceneObject.SetActive(true);
        if (!_isInitialized)
        {
            Init();
        }

        if (Time.TimeScale <= 0f && !_lerpOnPause)
        {
            Group.Alpha = 1f;
            return;
        }

        RoutineTemplate.LerpRoutine(this, _fadeTime, Group.Alpha, 1f, a => Group.Alpha = a, null,
            new RoutineTemplate.Settings(lerpOnPause: _lerpOnPause));
    }

    public virtual void Hide()
    {
        StopAllRoutines();
        PanelFocus.For(World).OnEnableUI = false;
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (Time.TimeScale <= 0f && !_lerpOnPause)
        {
            Group.Alpha = 0f;
            SceneObject.SetActive(false);
            return;
        }

        RoutineTemplate.LerpRoutine(this, _fadeTime, Group.Alpha, 0f, a => Group.Alpha = a, () => SceneObject.SetActive(false),
            new RoutineTemplate.Settings(lerpOnPause: _lerpOnPause));
    }
}
