using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// The start menu's artwork moves: "show" drops the title in with a small bounce, "hide" lifts it away,
/// and meanwhile it sways gently. Runs in real time so it does not depend on the game's time scale.
/// </summary>
public sealed class TitleSway : Component
{
    public const string ShowTrigger = "show";
    public const string HideTrigger = "hide";

    private const float MoveTime = 0.45f;
    private const float DropHeight = 120f;

    private RectTransform? _target;
    private float _restY;
    private float _t = 1f;
    private bool _showing = true;
    private float _clock;

    public RectTransform? Target { get => _target; set => _target = value; }

    public void SetTrigger(string name)
    {
        if (_target == null)
        {
            return;
        }

        _showing = name == ShowTrigger;
        _t = 0f;
    }

    protected override void OnCreate()
    {
        if (_target != null)
        {
            _restY = _target.AnchoredPosition.Y;
        }
    }

    protected override void OnFrame()
    {
        if (_target == null)
        {
            return;
        }

        var dt = Time.UnscaledDeltaTime;
        _clock += dt;
        _t = MathF.Min(1f, _t + (dt / MoveTime));
        float offset;
        if (_showing)
        {
            // An eased drop that overshoots a little and settles.
            var e = 1f - MathF.Pow(1f - _t, 3f);
            var bounce = MathF.Sin(_t * MathF.PI) * 0.12f;
            offset = -DropHeight * (1f - e - bounce);
        }
        else
        {
            offset = -DropHeight * _t * _t;
        }

        var pos = _target.AnchoredPosition;
        _target.AnchoredPosition = new System.Numerics.Vector2(pos.X, _restY + offset + SwayOffset());
    }

    private float SwayOffset() => MathF.Sin(_clock * 1.6f) * 6f;
}
