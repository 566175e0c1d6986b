using System.Numerics;
using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Rendering;

/// <summary>
/// Screen shake: sits on the camera's object and sets <see cref="Camera.ShakeOffset"/> each frame from
/// smooth noise that fades out over each shake's duration. Shakes running together add up, capped at
/// <see cref="MaxOffset"/>; only a few run at once (a new one replaces the weakest when all slots are taken).
/// </summary>
public sealed class CameraShake : Component
{
    public const int MaxShakes = 8;
    public const float DefaultFrequency = 25f;

    private readonly Shake[] _shakes = new Shake[MaxShakes];
    private int _count;
    private Camera? _camera;

    /// <summary>Largest total offset in world units, however many shakes pile up.</summary>
    public float MaxOffset { get; set; } = 0.5f;

    /// <summary>Default clock of new shakes: real time keeps shaking while the game is paused.</summary>
    public bool UseRealTime { get; set; }

    public int ActiveCount => _count;

    /// <summary>The offset set on the camera this frame.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>The camera's shake, added to the main camera's object on first use; null without a camera.</summary>
    public static CameraShake? For(World world)
    {
        var camera = Camera.Main(world);
        if (camera == null)
        {
            return null;
        }

        return camera.GetComponent<CameraShake>() ?? camera.SceneObject.AddComponent<CameraShake>();
    }

    /// <summary>
    /// Starts a shake of <paramref name="amplitude"/> world units fading to nothing over <paramref name="duration"/>
    /// seconds, wobbling about <paramref name="frequency"/> times a second; on real time when asked (or when the
    /// component's default says so).
    /// </summary>
    public void Add(float amplitude, float duration, float frequency = DefaultFrequency, bool? realTime = null)
    {
        if (!(amplitude > 0f) || !(duration > 0f) || !float.IsFinite(amplitude) || !float.IsFinite(duration))
        {
            return;
        }

        var shake = new Shake
        {
            Amplitude = amplitude,
            Duration = duration,
            Frequency = float.IsFinite(frequency) && frequency > 0f ? frequency : DefaultFrequency,
            RealTime = realTime ?? UseRealTime,
            Seed = World.Random.Range(0f, 1000f),
        };

        if (_count < MaxShakes)
        {
            _shakes[_count++] = shake;
            return;
        }

        var weakest = 0;
        for (var i = 1; i < _count; i++)
        {
            if (_shakes[i].Strength < _shakes[weakest].Strength)
            {
                weakest = i;
            }
        }

        if (_shakes[weakest].Strength < amplitude)
        {
            _shakes[weakest] = shake;
        }
    }

    /// <summary>Stops every shake at once and centres the view.</summary>
    public void StopAll()
    {
        _count = 0;
        Apply(Vector2.Zero);
    }

    /// <summary>Advances the shakes by the given game and real seconds (the frame does this itself).</summary>
    public void Advance(float gameDelta, float realDelta)
    {
        var sum = Vector2.Zero;
        var i = 0;
        while (i < _count)
        {
            ref var s = ref _shakes[i];
            s.Elapsed += s.RealTime ? realDelta : gameDelta;
            if (s.Elapsed >= s.Duration)
            {
                _shakes[i] = _shakes[--_count];
                continue;
            }

            var t = (s.Elapsed * s.Frequency) + s.Seed;
            sum += new Vector2(Noise(t), Noise(t + 517.3f)) * s.Strength;
            i++;
        }

        var length = sum.Length();
        if (length > MaxOffset && length > 0f)
        {
            sum *= MathF.Max(0f, MaxOffset) / length;
        }

        Apply(sum);
    }

    protected internal override void OnLateFrame() => Advance(Time.DeltaTime, Time.UnscaledDeltaTime);

    protected internal override void OnDisabled() => Apply(Vector2.Zero);

    protected internal override void OnDestroyed() => Apply(Vector2.Zero);

    // Smooth value noise in [-1, 1]: hashed values at whole steps, eased in between.
    private static float Noise(float t)
    {
        var floor = MathF.Floor(t);
        var f = t - floor;
        var i = (int)floor;
        var a = Hash(i);
        var b = Hash(i + 1);
        var ease = f * f * (3f - (2f * f));
        return a + ((b - a) * ease);
    }

    private static float Hash(int i)
    {
        var x = (uint)i * 0x9E3779B1u;
        x ^= x >> 15;
        x *= 0x85EBCA77u;
        x ^= x >> 13;
        return ((x & 0xFFFF) / 32767.5f) - 1f;
    }

    private void Apply(Vector2 offset)
    {
        Offset = offset;
        if (_camera is { IsAlive: false })
        {
            _camera = null;
        }

        _camera ??= GetComponent<Camera>();
        if (_camera != null)
        {
            _camera.ShakeOffset = offset;
        }
    }

    private struct Shake
    {
        public float Amplitude;
        public float Duration;
        public float Frequency;
        public float Elapsed;
        public float Seed;
        public bool RealTime;

        // Quadratic fade: a sharp kick that settles quickly, as a hit feels.
        public readonly float Strength
        {
            get
            {
                var left = 1f - Math.Clamp(Elapsed / Duration, 0f, 1f);
                return Amplitude * left * left;
            }
        }
    }
}
