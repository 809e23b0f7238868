using System.Numerics;
using GateRally.Engine;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace GateRally.Desktop.Rendering;

/// <summary>How one draw is shaded.</summary>
public enum ShadeMode
{
    Lit = 0,
    Emissive = 1,

    /// <summary>A soft dark disc on a unit quad: blob shadows.</summary>
    Blob = 2,

    /// <summary>Flat colour without distance fog: silhouettes on the horizon, already hazed by their colour.</summary>
    Backdrop = 3,
}

/// <summary>
/// The one shader of the 3D view: directional sun plus sky/ground ambient, per-draw colour from the
/// material's albedo times the vertex colour (static batches, generated models), a highlight on glossy model
/// surfaces, a little noise by world position on
/// low up-facing surfaces (the ground), exponential-squared distance fog towards the horizon colour, and, where
/// the frame has a sun shadow map, the sunlight taken off what lies in a shadow.
/// </summary>
public sealed class LitShader : IDisposable
{
    private const string VertexSource =
        """
        #version 330
        //DEFINES
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 worldPosition;
        out vec3 worldNormal;
        out vec2 texCoord;
        out vec4 tint;
        #ifdef SUN_SHADOWS
        uniform mat4 lightViewProjection;
        // Where the point falls in the sun's depth map (0..1 across, 0..1 deep), worked out per vertex: it is
        // linear in the position, so interpolating it is exact. The point is first moved off its surface along
        // the normal, against acne.
        out vec3 lightCoord;
        #endif
        void main()
        {
            tint = vertexColor;
            worldPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            worldNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            texCoord = vertexTexCoord;
            #ifdef SUN_SHADOWS
            lightCoord = (lightViewProjection * vec4(worldPosition + worldNormal * 0.12, 1.0)).xyz * 0.5 + 0.5;
            #endif
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource =
        """
        #version 330
        //DEFINES
        in vec3 worldPosition;
        in vec3 worldNormal;
        in vec2 texCoord;
        in vec4 tint;
        uniform vec4 colDiffuse;
        uniform vec3 toSun;
        uniform vec3 sunColour;
        uniform vec3 ambientColour;
        uniform vec3 skyColour;
        uniform vec3 fogColour;
        uniform float fogDensity;
        uniform vec3 viewPosition;
        uniform int shadeMode;
        out vec4 finalColor;
        #ifdef SUN_SHADOWS
        in vec3 lightCoord;
        uniform sampler2DShadow shadowMap;
        uniform float shadowTexels;
        // How much sunlight reaches this point (0..1): four filtered looks into the sun's depth map round it (each
        // a blend of four texels' lit-or-not), on a turned square a texel and a bit across, so shadow edges are
        // soft ramps, not stairs.
        float sunlight()
        {
            vec3 c = lightCoord;
            vec2 edge = min(c.xy, 1.0 - c.xy);
            if (min(edge.x, edge.y) <= 0.0 || c.z >= 1.0)
                return 1.0;
            float t = 1.0 / shadowTexels;
            float depth = c.z - 0.0015;
            float v = 0.25 * (
                texture(shadowMap, vec3(c.xy + vec2(-1.1, -0.4) * t, depth)) +
                texture(shadowMap, vec3(c.xy + vec2(0.4, -1.1) * t, depth)) +
                texture(shadowMap, vec3(c.xy + vec2(1.1, 0.4) * t, depth)) +
                texture(shadowMap, vec3(c.xy + vec2(-0.4, 1.1) * t, depth)));
            // Fades out towards the map's border, so its end is never a line on the ground.
            return mix(1.0, v, smoothstep(0.0, 0.08, min(edge.x, edge.y)));
        }
        #endif
        // A cheap lattice hash and smooth value noise (no sine: cheaper on software GL).
        float lattice(vec2 p)
        {
            vec3 q = fract(vec3(p.x, p.y, p.x) * vec3(0.1297, 0.1171, 0.1093));
            q += dot(q, q.zyx + 31.7);
            return fract((q.x + q.y) * q.z);
        }
        float smoothNoise(vec2 p)
        {
            vec2 i = floor(p);
            vec2 f = fract(p);
            f = f * f * (3.0 - 2.0 * f);
            return mix(mix(lattice(i), lattice(i + vec2(1.0, 0.0)), f.x),
                       mix(lattice(i + vec2(0.0, 1.0)), lattice(i + vec2(1.0, 1.0)), f.x), f.y);
        }
        // Ground, roads and sand vary by world position: broad patches on coloured ground (grass, sand, dirt),
        // fainter ones on grey ones (asphalt, concrete).
        vec3 groundVariation(vec3 albedo, vec3 n)
        {
            float ground = smoothstep(0.8, 0.95, n.y) * (1.0 - smoothstep(0.35, 0.9, worldPosition.y));
            if (ground <= 0.0)
                return albedo;
            vec2 p = worldPosition.xz;
            float patches = smoothNoise(p * 0.15);
            // One octave only: each costs about 4 % of a frame on software GL.
            float hi = max(albedo.r, max(albedo.g, albedo.b));
            float sat = clamp((hi - min(albedo.r, min(albedo.g, albedo.b))) * 3.0, 0.0, 1.0);
            float k = (patches - 0.5) * (0.1 + 0.18 * sat);
            vec3 varied = albedo * (1.0 + k);
            // Drier, yellower patches on grass and sand.
            varied = mix(varied, varied * vec3(1.07, 1.0, 0.8), sat * smoothstep(0.55, 0.8, patches));
            return mix(albedo, varied, ground);
        }
        void main()
        {
            // Meshes without colours read white; batches carry each shape's colour, alpha 0 meaning it glows.
            vec3 albedo = colDiffuse.rgb * tint.rgb;
            float alpha = colDiffuse.a;
            vec3 colour;
            #ifndef WORLD_ONLY
            if (shadeMode == 3) {
                finalColor = vec4(albedo, alpha);
                return;
            }
            #endif
            if (shadeMode == 1 || tint.a < 0.5) {
                colour = albedo;
            }
            #ifndef WORLD_ONLY
            else if (shadeMode == 2) {
                // A contact shadow: the car's rounded footprint, darkest under its four wheels. The quad is a
                // little larger than the footprint, so 0.83 of its half-size is the body's edge.
                vec2 q = abs(texCoord - vec2(0.5)) * 2.0;
                vec2 q2 = q * q;
                float d = sqrt(sqrt(q2.x * q2.x + q2.y * q2.y));
                float body = 1.0 - smoothstep(0.5, 0.95, d);
                vec2 w = (q - vec2(0.6, 0.56)) * vec2(5.0, 4.0);
                float wheels = exp(-dot(w, w));
                alpha *= clamp(0.7 * body + 0.75 * wheels, 0.0, 1.0);
                colour = albedo;
            }
            #endif
            else {
                vec3 n = normalize(worldNormal);
                albedo = groundVariation(albedo, n);
                float sun = max(dot(n, toSun), 0.0);
                float shade = 1.0;
                #ifdef SUN_SHADOWS
                if (sun > 0.0)
                    shade = sunlight();
                sun *= shade;
                #endif
                // Ambient brighter on up-facing surfaces, with a touch of sky colour from above.
                float up = n.y * 0.5 + 0.5;
                vec3 ambient = ambientColour * (0.9 + 0.5 * up) + skyColour * 0.08 * up;
                // A weak fill from the side away from the sun keeps shaded faces readable.
                vec3 fillDir = normalize(vec3(-toSun.x, 0.25, -toSun.z) + vec3(0.0, 1e-4, 0.0));
                float fill = max(dot(n, fillDir), 0.0) * 0.3;
                colour = albedo * (ambient + sunColour * (sun * 0.7) + skyColour * fill);
                // Generated models mark paint (alpha about 0.78) and glass (about 0.55) in their vertex colours:
                // a Blinn-Phong highlight that follows the sun and a sheen of sky at grazing angles. Only their
                // pixels pay for it; every other surface has alpha 1.
                #ifndef WORLD_ONLY
                if (tint.a < 0.9) {
                    float glass = step(tint.a, 0.66);
                    vec3 v = normalize(viewPosition - worldPosition);
                    float nh = max(dot(n, normalize(toSun + v)), 0.0);
                    float spec = pow(nh, mix(40.0, 110.0, glass)) * mix(0.5, 1.0, glass) * step(0.0, dot(n, toSun)) * shade;
                    float rim = 1.0 - max(dot(n, v), 0.0);
                    colour += sunColour * spec + skyColour * (rim * rim * mix(0.12, 0.4, glass));
                }
                #endif
            }
            float d = length(worldPosition - viewPosition) * fogDensity;
            float fog = exp(-d * d);
            finalColor = vec4(mix(fogColour, colour, fog), alpha);
        }
        """;

    private readonly int toSunLoc;
    private readonly int sunColourLoc;
    private readonly int ambientLoc;
    private readonly int skyLoc;
    private readonly int fogColourLoc;
    private readonly int fogDensityLoc;
    private readonly int viewPositionLoc;
    private readonly int modeLoc;
    private readonly int lightLoc;
    private readonly int shadowMapLoc;
    private readonly int shadowTexelsLoc;
    private ShadeMode mode = (ShadeMode)(-1);

    /// <param name="sunShadows">
    /// Build the variant that samples the sun's shadow map; it may only draw while a map is bound at
    /// <see cref="SunShadows.TextureSlot"/> (software GL fails on a depth-comparing sampler with nothing bound).
    /// </param>
    /// <param name="worldOnly">
    /// Build the variant for the static world's batches: lit or glowing surfaces only, without the paint highlight,
    /// the contact shadow and the flat backdrop. Software GL runs every branch of a shader for every pixel, so the
    /// batches, most of the picture, stop paying for the branches they never take.
    /// </param>
    public LitShader(bool sunShadows = false, bool worldOnly = false)
    {
        HasSunShadows = sunShadows;
        var defines = (sunShadows ? "#define SUN_SHADOWS\n" : "") + (worldOnly ? "#define WORLD_ONLY\n" : "");
        Shader = LoadShaderFromMemory(VertexSource.Replace("//DEFINES", defines, StringComparison.Ordinal),
            FragmentSource.Replace("//DEFINES", defines, StringComparison.Ordinal));
        toSunLoc = GetShaderLocation(Shader, "toSun");
        sunColourLoc = GetShaderLocation(Shader, "sunColour");
        ambientLoc = GetShaderLocation(Shader, "ambientColour");
        skyLoc = GetShaderLocation(Shader, "skyColour");
        fogColourLoc = GetShaderLocation(Shader, "fogColour");
        fogDensityLoc = GetShaderLocation(Shader, "fogDensity");
        viewPositionLoc = GetShaderLocation(Shader, "viewPosition");
        modeLoc = GetShaderLocation(Shader, "shadeMode");
        lightLoc = GetShaderLocation(Shader, "lightViewProjection");
        shadowMapLoc = GetShaderLocation(Shader, "shadowMap");
        shadowTexelsLoc = GetShaderLocation(Shader, "shadowTexels");
        if (sunShadows)
        {
            SetShaderValue(Shader, shadowMapLoc, SunShadows.TextureSlot, ShaderUniformDataType.Int);
            SetShaderValue(Shader, shadowTexelsLoc, (float)SunShadows.Size, ShaderUniformDataType.Float);
        }
    }

    public Shader Shader { get; }

    /// <summary>Whether this is the variant that samples the sun's shadow map.</summary>
    public bool HasSunShadows { get; }

    public bool IsValid => IsShaderValid(Shader);

    /// <summary>Per-frame values: the scene's look and the eye position (metres).</summary>
    public void SetFrame(SceneLook look, Vector3 eye) => SetFrame(FrameUniforms.From(look, eye));

    /// <summary>Per-frame values as the shader takes them (also what a recorded frame replays).</summary>
    public void SetFrame(in FrameUniforms u)
    {
        SetVec3(toSunLoc, u.ToSun);
        SetVec3(sunColourLoc, u.SunColour);
        SetVec3(ambientLoc, u.Ambient);
        SetVec3(skyLoc, u.Sky);
        SetVec3(fogColourLoc, u.FogColour);
        SetShaderValue(Shader, fogDensityLoc, u.FogDensity, ShaderUniformDataType.Float);
        SetVec3(viewPositionLoc, u.Eye);
        mode = (ShadeMode)(-1);
        SetMode(ShadeMode.Lit);
    }

    /// <summary>The light space of this frame's sun shadow map (raylib's layout), for the shadowing variant.</summary>
    public void SetLightSpace(in Matrix4x4 lightViewProjection) => SetShaderValueMatrix(Shader, lightLoc, lightViewProjection);

    public void SetMode(ShadeMode next)
    {
        if (next == mode)
            return;
        mode = next;
        SetShaderValue(Shader, modeLoc, (int)next, ShaderUniformDataType.Int);
    }

    private void SetVec3(int loc, Vector3 v) => SetShaderValue(Shader, loc, v, ShaderUniformDataType.Vec3);

    public void Dispose() => UnloadShader(Shader);
}
