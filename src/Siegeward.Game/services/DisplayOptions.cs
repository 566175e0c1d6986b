using Siegeward.Engine.Scenes;
using Siegeward.Engine.Ui;

namespace Siegeward.Game.Services;

/// <summary>
/// The desktop's display choices, kept in the world's settings store: window or full screen and V-sync (the
/// desktop host applies them as they change), and the interface scale, applied here to the world's interface.
/// </summary>
public static class DisplayOptions
{
    public const string FullscreenKey = "window.fullscreen";
    public const string VSyncKey = "display.vsync";
    public const string InterfaceScaleKey = "display.interfaceScale";

    /// <summary>The interface sizes offered, in percent.</summary>
    public static IReadOnlyList<int> InterfaceScales { get; } = [100, 125, 150];

    public static bool Fullscreen(World world) => world.Settings.GetInt(FullscreenKey, 0) != 0;

    public static void SetFullscreen(World world, bool on) => world.Settings.SetInt(FullscreenKey, on ? 1 : 0);

    public static bool VSync(World world) => world.Settings.GetInt(VSyncKey, 1) != 0;

    public static void SetVSync(World world, bool on) => world.Settings.SetInt(VSyncKey, on ? 1 : 0);

    /// <summary>The stored interface scale in percent; anything but the offered ones reads as 100.</summary>
    public static int InterfaceScale(World world)
    {
        var stored = world.Settings.GetInt(InterfaceScaleKey, 100);
        return InterfaceScales.Contains(stored) ? stored : 100;
    }

    /// <summary>Stores the interface scale (one of <see cref="InterfaceScales"/>) and lays the interface out at it.</summary>
    public static void SetInterfaceScale(World world, int percent)
    {
        ArgumentNullException.ThrowIfNull(world);
        if (!InterfaceScales.Contains(percent))
        {
            throw new ArgumentOutOfRangeException(nameof(percent), percent, "Not an offered interface scale.");
        }

        world.Settings.SetInt(InterfaceScaleKey, percent);
        ApplyInterfaceScale(world);
    }

    /// <summary>Lays the interface out at the stored scale; the game calls it at start.</summary>
    public static void ApplyInterfaceScale(World world) => UiSystem.For(world).InterfaceScale = InterfaceScale(world) / 100f;

    /// <summary>The next of the offered scales after <paramref name="percent"/>, 150 going back to 100.</summary>
    public static int NextInterfaceScale(int percent)
    {
        for (var i = 0; i < InterfaceScales.Count; i++)
        {
            if (InterfaceScales[i] == percent)
            {
                return InterfaceScales[(i + 1) % InterfaceScales.Count];
            }
        }

        return InterfaceScales[0];
    }
}
