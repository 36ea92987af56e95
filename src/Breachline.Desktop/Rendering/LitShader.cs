using System.Numerics;
using Breachline.Engine;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// The one shader every primitive is drawn with: a directional sun, a sky-tinted ambient that is
/// brighter on upward faces, and distance fog, all per pixel in the engine's
/// world space. Glow blends a surface toward its unlit colour (muzzle flashes, lamps).
/// </summary>
internal sealed class LitShader : IDisposable
{
    const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        uniform float glow;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            vec3 toSun = -sunDirection;
            float sun = max(dot(n, toSun), 0.0);
            vec3 sky = ambient * mix(0.6, 1.15, n.y * 0.5 + 0.5);
            vec3 lit = colDiffuse.rgb * (sky + sunColor * sun);
            vec3 color = mix(lit, colDiffuse.rgb * 1.4, glow);
            if (fogRange.y > 0.0)
            {
                float f = clamp((distance(viewPosition, worldPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(color, colDiffuse.a);
        }
        """;

    readonly int sunDirection, sunColor, ambient, fogColor, fogRange, viewPosition, glow;

    public LitShader()
    {
        Shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        sunDirection = Raylib.GetShaderLocation(Shader, "sunDirection");
        sunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        ambient = Raylib.GetShaderLocation(Shader, "ambient");
        fogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        fogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        viewPosition = Raylib.GetShaderLocation(Shader, "viewPosition");
        glow = Raylib.GetShaderLocation(Shader, "glow");
    }

    public Shader Shader { get; }

    /// <summary>True when the driver compiled both stages (raylib falls back to its default shader otherwise).</summary>
    public bool Compiled => Shader.Id != Rlgl.GetShaderIdDefault();

    /// <summary>Sets the frame-wide light, fog and eye position.</summary>
    public void SetFrame(in LookSettings look, Vector3 eye)
    {
        SetVec3(sunDirection, look.SunDirection);
        SetVec3(sunColor, Rgb(look.SunColor));
        SetVec3(ambient, Rgb(look.Ambient));
        SetVec3(fogColor, Rgb(look.FogColor));
        Raylib.SetShaderValue(Shader, fogRange, new Vector2(look.FogNear, look.FogFar), ShaderUniformDataType.Vec2);
        SetVec3(viewPosition, eye);
    }

    public void SetGlow(float value) => Raylib.SetShaderValue(Shader, glow, value, ShaderUniformDataType.Float);

    void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(Engine.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
