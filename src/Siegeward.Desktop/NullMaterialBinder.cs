using Siegeward.Engine.Rendering;

namespace Siegeward.Desktop;

/// <summary>Draws every material with raylib's default shader (until the shader binder replaces it).</summary>
public sealed class NullMaterialBinder : IMaterialBinder
{
    public static readonly NullMaterialBinder Instance = new();

    public bool Begin(Material material) => false;

    public void End()
    {
    }
}
