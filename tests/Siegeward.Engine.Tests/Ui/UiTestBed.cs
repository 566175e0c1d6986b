/*
 * Sets up a headless host with a kit, one canvas and the world's UiSystem, and lets tests point in
 * 1920×1080 reference units at any window size. Move converts the point to pixels, hands it to the
 * next frame and steps that frame, so Press, Release and Click return after it has run. Box only
 * creates an image: call UpdateLayout or step before hit testing it.
 */
using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Ui;

namespace Siegeward.Engine.Tests;

/// <summary>A headless world with one overlay canvas and helpers to press the mouse in reference units.</summary>
internal sealed class UiTestBed
{
    public UiTestBed(float width = 1920, float height = 1080)
    {
        Host = new HeadlessHost();
        Host.World.ScreenSize = new Vector2(width, height);
        Kit = new UiKit(Host.World);
        Canvas = Kit.Canvas("Canvas");
        Ui = UiSystem.For(Host.World);
    }

    public HeadlessHost Host { get; }

    public UiKit Kit { get; }

    public Canvas Canvas { get; }

    public UiSystem Ui { get; }

    /// <summary>Reference point (1920×1080 canvas units) to window pixels.</summary>
    public Vector2 Screen(Vector2 reference)
    {
        var vp = Camera.Viewport(Host.World.ScreenSize);
        return vp.Min + (reference * (vp.Height / 1080f));
    }

    public void Move(Vector2 reference, bool down)
    {
        var p = Screen(reference);
        Host.OnNextFrame(i => i.SetPointer(p, down));
        Host.Step();
    }

    public void Press(Vector2 reference) => Move(reference, true);

    public void Release(Vector2 reference) => Move(reference, false);

    /// <summary>
    /// Takes two frames, one with the button down and one with it up, both at the same point.
    /// </summary>
    public void Click(Vector2 reference)
    {
        Press(reference);
        Release(reference);
    }

    public Image Box(Siegeward.Engine.Scenes.Component parent, string name, Vector2 topLeft, Vector2 size)
    {
        var rt = Kit.Element(name, parent, Vector2.Zero, size, topLeft);
        return rt.SceneObject.AddComponent<Image>();
    }
}
