using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Ui.Menus;

/// <summary>A perk icon slot of the stats window; a new icon pops in by shrinking to nothing and growing back.</summary>
public sealed class PercUI : Component
{
    /// <summary>Seconds of each half of the pop.</summary>
    public const float PopTime = 0.125f;

    private Image? _icon;

    public Image? Icon { get => _icon; set => _icon = value; }

    public void SetIcon(Sprite? icon)
    {
        if (_icon != null)
        {
            _icon.Sprite = icon;
        }

        SceneObject.SetActive(true);
        StopAllRoutines();
        RoutineTemplate.LerpRoutine(this, PopTime, Vector3.One, Vector3.Zero, s => Transform.LocalScale = s, null,
            new RoutineTemplate.Settings(pingPong: true));
    }

    public void Deactivate() => SceneObject.SetActive(false);

    // A pop cut short by the panel closing must not leave the icon shrunk.
    protected override void OnDisabled() => Transform.LocalScale = Vector3.One;
}
