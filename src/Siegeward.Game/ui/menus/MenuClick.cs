using Siegeward.Engine.Audio;
using Siegeward.Engine.Scenes;
using Siegeward.Game.Services;

namespace Siegeward.Game.Ui.Menus;

/// <summary>The button feedback of the menus: the panel's click sound at the panel's own position.</summary>
internal static class MenuClick
{
    public static void Play(Component owner, AudioClip? clip)
    {
        if (clip != null)
        {
            AudioController.PlayClipAtPosition(clip, owner.Transform.Position);
        }
    }
}
