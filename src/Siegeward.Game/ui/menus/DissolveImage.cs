using System.Collections;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Menus;

/// <summary>
/// A picture that changes through a dissolve: over <see cref="DissolveTime"/> the amount runs from 1 (whole)
/// down to 0 (gone), the picture changes halfway, and the amount runs back up to 1. Without a dissolve
/// material the picture simply changes halfway.
/// </summary>
public sealed class DissolveImage : Component
{
    public const string DissolveProperty = "_DissolveAmount";

    private Material? _dissolveMaterial;
    private Image? _image;
    private float _dissolveTime = 0.5f;
    private Material? _material;

    /// <summary>Template of the dissolve material; each image takes its own copy once.</summary>
    public Material? DissolveMaterial { get => _dissolveMaterial; set => _dissolveMaterial = value; }

    public Image? Image { get => _image; set => _image = value; }

    /// <summary>Seconds of game time one change takes.</summary>
    public float DissolveTime { get => _dissolveTime; set => _dissolveTime = value; }

    /// <summary>This image's own copy of the dissolve material; none until the first change.</summary>
    public Material? Material => _material;

    /// <summary>The picture the image ends on (it shows only from halfway through the change).</summary>
    public Sprite? Target { get; private set; }

    /// <summary>A dissolve material for <see cref="DissolveMaterial"/>: the desktop's "Dissolve" shader, whole at rest.</summary>
    public static Material CreateMaterial()
    {
        var m = new Material("Dissolve");
        m.SetFloat(DissolveProperty, 1f);
        m.SetFloat("_EdgeWidth", 0.1f);
        return m;
    }

    /// <summary>Starts a change to <paramref name="sprite"/>; a change still running goes on beside it.</summary>
    public void SetSprite(Sprite? sprite)
    {
        if (_image == null)
        {
            return;
        }

        Target = sprite;
        if (_material == null && _dissolveMaterial != null)
        {
            _material = _dissolveMaterial.Clone();
        }

        // An inactive picture has no frames to run a change in: it takes the picture at once.
        if (!SceneObject.ActiveInHierarchy)
        {
            _image.Sprite = sprite;
            return;
        }

        StartRoutine(Dissolve(sprite));
    }

    /// <summary>The amount at progress <paramref name="t"/> in [0, 1] of a change: 1, down to 0 at the middle, back to 1.</summary>
    public static float AmountAt(float t) => 1f - PingPong(2f * t, 1f);

    private static float PingPong(float x, float length) => length - MathF.Abs((x % (2f * length)) - length);

    private IEnumerator Dissolve(Sprite? sprite)
    {
        var image = _image!;
        var swapped = false;
        var t = 0f;

        // The material goes on only for the change: a picture at rest draws plain.
        image.Material = _material;
        do
        {
            t += Time.DeltaTime / MathF.Max(_dissolveTime, 1e-4f);
            if (!swapped && t >= 0.5f)
            {
                swapped = true;
                image.Sprite = sprite;
            }

            _material?.SetFloat(DissolveProperty, AmountAt(MathF.Min(t, 1f)));
            yield return null;
        }
        while (t < 1f);

        if (!swapped)
        {
            image.Sprite = sprite;
        }

        _material?.SetFloat(DissolveProperty, 1f);
        if (image.Material == _material)
        {
            image.Material = null;
        }
    }
}
