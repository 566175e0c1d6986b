using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;

namespace Siegeward.Game.Tower;

/// <summary>A segment test against colliders on <paramref name="layerMask"/>: the first point hit from start towards end.</summary>
public delegate bool SegmentQuery(Vector2 start, Vector2 end, int layerMask, out Vector2 hitPoint);

/// <summary>A ray test against colliders on <paramref name="layerMask"/>, at most <paramref name="distance"/> units.</summary>
public delegate bool RayQuery(Vector2 origin, Vector2 direction, float distance, int layerMask, out Vector2 hitPoint);

/// <summary>
/// The preview of the player's shot while the weapon charges: the ballistic arc from the shoot point to the
/// first target it would hit, or to the ground under the weapon. The texture scrolls once the charge is full.
/// Physics queries come in through <see cref="SegmentCast"/> and <see cref="RayCast"/>; until physics is wired,
/// the defaults know only a flat ground at <see cref="GroundHeight"/> and no targets.
/// </summary>
public sealed class TrajectoryLine : Component
{
    private const string MainTex = "_MainTex";

    private int _resolution = 10;
    private LineRenderer? _line;
    private float _yLimit;
    private int _targetLayer;
    private int _groundLayer;
    private float _textureOffsetSpeed = 2f;
    private Vector2 _velocity;
    private Vector2 _shootPoint;
    private Material? _lineMaterial;
    private Vector2[] _points = [];

    /// <summary>Time steps of the arc; the line has one point more.</summary>
    public int Resolution
    {
        get => _resolution;
        set => _resolution = Math.Max(1, value);
    }

    /// <summary>The renderer drawing the arc; the one on this object unless set.</summary>
    public LineRenderer? Line
    {
        get => _line;
        set => _line = value;
    }

    /// <summary>Lowest height of the arc (world y), used until <see cref="SetYLimit"/> finds the ground.</summary>
    public float YLimit
    {
        get => _yLimit;
        set => _yLimit = value;
    }

    public int TargetLayer
    {
        get => _targetLayer;
        set => _targetLayer = value;
    }

    public int GroundLayer
    {
        get => _groundLayer;
        set => _groundLayer = value;
    }

    /// <summary>Texture units per second the line scrolls once charged.</summary>
    public float TextureOffsetSpeed
    {
        get => _textureOffsetSpeed;
        set => _textureOffsetSpeed = value;
    }

    /// <summary>The gravity the shot flies under (the physics gravity times the shot's gravity scale); read at every update.</summary>
    public Vector2 PhysicsGravity { get; set; } = new(0f, -9.81f);

    /// <summary>
    /// The fixed physics step the shot is flown at, 0 for the exact arc. Stepped flight (speed first, then
    /// position) drops g·dt·t/2 below the exact arc, so the preview follows the same steps.
    /// </summary>
    public float StepTime { get; set; }

    /// <summary>Ground height the default ray query finds.</summary>
    public float GroundHeight { get; set; }

    public SegmentQuery SegmentCast { get; set; } = NoTargets;

    public RayQuery RayCast { get; set; }

    public TrajectoryLine()
    {
        RayCast = FlatGround;
    }

    /// <summary>Finds the ground straight below <paramref name="point"/> (at most 100 units); a miss keeps the old limit.</summary>
    public void SetYLimit(Vector3 point)
    {
        if (RayCast(new Vector2(point.X, point.Y), new Vector2(0f, -1f), 100f, _groundLayer, out var hit))
        {
            _yLimit = hit.Y;
        }
    }

    public void UpdateLine(Vector2 velocity, Vector2 shootPoint, bool textureOffset)
    {
        _velocity = velocity;
        _shootPoint = shootPoint;
        var line = _line;
        if (line == null)
        {
            return;
        }

        line.PositionCount = _resolution + 1;
        line.SetPositions(CalculateLineArray());
        if (textureOffset && _lineMaterial != null)
        {
            var offset = _lineMaterial.GetTextureOffset(MainTex);
            _lineMaterial.SetTextureOffset(MainTex, offset + (new Vector2(-1f, 0f) * _textureOffsetSpeed * Time.DeltaTime));
        }
    }

    protected override void OnCreate() => _line ??= GetComponent<LineRenderer>();

    protected override void OnFirstFrame()
    {
        _line ??= GetComponent<LineRenderer>();
        if (_line != null)
        {
            // A line without a material still needs one to carry its scroll.
            _line.Material ??= new Material("Unlit");
            _lineMaterial = _line.Material;
        }

        SceneObject.SetActive(false);
    }

    protected override void OnDisabled() => (_lineMaterial ?? _line?.Material)?.SetTextureOffset(MainTex, Vector2.Zero);

    /// <summary>Where the shot of the last update is <paramref name="t"/> seconds after it leaves, at the steps it flies with.</summary>
    public Vector2 PointAt(float t) => CalculateLinePoint(t);

    private float Gravity => MathF.Abs(PhysicsGravity.Y);

    // After n steps of dt a stepped shot is at vy·t − g·t·(t + dt)/2 (t = n·dt): the exact arc of a start
    // speed lowered by g·dt/2, which also holds between the steps.
    private float StartSpeedY => _velocity.Y - (Gravity * MathF.Max(0f, StepTime) / 2f);

    private Vector2 CalculateLinePoint(float t) =>
        new(_shootPoint.X + (_velocity.X * t), _shootPoint.Y + (StartSpeedY * t) - (Gravity * t * t / 2f));

    private float MaxTimeY()
    {
        var floor = MathF.Min(_yLimit, _shootPoint.Y);
        var vy = StartSpeedY;
        var g = Gravity;
        return (vy + MathF.Sqrt((2f * g * (_shootPoint.Y - floor)) + (vy * vy))) / g;
    }

    private Vector2 HitPosition()
    {
        var end = MaxTimeY();
        var step = end / _resolution;

        // One segment more than the line has points between: a target reaching below the ground line still stops it.
        for (var i = 0; i <= _resolution; i++)
        {
            if (SegmentCast(CalculateLinePoint(i * step), CalculateLinePoint((i + 1) * step), _targetLayer, out var hit))
            {
                return hit;
            }
        }

        return CalculateLinePoint(end);
    }

    private float MaxTimeX() => (HitPosition().X - _shootPoint.X) / _velocity.X;

    private Vector2[] CalculateLineArray()
    {
        if (_points.Length != _resolution + 1)
        {
            _points = new Vector2[_resolution + 1];
        }

        // The points are spaced in time along x, which cannot work for a shot with no horizontal speed
        // (it would divide by zero and fill the line with NaN); without gravity there is no ground time
        // either. Such a shot shows as a line collapsed onto the shoot point.
        var valid = _velocity.X != 0f && Gravity > 0f && float.IsFinite(MaxTimeY());
        var total = valid ? MaxTimeX() : 0f;
        if (!float.IsFinite(total))
        {
            total = 0f;
        }

        for (var i = 0; i <= _resolution; i++)
        {
            _points[i] = CalculateLinePoint(total / _resolution * i);
        }

        return _points;
    }

    private static bool NoTargets(Vector2 start, Vector2 end, int layerMask, out Vector2 hitPoint)
    {
        hitPoint = default;
        return false;
    }

    private bool FlatGround(Vector2 origin, Vector2 direction, float distance, int layerMask, out Vector2 hitPoint)
    {
        hitPoint = default;
        if (direction.Y >= 0f || origin.Y < GroundHeight)
        {
            return false;
        }

        var t = (GroundHeight - origin.Y) / direction.Y;
        if (t > distance)
        {
            return false;
        }

        hitPoint = origin + (direction * t);
        return true;
    }
}
