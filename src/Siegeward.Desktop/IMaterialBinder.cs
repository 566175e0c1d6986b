using Siegeward.Engine.Rendering;

namespace Siegeward.Desktop;

/// <summary>
/// Turns an engine <see cref="Material"/> into GPU state around the draws that use it. The renderer calls
/// <see cref="Begin"/> when a run of commands with a new material starts and <see cref="End"/> when it ends
/// (raylib flushes its batch on a shader change, so runs with one material stay batched).
/// </summary>
public interface IMaterialBinder
{
    /// <summary>Binds the shader for <paramref name="material"/> and sets its values; false draws it plainly.</summary>
    bool Begin(Material material);

    /// <summary>Goes back to the default shader after a run begun with <see cref="Begin"/> returned true.</summary>
    void End();
}
