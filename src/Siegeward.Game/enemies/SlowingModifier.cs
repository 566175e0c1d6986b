using System.Numerics;
using Siegeward.Engine.Animation;
using Siegeward.Engine.Particles;
using Siegeward.Engine.Physics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Services;
using Siegeward.Game.Art;

namespace Siegeward.Game.Enemies;

/// <summary>
/// Holds a walking enemy to <c>MoveSpeed / Value</c> until its time is up; a standing enemy is left alone and
/// slowed again once it walks. While it lasts the enemy looks frozen: a frost tint and drifting ice flakes.
/// </summary>
public sealed class SlowingModifier : Modifier
{
    public static readonly Color FrostTint = new(175, 222, 255);

    private Rigidbody2D? _body;
    private Enemy? _enemy;
    private Skeleton? _skeleton;
    private SceneObject? _flakes;

    /// <summary>Its time ran out; it goes at the end of this frame.</summary>
    public bool Expired { get; private set; }

    protected override void OnFirstFrame()
    {
        // The hit collider may sit on a child of the enemy.
        _enemy = GetComponentInParent<Enemy>();
        _body = _enemy?.GetComponent<Rigidbody2D>() ?? GetComponentInParent<Rigidbody2D>();
        _skeleton = _enemy?.GetComponent<Skeleton>();
        if (_skeleton != null)
        {
            _skeleton.Tint = FrostTint;
        }

        if (_enemy != null)
        {
            _flakes = MakeFlakes(_enemy.SceneObject);
            if (_enemy.SlowedClip != null)
            {
                Services.AudioController.PlayClipAtPosition(_enemy.SlowedClip, _enemy.Transform.Position);
            }
        }
    }

    protected override void Timer()
    {
        TimeLeft -= Time.DeltaTime;
        if (TimeLeft <= 0f)
        {
            Expired = true;
            DestroySelf();
            return;
        }

        ApplyEffect();
    }

    protected override void ApplyEffect()
    {
        if (_body == null || _enemy == null || !_body.IsAlive || Value <= 0f)
        {
            return;
        }

        var v = _body.Velocity;
        var speed = v.Length();
        if (speed > 1e-4f)
        {
            _body.Velocity = v / speed * (_enemy.MoveSpeed / Value);
        }
    }

    protected override void CancelEffect()
    {
        if (_body != null && _enemy != null && _body.IsAlive)
        {
            var v = _body.Velocity;
            var speed = v.Length();
            if (speed > 1e-4f)
            {
                _body.Velocity = v / speed * _enemy.MoveSpeed;
            }
        }

        if (_skeleton != null && _skeleton.IsAlive)
        {
            _skeleton.Tint = Color.White;
        }

        if (_flakes != null && _flakes.IsAlive)
        {
            _flakes.Destroy();
        }
    }

    // Pale flakes that fall off the frozen body while the slowing lasts.
    private static SceneObject MakeFlakes(SceneObject enemy)
    {
        var obj = enemy.World.CreateObject("Frost", enemy);
        obj.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var e = obj.AddComponent<ParticleEmitter>();
        e.Capacity = 40;

        // Its own numbers: a look must not shift the seeded game.
        e.Random = new SeededRandom(enemy.Name.Length + 17);
        e.Sprite = GameArt.Current?.Find("units/fx_frost");
        e.SortingLayer = ParticlePresets.EffectsLayer;
        e.Looping = true;
        e.Rate = 26f;
        e.Shape = ParticleShape.Circle;
        e.Radius = 0.45f;
        e.Angle = 90f;
        e.Spread = 120f;
        e.Speed = new FloatRange(0.2f, 0.6f);
        e.Lifetime = new FloatRange(0.5f, 0.9f);
        e.StartSize = new FloatRange(0.12f, 0.22f);
        e.EndSize = 0.03f;
        e.StartColor = new ColorRange(new Color(235, 248, 255), new Color(170, 215, 255));
        e.EndColor = new Color(200, 230, 255, 0);
        e.GravityScale = 0.15f;
        e.Play();
        return obj;
    }
}
