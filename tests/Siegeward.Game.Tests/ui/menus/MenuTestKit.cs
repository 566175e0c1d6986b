using System.Numerics;
using Siegeward.Engine.Hosting;
using Siegeward.Engine.Input;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;
using Siegeward.Game.Ui.Menus;

namespace Siegeward.Game.Tests;

/// <summary>Plays the menus as a player would: clicks at buttons' places on screen and key presses.</summary>
internal static class MenuTestKit
{
    public static MenuSwitcher Menus => MenuSwitcher.Instance ?? throw new InvalidOperationException("no menu navigator");

    /// <summary>A press and release at the centre of the button, then frames for the panels' fades.</summary>
    public static void Click(HeadlessHost host, Button button, int settle = 20) => ClickAt(host, button.Rect.ScreenRect.Center, settle);

    /// <summary>A press and release at the centre of a switch (a tab header), then frames for the panels' fades.</summary>
    public static void Click(HeadlessHost host, Toggle toggle, int settle = 20) => ClickAt(host, toggle.Rect.ScreenRect.Center, settle);

    private static void ClickAt(HeadlessHost host, Vector2 at, int settle)
    {
        host.OnNextFrame(i => i.SetPointer(at, true));
        host.OnNextFrame(i => i.SetPointer(at, false));
        host.Step(2 + settle);
    }

    public static void Press(HeadlessHost host, Key key, int settle = 20)
    {
        host.Key(key, true);
        host.Key(key, false);
        host.Step(2 + settle);
    }

    public static bool IsOpen(Component? panel) => panel != null && panel.SceneObject.ActiveSelf;

    public static T Find<T>(SceneObject root, string name)
        where T : Component
    {
        var stack = new Stack<Engine.Scenes.Transform>();
        stack.Push(root.Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            if (t.SceneObject.Name == name && t.SceneObject.GetComponent<T>() is { } found)
            {
                return found;
            }

            foreach (var child in t.Children)
            {
                stack.Push(child);
            }
        }

        throw new InvalidOperationException($"no {typeof(T).Name} called {name}");
    }

    public static Vector2 Centre(Button b) => b.Rect.ScreenRect.Center;
}
