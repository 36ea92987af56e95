using System.Numerics;
using Breachline.Engine.Rendering;
using Raylib_cs;

namespace Breachline.Desktop.Rendering;

/// <summary>
/// The one shader every primitive is drawn with: a directional sun, a sky-tinted ambient that is
/// brighter on upward faces, and distance fog, all per pixel in the engine's
/// world space. Glow blends a surface toward its unlit colour (muzzle flashes, lamps); rim
/// brightens the outline of a shape, where its surface turns away from the eye, so a soldier
/// stands out from the wall behind him. An instanced variant draws many opaque shapes of one kind
/// in a single call; its glow and rim share one number per shape (see <see cref="PackLook"/>).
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
        uniform float rim;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec4 surface;
        out float surfaceGlow;
        out float surfaceRim;
        void main()
        {
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = vec3(matNormal * vec4(vertexNormal, 0.0));
            surface = colDiffuse;
            surfaceGlow = glow;
            surfaceRim = rim;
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
        out float surfaceRim;
        void main()
        {
            worldPosition = vec3(instanceTransform * vec4(vertexPosition, 1.0));
            worldNormal = transpose(inverse(mat3(instanceTransform))) * vertexNormal;
            vec4 look = instanceLooks[gl_InstanceID];
            surface = vec4(look.rgb, 1.0);
            float steps = floor(look.a * 0.5);
            surfaceGlow = look.a - steps * 2.0;
            surfaceRim = steps / RIMSTEPS;
            gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
        }
        """;

    const string Fragment = """
        #version 330
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec4 surface;
        in float surfaceGlow;
        in float surfaceRim;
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
            if (surfaceRim > 0.0)
            {
                float edge = 1.0 - max(dot(n, normalize(viewPosition - worldPosition)), 0.0);
                color += vec3(1.0, 0.95, 0.82) * (surfaceRim * edge * edge);
            }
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

    /// <summary>Levels of rim an instanced shape can carry.</summary>
    const int RimSteps = 15;

    /// <summary>
    /// An instanced shape's glow and rim in the one number its look has room for: the glow (0 to 1)
    /// plus twice the rim's step, so the shader takes the step back as the even part.
    /// </summary>
    public static float PackLook(float glow, float rim) =>
        Math.Clamp(glow, 0f, 1f) + 2f * MathF.Round(Math.Clamp(rim, 0f, 1f) * RimSteps);

    readonly int sunDirection, sunColor, ambient, fogColor, fogRange, viewPosition, glow, rim, looks;

    /// <summary>Compiles the one-shape variant, or the instanced one when <paramref name="instanced"/> is set.</summary>
    public unsafe LitShader(bool instanced)
    {
        Shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertex.Replace("BATCH", Batch.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("RIMSTEPS", RimSteps.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)) : Vertex, Fragment);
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
        rim = Raylib.GetShaderLocation(Shader, "rim");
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

    public void SetRim(float value) => Raylib.SetShaderValue(Shader, rim, value, ShaderUniformDataType.Float);

    /// <summary>The colours (rgb) and packed glows and rims (a, <see cref="PackLook"/>) of the next instanced draw's shapes.</summary>
    public void SetLooks(Span<Vector4> values) => Raylib.SetShaderValueV(Shader, looks, values, ShaderUniformDataType.Vec4, values.Length);

    void SetVec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);

    static Vector3 Rgb(Engine.Data.Color c) => new(c.R, c.G, c.B);

    public void Dispose() => Raylib.UnloadShader(Shader);
}
