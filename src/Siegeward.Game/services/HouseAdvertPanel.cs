using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Services;

/// <summary>
/// The desktop's stand-in for a network advert: a full-screen card for Siegeward itself that counts down in
/// real seconds. The close button (also Esc) appears only when the countdown has run out; a rewarded advert can
/// be skipped earlier with its own button, and then pays nothing. Esc during the countdown does nothing. Play is frozen while it shows, as a phone app is while an advert covers it.
/// </summary>
public sealed class HouseAdvertPanel : Component
{
    public const string ObjectName = "House Advert";
    public const int SortOrder = 900;

    private AdvertKind _kind;
    private float _remaining;
    private float _timeScaleBefore = 1f;
    private Action<AdvertResult>? _finished;
    private Label _countdown = null!;
    private Button _close = null!;
    private Button? _skip;
    private bool _done;

    public AdvertKind Kind => _kind;

    /// <summary>Real seconds left before the advert counts as watched.</summary>
    public float Remaining => _remaining;

    public bool CanClose => _close.SceneObject.ActiveSelf;

    public Button CloseButton => _close;

    /// <summary>Only on rewarded adverts: ends early without a reward.</summary>
    public Button? SkipButton => _skip;

    /// <summary>Opens the card over everything; <paramref name="finished"/> is told once how it ended.</summary>
    public static HouseAdvertPanel Open(World world, AdvertKind kind, float seconds, Func<string, Sprite?>? sprites, Action<AdvertResult> finished)
    {
        var kit = new UiKit(world, sprites);
        var canvas = kit.Canvas(ObjectName, SortOrder);
        world.KeepAcrossLoads(canvas.SceneObject);

        // Nothing beneath hears a key while it runs: Esc waits for the countdown (then closes), as the pointer does.
        canvas.SceneObject.AddComponent(new CanvasGroup { IsModal = true });
        var panel = canvas.SceneObject.AddComponent<HouseAdvertPanel>();
        panel.Build(kit, canvas, kind, seconds, finished);
        return panel;
    }

    /// <summary>Counts the remaining time down by <paramref name="realSeconds"/>; the frame does this by itself.</summary>
    public void Advance(float realSeconds)
    {
        if (_done || _remaining <= 0f)
        {
            return;
        }

        _remaining = MathF.Max(0f, _remaining - realSeconds);
        UpdateCountdown();
    }

    protected override void OnFrame() => Advance(Time.UnscaledDeltaTime);

    protected override void OnDestroyed()
    {
        // Torn down from outside (the application quits): it ends as a skip so nothing waits for it.
        Finish(AdvertResult.Skipped);
    }

    private void Build(UiKit kit, Canvas canvas, AdvertKind kind, float seconds, Action<AdvertResult> finished)
    {
        _kind = kind;
        _remaining = MathF.Max(0f, seconds);
        _finished = finished;
        _timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;

        var back = kit.Element("Backdrop", canvas).Stretch().SceneObject.AddComponent<Image>();
        back.CornerRadius = 0f;
        back.FallbackColor = Color.Hex("#1E1712");

        var poster = kit.Element("Poster", canvas, new Vector2(0.5f, 0.5f), new Vector2(1440f, 810f), new Vector2(0f, -10f))
            .SceneObject.AddComponent<Image>();
        poster.Sprite = kit.Sprite("hud/house_advert");
        poster.PreserveAspect = true;
        poster.RaycastTarget = false;
        poster.FallbackColor = UiStyle.TimberDark;
        poster.CornerRadius = UiStyle.PanelRadius;

        var line = kit.Text(canvas, "Siegeward: hold the tower against the walking dead", UiStyle.HeadingSize, UiStyle.TextLight, name: "Tagline");
        line.Bold = true;
        line.Rect.Place(new Vector2(0.5f, 1f), new Vector2(1300f, 80f), new Vector2(0f, -190f));

        // Says what it is: an advert, for this game, paying nobody.
        var tag = kit.Text(canvas, "Advert", UiStyle.HeadingSize, UiStyle.TextLight, name: "Advert tag");
        tag.Bold = true;
        tag.Rect.Place(new Vector2(0f, 0f), new Vector2(400f, 80f), new Vector2(UiStyle.SpaceXl, UiStyle.SpaceM));
        tag.Alignment = TextAnchor.MiddleLeft;

        var note = kit.Text(canvas, "An advert for Siegeward itself, shown in place of a network advert. Nobody is paid for it.",
            UiStyle.CaptionSize, UiStyle.TextLight, name: "Note");
        note.Alignment = TextAnchor.MiddleLeft;
        note.Rect.Place(new Vector2(0f, 1f), new Vector2(1300f, 48f), new Vector2(UiStyle.SpaceXl, -UiStyle.SpaceL));

        _countdown = kit.Text(canvas, "", UiStyle.BodySize, UiStyle.Gold, TextAnchor.MiddleRight, "Countdown");
        _countdown.Bold = true;
        _countdown.Rect.Place(new Vector2(1f, 0f), new Vector2(600f, 80f), new Vector2(-(UiStyle.SpaceXl + 104f), UiStyle.SpaceM));

        _close = kit.Button(canvas, ButtonKind.Close, name: "Close advert");
        _close.Rect.Place(new Vector2(1f, 0f), _close.Rect.SizeDelta, new Vector2(-UiStyle.SpaceM, UiStyle.SpaceM));
        _close.OnClick.AddListener(() => Finish(_remaining <= 0f ? AdvertResult.Completed : AdvertResult.Skipped));
        _close.SceneObject.SetActive(false);

        if (kind == AdvertKind.Rewarded)
        {
            _skip = kit.Button(canvas, ButtonKind.Secondary, "Skip, no reward", name: "Skip advert");
            _skip.Rect.Place(new Vector2(1f, 1f), new Vector2(420f, UiStyle.ButtonHeight), new Vector2(-UiStyle.SpaceM, -UiStyle.SpaceS));
            _skip.OnClick.AddListener(() => Finish(AdvertResult.Skipped));
        }

        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (_remaining > 0f)
        {
            var left = (int)MathF.Ceiling(_remaining);
            _countdown.Text = _kind == AdvertKind.Rewarded ? $"Reward in {left} s" : $"Advert ends in {left} s";
            return;
        }

        _countdown.Text = _kind == AdvertKind.Rewarded ? "Reward earned" : "";
        _skip?.SceneObject.SetActive(false);
        if (!_close.SceneObject.ActiveSelf)
        {
            _close.SceneObject.SetActive(true);
        }
    }

    private void Finish(AdvertResult result)
    {
        if (_done)
        {
            return;
        }

        _done = true;
        if (IsAlive && SceneObject.IsAlive)
        {
            Time.TimeScale = _timeScaleBefore;
        }

        var finished = _finished;
        _finished = null;
        finished?.Invoke(result);
        if (IsAlive && !SceneObject.IsDestroying)
        {
            World.Destroy(SceneObject);
        }
    }
}
