using System.Numerics;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Art;
using Siegeward.Game.Ui.Level;

namespace Siegeward.Game.Scenery;

/// <summary>
/// A pooled cloud: on release it takes a random look and size and fades in; the wind pushes it, larger
/// clouds harder; once it has drifted out of view it fades out and returns to its spawner.
/// </summary>
public sealed class Cloud : Component
{
    public const float VisibleAlpha = 0.8f;

    private Rigidbody2D? _rigidBody;
    private SpriteRenderer? _renderer;
    private string[] _sprites = [];
    private float _fadeInTime = 1f;
    private float _minScale = 0.8f;
    private float _maxScale = 1.2f;
    private CloudSpawner? _spawner;

    /// <summary>The body the wind pushes; the one on this object unless set.</summary>
    public Rigidbody2D? RigidBody { get => _rigidBody ??= GetComponent<Rigidbody2D>(); set => _rigidBody = value; }

    public SpriteRenderer? Renderer { get => _renderer ??= GetComponent<SpriteRenderer>(); set => _renderer = value; }

    /// <summary>Art names of the looks to choose from (fetched at each release, so a rebuilt art set is used).</summary>
    public string[] Sprites { get => _sprites; set => _sprites = value ?? []; }

    /// <summary>Seconds of each fade, in and out.</summary>
    public float FadeInTime { get => _fadeInTime; set => _fadeInTime = value; }

    public float MinScale { get => _minScale; set => _minScale = value; }

    public float MaxScale { get => _maxScale; set => _maxScale = value; }

    public CloudSpawner? Spawner => _spawner;

    public void Init(CloudSpawner spawner) => _spawner = spawner;

    /// <summary>Back into the spawner's pool, inactive.</summary>
    public void ReturnToPool()
    {
        _spawner?.ReturnToPool(this);
        SceneObject.SetActive(false);
    }

    protected override void OnCreate()
    {
        if (Renderer is { } r)
        {
            r.Color = r.Color with { A = 0 };
        }
    }

    protected override void OnEnabled()
    {
        var r = Renderer;
        if (r == null)
        {
            return;
        }

        if (_sprites.Length > 0)
        {
            r.Sprite = GameArt.Resolve().Get(_sprites[World.Random.Range(0, _sprites.Length)]);
        }

        var s = _minScale + ((_maxScale - _minScale) * World.Random.Value);
        Transform.LocalScale = new Vector3(s, s, s);
        FadeTo(VisibleAlpha, null);
    }

    protected override void OnPhysicsStep()
    {
        // Larger clouds catch more wind.
        RigidBody?.AddForce(new Vector2(Wind.Strength / 5f * Transform.LocalScale.X, 0f));
    }

    protected override void OnBecameInvisible()
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        // Cuts a fade-in short if the cloud leaves while still appearing.
        StopAllRoutines();
        FadeTo(0f, ReturnToPool);
    }

    private void FadeTo(float alpha, Action? onEnd)
    {
        var r = Renderer!;
        RoutineTemplate.LerpRoutine(this, _fadeInTime, r.Color.Af, alpha, a => r.Color = r.Color with { A = (byte)Math.Clamp(MathF.Round(a * 255f), 0f, 255f) }, onEnd);
    }
}
