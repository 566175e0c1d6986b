using System.Numerics;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui;

/// <summary>
/// One line at the foot of every screen while progress cannot be written (a read-only folder, a full disk):
/// the player must not play on believing it is kept. It goes away by itself once a write succeeds.
/// </summary>
public sealed class SaveStatusNotice : Component
{
    public const string ObjectName = "Save Status";

    // Above the menus and the level interface, below the advert card.
    public const int SortOrder = 850;

    private RectTransform _strip = null!;
    private Label _text = null!;

    /// <summary>The line shown now, or null while writes succeed.</summary>
    public string? Shown => _strip.SceneObject.ActiveSelf ? _text.Text : null;

    public static SaveStatusNotice Create(World world)
    {
        var kit = new UiKit(world);
        var canvas = kit.Canvas(ObjectName, SortOrder);
        world.KeepAcrossLoads(canvas.SceneObject);
        var notice = canvas.SceneObject.AddComponent<SaveStatusNotice>();
        notice.Build(kit, canvas);
        return notice;
    }

    private void Build(UiKit kit, Canvas canvas)
    {
        _strip = kit.Element("Strip", canvas, new Vector2(0.5f, 1f), new Vector2(1500f, 64f), new Vector2(0f, -UiStyle.SpaceM));
        var back = _strip.SceneObject.AddComponent<Image>();
        back.FallbackColor = new Color(120, 28, 24, 225);
        back.CornerRadius = 24f;
        back.RaycastTarget = false;
        _text = kit.Text(_strip, "", UiStyle.CaptionSize, UiStyle.TextLight, name: "Text");
        _text.Rect.Stretch(UiStyle.SpaceM, 0f, UiStyle.SpaceM, 0f);
        _text.AutoSize = true;
        _text.RaycastTarget = false;
        Refresh();
    }

    protected override void OnLateFrame() => Refresh();

    private void Refresh()
    {
        var problem = World.Settings.WriteProblem;
        if (problem != null && _text.Text != problem)
        {
            _text.Text = problem;
        }

        if (_strip.SceneObject.ActiveSelf != (problem != null))
        {
            _strip.SceneObject.SetActive(problem != null);
        }
    }
}
