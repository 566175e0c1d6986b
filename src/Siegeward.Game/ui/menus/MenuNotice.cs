using System.Collections;
using Siegeward.Engine.Scenes;
using Siegeward.Engine.Timing;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Ui.Menus;

/// <summary>A short line shown in the window for a few real seconds, then faded out (a button that can do nothing here says why).</summary>
public sealed class MenuNotice : Component
{
    public const float ShowSeconds = 3f;
    private const float FadeSeconds = 0.4f;

    private Routine? _routine;

    public Label? Text { get; set; }

    public CanvasGroup? Group { get; set; }

    public bool IsShowing => SceneObject.ActiveSelf && (Group?.Alpha ?? 1f) > 0f;

    public void Show(string text)
    {
        if (Text != null)
        {
            Text.Text = text;
        }

        SceneObject.SetActive(true);
        if (Group != null)
        {
            Group.Alpha = 1f;
        }

        StopRoutine(_routine);
        _routine = StartRoutine(FadeLater());
    }

    private IEnumerator FadeLater()
    {
        yield return Wait.RealSeconds(ShowSeconds);
        for (var t = 0f; t < FadeSeconds; t += Time.UnscaledDeltaTime)
        {
            if (Group != null)
            {
                Group.Alpha = 1f - (t / FadeSeconds);
            }

            yield return null;
        }

        SceneObject.SetActive(false);
    }
}
