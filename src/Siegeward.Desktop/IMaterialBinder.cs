using Siegeward.Engine.Rendering;

namespace Siegeward.Desktop;

/// <summary>
/// Puts a material's shader and properties in force around draw commands. The playback calls
/// <see cref="Begin"/> before a command that has a material and <see cref="End"/> after it; a material
/// the binder cannot serve draws plain between the two.
/// </summary>
public interface IMaterialBinder
{
    void Begin(Material material);

    void End();
}
