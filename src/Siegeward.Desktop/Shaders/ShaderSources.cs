namespace Siegeward.Desktop.Shaders;

/// <summary>
/// GLSL 330 sources of the game's material shaders. The vertex stage is the plain sprite one (the same
/// attributes and uniforms raylib binds by name); the fragment stages read the material's properties.
/// </summary>
public static class ShaderSources
{
    public const string SpriteVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Burns the picture away as _DissolveAmount goes 1 → 0, the game's convention (1 = whole, 0 = gone):
    /// pixels whose noise lies below the burnt part (1 − amount) are gone, those just above glow with the edge colour.
    /// </summary>
    public const string DissolveFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform sampler2D _NoiseTex;
        uniform float _DissolveAmount;
        uniform float _EdgeWidth;
        uniform vec4 _EdgeColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float noise = texture(_NoiseTex, fragTexCoord * 2.0).r;
            float burnt = 1.0 - clamp(_DissolveAmount, 0.0, 1.0);
            // Below the burnt part the pixel is gone; the band just beyond it is the glowing edge.
            float cut = noise - burnt;
            if (burnt >= 1.0 || cut < 0.0) discard;
            float edge = burnt > 0.0 ? 1.0 - smoothstep(0.0, max(_EdgeWidth, 0.0001), cut) : 0.0;
            vec3 rgb = mix(texel.rgb, _EdgeColor.rgb, edge * _EdgeColor.a);
            finalColor = vec4(rgb, texel.a);
        }
        """;

    /// <summary>
    /// Brightens the picture by _GlowPower and lays a soft tinted halo around its outline (the halo is
    /// sampled from the alpha of neighbouring texels, so it only shows inside the quad's transparent margin).
    /// </summary>
    public const string GlowFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _GlowPower;
        uniform vec4 _GlowColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float power = max(_GlowPower, 0.0);
            vec2 texelSize = 1.0 / vec2(textureSize(texture0, 0));
            float halo = 0.0;
            for (int i = 0; i < 8; i++)
            {
                float a = float(i) * 0.785398;
                vec2 dir = vec2(cos(a), sin(a));
                halo += texture(texture0, fragTexCoord + dir * texelSize * 3.0).a;
                halo += texture(texture0, fragTexCoord + dir * texelSize * 6.0).a * 0.5;
            }
            halo = clamp(halo / 7.0, 0.0, 1.0) * min(power, 1.0);
            vec3 lit = texel.rgb * (1.0 + power * 0.5) + _GlowColor.rgb * power * 0.15 * texel.a;
            float outer = halo * (1.0 - texel.a) * _GlowColor.a;
            vec3 rgb = mix(_GlowColor.rgb, min(lit, vec3(1.0)), texel.a);
            finalColor = vec4(rgb, max(texel.a, outer) * fragColor.a);
        }
        """;
}
