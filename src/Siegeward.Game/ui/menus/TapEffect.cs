using Siegeward.Engine.Audio;
using Siegeward.Engine.Input;
using Siegeward.Engine.Particles;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Ui.Menus;

/// <summary>A sparkle and a tap sound where a touch or a click ends, except while the rate prompt is up.</summary>
public sealed class TapEffect : Component
{
    private string _particlePrefab = ParticlePresets.TapName;
    private SceneObject? _targetTransform;
    private AudioClip? _tapClip;
    private SceneObject? _rateGameObj;

    /// <summary>Particle preset made at each tap.</summary>
    public string ParticlePrefab { get => _particlePrefab; set => _particlePrefab = value; }

    /// <summary>Parent of the bursts: an interface element draws them over the panels; none puts the particle preset in the world.</summary>
    public SceneObject? TargetTransform { get => _targetTransform; set => _targetTransform = value; }

    public AudioClip? TapClip { get => _tapClip; set => _tapClip = value; }

    public SceneObject? RateGameObj { get => _rateGameObj; set => _rateGameObj = value; }

    protected override void OnFrame()
    {
        if (_rateGameObj is { IsAlive: true } rate && rate.ActiveInHierarchy)
        {
            return;
        }

        var input = World.Input;
        var touchEnded = input.TouchCount > 0 && input.Touches[0].Phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (!touchEnded && !input.PrimaryReleased)
        {
            return;
        }

        // A button plays its own click: the tap sounds only where no button answers.
        if (!OverButton())
        {
            MenuClick.Play(this, _tapClip);
        }

        var screen = input.TouchCount > 0 ? input.Touches[0].Position : input.PointerPosition;
        if (_targetTransform?.GetComponent<Engine.Ui.RectTransform>() is { } overlay)
        {
            TapBurst.Create(World, overlay, screen);
            return;
        }

        var camera = Camera.Main(World);
        var at = camera != null ? camera.ScreenToWorld(screen) : screen;
        ParticlePresets.Spawn(World, _particlePrefab, at, _targetTransform);
    }

    private bool OverButton()
    {
        for (var t = Engine.Ui.UiSystem.For(World).HoveredGraphic?.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Engine.Ui.Selectable>() != null)
            {
                return true;
            }
        }

        return false;
    }
}
