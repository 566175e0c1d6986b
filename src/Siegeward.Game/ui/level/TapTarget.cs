using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Level;

/// <summary>The area in a hint's hole that completes the hint when pressed.</summary>
public sealed class TapTarget : Component, IPointerPressHandler
{
    public TutorialUI TutorialUI { get; init; } = null!;

    public void OnPointerDown(PointerEvent e) => TutorialUI.IsDone();
}
