using System.Collections;
using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Level;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Level;

/// <summary>
/// Covers the screen with a glowing "Loading" and stepping dots while a scene loads. Made once with the
/// first scene and kept across loads; a second one removes itself.
/// </summary>
public sealed class LoadingScreen : CanvasGroupUI
{
    public const string GlowProperty = "_GlowPower";
    public const string ObjectName = "Loading Screen";
    public const float GlowMin = 0.3f;
    public const float GlowRange = 0.45f;

    private Label? _text;
    private string _loadingText = "Loading";
    private float _textUpdateDelay = 1f;
    private Material? _textMaterial;
    private bool _subscribed;

    public static LoadingScreen? Instance => WorldServices.Of<LoadingScreen>();

    /// <summary>The animated label (set when the panel is made).</summary>
    public Label? Text { get => _text; set => _text = value; }

    public string LoadingText { get => _loadingText; set => _loadingText = value ?? ""; }

    /// <summary>Seconds between two steps of the dots.</summary>
    public float TextUpdateDelay { get => _textUpdateDelay; set => _textUpdateDelay = value; }

    /// <summary>The label's own material, whose glow is animated.</summary>
    public Material? TextMaterial => _textMaterial;

    /// <summary>Builds the loading panel (a full-screen canvas above everything) unless one is live already.</summary>
    public static LoadingScreen Create(World world)
    {
        if (WorldServices.For(world).Get<LoadingScreen>() is { IsAlive: true } live)
        {
            return live;
        }

        var kit = new UiKit(world);
        var canvas = kit.Canvas(ObjectName, sortOrder: 1000);
        var cover = kit.Element("Cover", canvas).Stretch().SceneObject.AddComponent<Image>();
        cover.FallbackShape = FallbackShape.RoundedRect;
        cover.CornerRadius = 0f;
        cover.FallbackColor = new Color(28, 20, 16, 235);

        var label = kit.Text(canvas, "Loading", 88f, UiStyle.Gold, TextAnchor.MiddleLeft, "Loading Text");
        label.Bold = true;
        label.WordWrap = false;

        // Left-aligned in a fixed box, so the word stays put while the dots come and go.
        label.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(420f, 120f), new Vector2(40f, 0f));
        label.Material = new Material("Glow");
        return canvas.SceneObject.AddComponent(new LoadingScreen { Text = label, LerpOnPause = true });
    }


    public override void Show()
    {
        base.Show();
        StartRoutine(Loading());
    }

    protected override void Init()
    {
        if (!WorldServices.Claim(this))
        {
            World.Destroy(SceneObject);
            return;
        }

        if (!_subscribed)
        {
            SceneLoader.OnSceneLoadStart += Show;
            SceneLoader.OnSceneLoadComplete += Hide;
            _subscribed = true;
        }

        SceneObject.SetActive(false);
        if (_text != null)
        {
            // Its own copy, so the glow touches no other label.
            _text.Material = _text.Material?.Clone() ?? new Material("Glow");
            _textMaterial = _text.Material;
        }

        base.Init();
    }

    protected override void OnDestroyed()
    {
        if (_subscribed)
        {
            SceneLoader.OnSceneLoadStart -= Show;
            SceneLoader.OnSceneLoadComplete -= Hide;
            _subscribed = false;
        }

        WorldServices.Release(this);
    }

    private IEnumerator Loading()
    {
        var dots = 0;
        var t = 0f;
        var wait = 0f;
        while (true)
        {
            var dt = LerpOnPause ? Time.UnscaledDeltaTime : Time.DeltaTime;
            t += dt;
            wait -= dt;
            _textMaterial?.SetFloat(GlowProperty, GlowMin + PingPong(t, GlowRange));
            if (wait <= 0f)
            {
                if (_text != null)
                {
                    _text.Text = _loadingText + new string('.', dots);
                }

                dots = dots + 1 < 4 ? dots + 1 : 0;
                wait = _textUpdateDelay;
            }

            yield return null;
        }
    }

    /// <summary>Rises from 0 to <paramref name="length"/> and falls back, with period 2 × length.</summary>
    internal static float PingPong(float t, float length)
    {
        if (length <= 0f)
        {
            return 0f;
        }

        var m = t % (2f * length);
        if (m < 0f)
        {
            m += 2f * length;
        }

        return length - MathF.Abs(m - length);
    }
}
