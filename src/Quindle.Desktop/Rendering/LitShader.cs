using System.Numerics;
using Raylib_cs;

namespace Quindle.Desktop.Rendering;

/// <summary>
/// The scene shader: a wrapped-lambert sun plus a sky-tinted ambient term (so the side away from the sun is soft,
/// never black), vertex colour, texture, emission and distance fog. Lighting is two-sided because tubes are seen
/// from inside and the mirrored view flips winding anyway.
/// </summary>
internal sealed class LitShader : IDisposable
{
    // Lighting is worked out per vertex: the software rasteriser the game is measured on pays per pixel, and
    // soft phone-game shading looks the same either way at these mesh densities.
    // Without a texture the whole colour, fog included, is finished per vertex and only interpolated per pixel
    // (PLAIN): one varying instead of four, which is most of what such a pixel costs the software rasteriser.
    // With a texture, fog is folded into what multiplies the texel and what is added to it, so a pixel is one
    // multiply-add after its texture read: mix(t * tint + add, fog, f) = t * (tint * (1 - f)) + (add * (1 - f) + fog * f).
    private const string Vertex = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 colDiffuse;
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 skyColor;
        uniform float ambient;
        uniform float lit;
        uniform float emission;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform vec3 fogColor;
        #ifdef PLAIN
        out vec4 fragColor;
        #else
        out vec2 fragTexCoord;
        out vec4 fragTint;
        out vec3 fragAdd;
        #endif
        void main()
        {
            vec3 worldPos = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 toEye = viewPos - worldPos;
            vec4 base = colDiffuse * vertexColor;
            vec3 light = vec3(1.0);
            vec3 add = vec3(0.0);
            if (lit > 0.5)
            {
                vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
                if (dot(n, toEye) < 0.0) { n = -n; }
                float ndl = dot(n, -lightDir);
                float wrap = max(ndl, 0.0) * 0.8 + 0.2 * (ndl * 0.5 + 0.5);
                vec3 amb = ambient * mix(vec3(0.92, 0.9, 0.88), skyColor, 0.35) * (0.85 + 0.15 * n.y);
                light = amb + (1.0 - ambient) * wrap * lightColor;
                add = lightColor * pow(max(dot(reflect(lightDir, n), normalize(toEye)), 0.0), 16.0) * 0.15 * base.a;
            }
            float fog = clamp((length(toEye) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            #ifdef PLAIN
            fragColor = vec4(mix(base.rgb * (light + emission) + add, fogColor, fog), base.a);
            #else
            fragTint = vec4(base.rgb * (light + emission) * (1.0 - fog), base.a);
            fragAdd = add * (1.0 - fog) + fogColor * fog;
            fragTexCoord = vertexTexCoord;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string TexturedFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragTint;
        in vec3 fragAdd;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragTexCoord);
            finalColor = vec4(c.rgb * fragTint.rgb + fragAdd, c.a * fragTint.a);
        }
        """;

    // For materials without a texture: no texture read per pixel, the colour comes finished from the vertices.
    private const string PlainFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    private readonly int _lightDir;
    private readonly int _lightColor;
    private readonly int _skyColor;
    private readonly int _ambient;
    private readonly int _lit;
    private readonly int _emission;
    private readonly int _viewPos;
    private readonly int _fogColor;
    private readonly int _fogRange;

    private bool _materialSet;
    private bool _litValue;
    private float _emissionValue;

    /// <param name="textured">Whether the shader reads the material's texture; without, it draws vertex and material colour only.</param>
    public LitShader(bool textured = true)
    {
        Textured = textured;
        Shader = Raylib.LoadShaderFromMemory((textured ? "#version 330\n" : "#version 330\n#define PLAIN\n") + Vertex, textured ? TexturedFragment : PlainFragment);
        _lightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        _lightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        _skyColor = Raylib.GetShaderLocation(Shader, "skyColor");
        _ambient = Raylib.GetShaderLocation(Shader, "ambient");
        _lit = Raylib.GetShaderLocation(Shader, "lit");
        _emission = Raylib.GetShaderLocation(Shader, "emission");
        _viewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
    }

    public Shader Shader { get; }

    public bool Textured { get; }

    public bool IsReady => Shader.Id != 0;

    public void SetScene(Vector3 lightDirection, Vector3 lightColor, float ambient, Vector3 sky, Vector3 viewPosition, Vector3 fog, Vector2 fogRange)
    {
        Raylib.SetShaderValue(Shader, _lightDir, lightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _lightColor, lightColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _skyColor, sky, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _ambient, ambient, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _viewPos, viewPosition, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogColor, fog, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _fogRange, fogRange, ShaderUniformDataType.Vec2);
    }

    /// <summary>Sets the material's uniforms unless the program already holds them (uniforms stay with the program).</summary>
    public void SetMaterial(bool lit, float emission)
    {
        if (_materialSet && lit == _litValue && emission == _emissionValue)
        {
            return;
        }

        (_materialSet, _litValue, _emissionValue) = (true, lit, emission);
        Raylib.SetShaderValue(Shader, _lit, lit ? 1f : 0f, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _emission, emission, ShaderUniformDataType.Float);
    }

    public void Dispose() => Raylib.UnloadShader(Shader);
}
