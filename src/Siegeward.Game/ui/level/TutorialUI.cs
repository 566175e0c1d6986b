using Siegeward.Engine.Rendering;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// One hint page: a dark overlay with a hole over the control it explains and a tap target in the hole. Shown,
/// it freezes the level; tapping the target marks the hint done for good and lets play go on.
/// </summary>
public sealed class TutorialUI : CanvasGroupUI
{
    /// <summary>The overlay; its hole is cut a frame after the page shows (first drawn whole).</summary>
    public CutoutMask Mask { get; init; } = null!;

    public TutorialType Type { get; init; }

    /// <summary>The element the hole and the tap target follow.</summary>
    public RectTransform Hole { get; init; } = null!;

    /// <summary>Where on the screen the explained control is now (world objects move with the camera); null when it is not there.</summary>
    public Func<RectF?> Target { get; init; } = static () => null;

    /// <summary>The tutorial that owns the level's freeze; the one of the world unless set.</summary>
    public Tutorial? Owner { get; set; }

    /// <summary>Whether the page is on screen (shown and not hidden).</summary>
    public bool IsShown { get; private set; }

    public override void Show()
    {
        if (IsShown)
        {
            return;
        }

        IsShown = true;
        (Owner ?? Tutorial.Of(World))?.Shown(this);
        base.Show();
        FollowTarget();
        RoutineTemplate.DoAfterNextFrameRoutine(this, () => CutOut(true));
    }

    public override void Hide()
    {
        if (!IsShown)
        {
            base.Hide();
            return;
        }

        IsShown = false;
        CutOut(false);
        base.Hide();
        (Owner ?? Tutorial.Of(World))?.Hidden(this);
    }

    /// <summary>Called by the tap target: the hint is done for good.</summary>
    public void IsDone()
    {
        World.Settings.SetInt(Type.ToString(), 1);
        Hide();
    }

    /// <summary>Gone with its scene, without touching the time scale of the next one.</summary>
    internal void Drop()
    {
        IsShown = false;
        CutOut(false);
        StopAllRoutines();
        Group.Alpha = 0f;
        SceneObject.SetActive(false);
    }

    protected override void Init()
    {
        CutOut(false);
        LerpOnPause = true;
        base.Init();
    }

    protected override void OnLateFrame()
    {
        if (IsShown)
        {
            FollowTarget();
        }
    }

    /// <summary>The hole is cut out of the overlay over the control.</summary>
    public bool IsCutOut => Mask.Hole != null;

    private void CutOut(bool on) => Mask.Hole = on ? Hole : null;

    // The hole sits over the control wherever the screen and letterbox put it, in canvas units.
    private void FollowTarget()
    {
        var canvas = Hole.ParentRect;
        if (Target() is not { } screen || canvas == null || canvas.ScreenScale <= 0f)
        {
            return;
        }

        var origin = canvas.ScreenRect;
        var scale = canvas.ScreenScale;
        Hole.AnchorMin = Hole.AnchorMax = Hole.Pivot = new System.Numerics.Vector2(0f, 0f);
        Hole.AnchoredPosition = new System.Numerics.Vector2((screen.X - origin.X) / scale, (screen.Y - origin.Y) / scale);
        Hole.SizeDelta = new System.Numerics.Vector2(screen.Width / scale, screen.Height / scale);
    }
}
