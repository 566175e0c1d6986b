using System.Collections;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Timing;

namespace Siegeward.Game.Ui.Level;

/// <summary>Asks for one hint a moment after it is activated, then removes itself: once per scene.</summary>
public sealed class TutorialActivator : Component
{
    private bool _activated;

    public TutorialType ShowTypeTutorial { get; init; }

    /// <summary>Seconds of game time between the activation and the hint.</summary>
    public float DelayedTime { get; init; } = 1f;

    public bool Activated => _activated;

    public void ActivateTutorial()
    {
        // A second activation during the delay would show the hint twice.
        if (_activated)
        {
            return;
        }

        _activated = true;
        StartRoutine(ShowLater());
    }

    private IEnumerator ShowLater()
    {
        yield return Wait.Seconds(DelayedTime);
        Tutorial.Of(World)?.ShowTutorial(ShowTypeTutorial);
        DestroySelf();
    }
}
