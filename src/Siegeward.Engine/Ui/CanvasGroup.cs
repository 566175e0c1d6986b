using Siegeward.Engine.Scenes;

namespace Siegeward.Engine.Ui;

/// <summary>
/// A panel's group: its alpha multiplies everything below it; when not interactable nothing below reacts;
/// when it does not block rays the pointer passes through to whatever lies under it (or to the world).
/// </summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => UiSystem.SetState(this, ref _alpha, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    private bool _interactable = true;

    public bool Interactable
    {
        get => _interactable;
        set => UiSystem.SetState(this, ref _interactable, value);
    }

    private bool _blocksRaycasts = true;

    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => UiSystem.SetHits(this, ref _blocksRaycasts, value);
    }

    private bool _isModal;

    /// <summary>
    /// A pop-up: while it shows, Enter, Esc, Tab and the arrow keys reach only the buttons drawn from it
    /// upwards, never the screen beneath it.
    /// </summary>
    public bool IsModal
    {
        get => _isModal;
        set
        {
            UiSystem.SetState(this, ref _isModal, value);
            KeysSee();
        }
    }

    protected internal override void OnCreate()
    {
        UiSystem.For(World).TrackGroup(this);
        KeysSee();
    }

    // A pop-up's element is one the keys' pass looks at.
    private void KeysSee()
    {
        if (_isModal && IsAttached && SceneObject.GetComponent<RectTransform>() is { } rt)
        {
            rt.HoldsKeyTarget = true;
        }
    }

    protected internal override void OnEnabled() => UiSystem.HitsChanged(this);

    protected internal override void OnDisabled() => UiSystem.HitsChanged(this);

    protected internal override void OnDestroyed() => World.GetSystem<UiSystem>()?.UntrackGroup(this);

    /// <summary>Product of every active group from the canvas down to <paramref name="obj"/>.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var a = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                a *= g.Alpha;
            }
        }

        return a;
    }

    public static bool InteractableAt(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true, Interactable: false })
            {
                return false;
            }
        }

        return true;
    }
}
