using System.Numerics;
using Siegeward.Engine.Input;
using Siegeward.Engine.Rendering;

namespace Siegeward.Engine.Ui;

/// <summary>
/// The keyboard's side of the interface: which buttons the keys can reach (those of the topmost pop-up, or
/// the whole screen when none shows), the button Enter presses, Tab / Shift+Tab and the arrow keys to move
/// between them, and the ring drawn on the button Enter would press.
/// </summary>
public sealed partial class UiSystem
{
    private const int RingSegments = 10;

    private static readonly Comparison<Button> _leftToRight = static (x, y) => x.Rect.PlacedRect.Center.X.CompareTo(y.Rect.PlacedRect.Center.X);
    private readonly List<CanvasGroup> _groups = [];
    private readonly List<Button> _reachable = [];
    private readonly List<Button> _ordered2 = [];
    private readonly List<Vector2> _ring = [];
    private bool _modalShown;
    private bool _ringShown = true;
    private Button? _ringOn;
    private long _reachState = -1;
    private long _reachLayout = -1;

    /// <summary>The button Enter presses now: the focused one, or the default of the topmost panel; null when none.</summary>
    public Button? EnterTarget { get; private set; }

    /// <summary>Whether the ring is drawn: from the start and after any navigation key; a press of the pointer hides it.</summary>
    public bool ShowsFocusRing => _ringShown && EnterTarget != null;

    public Color FocusRingColor { get; set; } = UiStyle.Gold;

    /// <summary>The buttons the keys reach this frame, in reading order (top row first, left to right).</summary>
    public IReadOnlyList<Button> KeyReachable
    {
        get
        {
            CollectReachable();
            return _ordered2;
        }
    }

    internal void TrackGroup(CanvasGroup group)
    {
        if (!_groups.Contains(group))
        {
            _groups.Add(group);
            MarkState();
        }
    }

    internal void UntrackGroup(CanvasGroup group)
    {
        if (_groups.Remove(group))
        {
            MarkState();
        }
    }

    private void HandleKeys(InputState input)
    {
        CollectReachable();
        if (input.PrimaryPressed)
        {
            _ringShown = false;
        }

        var shift = input.IsKeyDown(Key.LeftShift) || input.IsKeyDown(Key.RightShift);
        EnterTarget = ChooseEnterTarget();
        if (input.WasKeyPressed(Key.Tab))
        {
            Step(shift ? -1 : 1);
        }
        else if (ArrowOf(input) is { } dir)
        {
            Toward(dir);
        }

        EnterTarget = ChooseEnterTarget();
        if (input.WasKeyPressed(Key.Enter) && EnterTarget is { } choice)
        {
            _ringShown = true;
            KeyHandled = choice.Click();
        }

        if (input.WasKeyPressed(Key.Escape))
        {
            _ringShown = true;
            if (TopButton(static b => b.IsCancel) is { } cancel)
            {
                KeyHandled = cancel.Click();
            }
            else if (_modalShown)
            {
                // A pop-up with no way out by Esc (an advert running) keeps the key from the screen beneath.
                KeyHandled = true;
            }
        }
    }

    private static Vector2? ArrowOf(InputState input) =>
        input.WasKeyPressed(Key.Left) ? new Vector2(-1, 0)
        : input.WasKeyPressed(Key.Right) ? new Vector2(1, 0)
        : input.WasKeyPressed(Key.Up) ? new Vector2(0, -1)
        : input.WasKeyPressed(Key.Down) ? new Vector2(0, 1)
        : null;

    // Buttons above the topmost shown pop-up (all shown ones when there is none), shown and interactable.
    // Kept while nothing the keys see has changed: no layout of a canvas with buttons or groups, no state change.
    private void CollectReachable()
    {
        EnsureKeyCanvases();
        if (_reachState == _stateVersion && _reachLayout == _keyLayoutVersion)
        {
            return;
        }

        _reachState = _stateVersion;
        _reachLayout = _keyLayoutVersion;
        long floor = 0;
        foreach (var g in _groups)
        {
            if (g.IsModal && g.IsActiveAndEnabled && g.SceneObject.GetComponent<RectTransform>() is { } rt
                && RootCanvas(g) is { } root && rt.PlacedPass == root.Rect.PlacedPass && CanvasGroup.AlphaOf(g.SceneObject) > 0.01f)
            {
                floor = Math.Max(floor, rt.DrawIndex);
            }
        }

        _modalShown = floor > 0;
        _reachable.Clear();
        foreach (var b in _buttons)
        {
            if (b.Rect.DrawIndex > floor && b.IsInteractable && IsShown(b))
            {
                _reachable.Add(b);
            }
        }

        OrderForReading();
    }

    // A canvas that held no buttons or pop-ups at its last layout and has only moved since (a unit's bar) holds none
    // now: gaining one marks it. The others are laid out before the keys look at them.
    private void EnsureKeyCanvases()
    {
        EnsureOrder();
        var camera = CameraNow();
        for (var i = 0; i < _ordered.Count; i++)
        {
            var c = _ordered[i];
            if (c.HoldsKeyTargets || !InputsCurrent(c))
            {
                EnsureCanvas(c, camera);
            }
        }
    }

    // Rows by height (centres closer than half the smaller button's height share a row), then left to right.
    private void OrderForReading()
    {
        _ordered2.Clear();
        _ordered2.AddRange(_reachable);
        _ordered2.Sort(static (a, b) => a.Rect.PlacedRect.Center.Y.CompareTo(b.Rect.PlacedRect.Center.Y));
        var start = 0;
        for (var i = 1; i <= _ordered2.Count; i++)
        {
            if (i < _ordered2.Count)
            {
                var prev = _ordered2[i - 1].Rect.PlacedRect;
                var here = _ordered2[i].Rect.PlacedRect;
                if (here.Center.Y - prev.Center.Y < MathF.Min(prev.Height, here.Height) / 2f)
                {
                    continue;
                }
            }

            // A span sorted with a cached comparison: List.Sort with a comparer makes a delegate every call.
            System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_ordered2).Slice(start, i - start).Sort(_leftToRight);
            start = i;
        }
    }

    private Button? ChooseEnterTarget()
    {
        var byDefault = TopButton(static b => b.IsDefault);
        var focused = Focused is Button f && _reachable.Contains(f) ? f : null;

        // The focused button answers unless a pop-up with its own default lies over it.
        return focused != null && (byDefault == null || SamePanel(focused, byDefault) || focused.Rect.DrawIndex > byDefault.Rect.DrawIndex)
            ? focused
            : byDefault;
    }

    private void Step(int step)
    {
        if (_ordered2.Count == 0)
        {
            return;
        }

        var at = EnterTarget != null ? _ordered2.IndexOf(EnterTarget) : -1;
        var next = at < 0 ? (step > 0 ? 0 : _ordered2.Count - 1) : (at + step + _ordered2.Count) % _ordered2.Count;
        FocusByKey(_ordered2[next]);
    }

    // The nearest button whose centre lies that way, favouring ones straight ahead over ones off to the side.
    private void Toward(Vector2 dir)
    {
        if (EnterTarget == null)
        {
            if (_ordered2.Count > 0)
            {
                FocusByKey(_ordered2[0]);
            }

            return;
        }

        var from = EnterTarget.Rect.PlacedRect.Center;
        Button? best = null;
        var bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            var d = b.Rect.PlacedRect.Center - from;
            var along = Vector2.Dot(d, dir);
            if (b == EnterTarget || along <= 1f)
            {
                continue;
            }

            var side = MathF.Abs((d.X * dir.Y) - (d.Y * dir.X));
            var score = along + (2f * side);
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }

        if (best != null)
        {
            FocusByKey(best);
        }
        else
        {
            _ringShown = true;
        }
    }

    private void FocusByKey(Button button)
    {
        Focused = button;
        _ringShown = true;
        EnterTarget = button;
        for (var t = button.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<RectTransform>()?.ScrollOwner is { IsAlive: true } scroll)
            {
                scroll.ScrollIntoView(button.Rect);
                break;
            }
        }
    }

    /// <summary>Called after the layout of the frame's drawing: the ring goes on the button Enter would press now.</summary>
    private void PrepareRing()
    {
        CollectReachable();
        EnterTarget = ChooseEnterTarget();
        _ringOn = ShowsFocusRing ? EnterTarget : null;
    }

    private void DrawRingAfter(DrawList list, Scenes.SceneObject obj, float alpha)
    {
        if (_ringOn is not { } b || !ReferenceEquals(b.SceneObject, obj))
        {
            return;
        }

        var r = b.Rect.PlacedRect;
        var scale = b.Rect.PlacedScale <= 0 ? 1f : b.Rect.PlacedScale;
        var pad = 7f * scale;
        r = new RectF(r.X - pad, r.Y - pad, r.Width + (2 * pad), r.Height + (2 * pad));
        // Round buttons (the map's levels) get a round ring; the others follow their rounded corners.
        var round = MathF.Abs(r.Width - r.Height) < 0.15f * MathF.Max(r.Width, r.Height);
        var radius = round ? MathF.Min(r.Width, r.Height) / 2f : MathF.Min(MathF.Min(r.Width, r.Height) / 2f, 30f * scale);
        _ring.Clear();
        Corner(new Vector2(r.Right - radius, r.Y + radius), radius, -MathF.PI / 2f);
        Corner(new Vector2(r.Right - radius, r.Bottom - radius), radius, 0f);
        Corner(new Vector2(r.X + radius, r.Bottom - radius), radius, MathF.PI / 2f);
        Corner(new Vector2(r.X + radius, r.Y + radius), radius, MathF.PI);
        _ring.Add(_ring[0]);
        _ring.Add(_ring[1]);

        // A slow pulse in real time, so it reads as a marker rather than part of the button's art.
        var pulse = 0.75f + (0.25f * MathF.Sin(_world.Time.RealTimeSinceStartup * 5f));
        var c = FocusRingColor;
        var shadow = new Color(40, 28, 16, (byte)(150 * alpha));
        var points = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_ring);
        list.AddPolyline(points, 9f * scale, shadow);
        list.AddPolyline(points, 5f * scale, new Color(c.R, c.G, c.B, (byte)(c.A * alpha * pulse)));
    }

    private void Corner(Vector2 centre, float radius, float start)
    {
        for (var i = 0; i <= RingSegments; i++)
        {
            _ring.Add(centre + (UiShapes.Dir(start + (MathF.PI / 2f * i / RingSegments)) * radius));
        }
    }
}
