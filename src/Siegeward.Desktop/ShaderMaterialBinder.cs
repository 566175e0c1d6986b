using System.Numerics;
using Raylib_cs;
using Siegeward.Desktop.Shaders;
using Siegeward.Engine.Rendering;
using Siegeward.Engine.Services;
using Material = Siegeward.Engine.Rendering.Material;

namespace Siegeward.Desktop;

/// <summary>
/// Binds materials to compiled raylib shaders by <see cref="Material.ShaderName"/> ("Dissolve", "Glow").
/// Shaders compile on first use; one that fails logs a single error and its materials draw plain, as do
/// materials naming a shader the binder does not have. Needs a live GL context (call from the render thread).
/// </summary>
public sealed class ShaderMaterialBinder : IMaterialBinder, IDisposable
{
    private static readonly Engine.Rendering.Color _defaultEdge = new(255, 140, 26);
    private static readonly Engine.Rendering.Color _defaultGlow = new(255, 230, 128);

    private readonly Dictionary<string, ShaderDefinition> _definitions = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CompiledShader?> _compiled = new(StringComparer.Ordinal);
    private Texture2D _noise;
    private bool _noiseLoaded;
    private bool _active;

    public ShaderMaterialBinder()
    {
        Register("Dissolve", ShaderSources.DissolveFragment, ["_DissolveAmount", "_EdgeWidth"], ["_EdgeColor"], "_NoiseTex");
        Register("Glow", ShaderSources.GlowFragment, ["_GlowPower"], ["_GlowColor"], null);
    }

    /// <summary>Adds (or replaces, before first use) a shader: its fragment source and the float and colour properties it reads.</summary>
    public void Register(string shaderName, string fragmentSource, string[] floatProperties, string[] colorProperties, string? noiseSampler)
    {
        _definitions[shaderName] = new ShaderDefinition(fragmentSource, floatProperties, colorProperties, noiseSampler);
        _compiled.Remove(shaderName);
    }

    public bool Begin(Material material)
    {
        _active = false;
        var shader = Get(material.ShaderName);
        if (shader == null)
        {
            return false;
        }

        var s = shader.Shader;
        Raylib.BeginShaderMode(s);
        _active = true;
        var def = shader.Definition;
        for (var i = 0; i < def.Floats.Length; i++)
        {
            if (shader.FloatLocations[i] >= 0)
            {
                Raylib.SetShaderValue(s, shader.FloatLocations[i], material.GetFloat(def.Floats[i], DefaultFloat(def.Floats[i])), ShaderUniformDataType.Float);
            }
        }

        for (var i = 0; i < def.Colors.Length; i++)
        {
            if (shader.ColorLocations[i] >= 0)
            {
                var fallback = def.Colors[i] == "_EdgeColor" ? _defaultEdge : _defaultGlow;
                var c = material.GetColor(def.Colors[i], fallback);
                Raylib.SetShaderValue(s, shader.ColorLocations[i], new Vector4(c.Rf, c.Gf, c.Bf, c.Af), ShaderUniformDataType.Vec4);
            }
        }

        if (shader.NoiseLocation >= 0)
        {
            var noise = NoiseFor(material);
            Raylib.SetShaderValueTexture(s, shader.NoiseLocation, noise);
        }

        return true;
    }

    public void End()
    {
        if (_active)
        {
            Raylib.EndShaderMode();
            _active = false;
        }
    }

    public void Dispose()
    {
        foreach (var c in _compiled.Values)
        {
            if (c != null)
            {
                Raylib.UnloadShader(c.Shader);
            }
        }

        _compiled.Clear();
        if (_noiseLoaded)
        {
            Raylib.UnloadTexture(_noise);
            _noiseLoaded = false;
        }
    }

    // A dissolve not yet started is whole (1); the amount runs down to 0 as the picture burns away.
    private static float DefaultFloat(string property) => property switch
    {
        "_EdgeWidth" => 0.08f,
        "_DissolveAmount" => 1f,
        _ => 0f,
    };

    private CompiledShader? Get(string name)
    {
        if (_compiled.TryGetValue(name, out var c))
        {
            return c;
        }

        c = _definitions.TryGetValue(name, out var def) ? Compile(name, def) : null;
        _compiled[name] = c;
        return c;
    }

    private static CompiledShader? Compile(string name, ShaderDefinition def)
    {
        var shader = Raylib.LoadShaderFromMemory(ShaderSources.SpriteVertex, def.Fragment);

        // raylib hands back its default program when compiling or linking fails.
        if (!Raylib.IsShaderValid(shader) || shader.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"Shader \"{name}\" did not compile; its materials draw without it.");
            return null;
        }

        var floats = def.Floats.Select(f => Raylib.GetShaderLocation(shader, f)).ToArray();
        var colors = def.Colors.Select(f => Raylib.GetShaderLocation(shader, f)).ToArray();
        var noise = def.NoiseSampler == null ? -1 : Raylib.GetShaderLocation(shader, def.NoiseSampler);

        // The smoke run looks for this line to know the shader drew before the window closed.
        Log.Message($"Shader \"{name}\" compiled.");
        return new CompiledShader(shader, def, floats, colors, noise);
    }

    private unsafe Texture2D NoiseFor(Material material)
    {
        if (material.SecondaryTexture?.DeviceHandle is Texture2D own)
        {
            return own;
        }

        if (!_noiseLoaded)
        {
            var tex = NoiseTexture.Create();
            fixed (byte* p = tex.Pixels)
            {
                var image = new Image
                {
                    Data = p,
                    Width = tex.Width,
                    Height = tex.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                _noise = Raylib.LoadTextureFromImage(image);
            }

            Raylib.SetTextureWrap(_noise, TextureWrap.Repeat);
            _noiseLoaded = true;
        }

        return _noise;
    }

    private sealed record ShaderDefinition(string Fragment, string[] Floats, string[] Colors, string? NoiseSampler);

    private sealed record CompiledShader(Shader Shader, ShaderDefinition Definition, int[] FloatLocations, int[] ColorLocations, int NoiseLocation);
}
