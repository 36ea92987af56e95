using System.Numerics;
using Breachline.Engine.Rendering;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// The one shader every primitive is drawn with: a directional sun, a sky-tinted ambient that is
/// brighter on upward faces, and distance fog, all per pixel in the engine's
/// world space. Glow blends a surface toward its unlit colour (muzzle flashes, lamps). An
/// instanced variant draws many opaque shapes of one kind in a single call.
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
        uniform vec4 colDiffuse;
        uniform float glow;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 surface;
        out float surfaceGlow;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            surface = colDiffuse;
            surfaceGlow = glow;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The same lighting for a batch of opaque shapes: each instance's colour and glow come from one uniform array.</summary>
    const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 instanceLooks[BATCH];
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 surface;
        out float surfaceGlow;
        void main()
        {
            worldPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            worldNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            vec4 look = instanceLooks[gl_InstanceID];
            surface = vec4(look.rgb, 1.0);
            surfaceGlow = look.a;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 surface;
        in float surfaceGlow;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;
        uniform vec3 viewPosition;
        out vec4 finalColor;
        void main()
        {
            vec3 n = normalize(worldNormal);
            float sun = max(dot(n, -sunDirection), 0.0);
            vec3 sky = ambient * mix(0.6, 1.15, n.y * 0.5 + 0.5);
            vec3 lit = surface.rgb * (sky + sunColor * sun);
            vec3 color = mix(lit, surface.rgb * 1.4, surfaceGlow);
            if (fogRange.y > 0.0)
            {
                float f = clamp((distance(viewPosition, worldPosition) - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0);
                color = mix(color, fogColor, f * f * (3.0 - 2.0 * f));
            }
            finalColor = vec4(color, surface.a);
        }
        """;

    /// <summary>Shapes one instanced draw can carry (the size of the per-instance uniform array).</summary>
    public const int Batch = 128;

    readonly int sunDirection, sunColor, ambient, fogColor, fogRange, viewPosition, glow, looks;

    /// <summary>Compiles the one-shape variant, or the instanced one when <paramref name="instanced"/> is set.</summary>
    public unsafe LitShader(bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertex.Replace("BATCH", Batch.ToString(System.Globalization.CultureInfo.InvariantCulture)) : Vertex, Fragment);
        // raylib binds the per-instance matrices to whatever attribute the model-matrix slot names.
        if (instanced) Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(Shader, "instanceTransform");
        looks = Raylib.GetShaderLocation(Shader, "instanceLooks");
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

    /// <summary>The colours (rgb) and glows (a) of the next instanced draw's shapes.</summary>
    public void SetLooks(Span<Vector4> values) => Raylib.SetShaderValueV(Shader, looks, values, ShaderUniformDataType.Vec4, values.Length);

    void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(Engine.Data.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
