using System.Numerics;
using Raylib_cs;

namespace Sitework.Desktop.Rendering;

/// <summary>
/// The one shader every surface of the world is drawn with: a sun, a sky-and-ground ambient, a
/// material colour times an optional texture, light of the surface's own, and fog towards the sky
/// colour at distance. Textures are laid on in world metres or once per face (see the texture mode).
/// </summary>
public sealed class LitShader : IDisposable
{
    /// <summary>How the texture coordinates are made for a draw.</summary>
    public enum UvMode
    {
        /// <summary>The mesh's own coordinates, scaled and offset.</summary>
        Mesh = 0,

        /// <summary>Projected from the object's surface in metres along the face's two axes (boxes and planes).</summary>
        BoxMetres = 1,
    }

    // Light and the shadow lookup position are worked out per corner: the world is flat-shaded
    // low-poly, so per-corner light looks the same, and under software rendering every operation
    // saved per pixel counts. Fog and the shadow test stay per pixel.
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;        // white unless the mesh carries its own colours
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;   // xy: scale, zw: offset (in texture lengths)
        uniform vec3 objectSize;    // the unit mesh's size in the world along its own axes
        uniform int uvMode;
        uniform mat4 lightViewProjection;
        uniform float shadowNormalOffset;
        uniform vec3 sunDirection;  // the way the light travels
        uniform vec3 skyAmbient;
        uniform vec3 groundAmbient;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragShadow;        // where the surface lies in the sun's depth map, 0..1
        out vec3 fragAmbient;
        out float fragSun;          // how squarely the surface faces the sun, 0..1
        out vec3 fragNormal;
        void main()
        {
            vec2 uv = vertexTexCoord;
            if (uvMode == 1)
            {
                vec3 p = vertexPosition * objectSize;
                vec3 a = abs(vertexNormal);
                uv = a.y > 0.5 ? vec2(p.x, p.z) : (a.x > 0.5 ? vec2(p.z, -p.y) : vec2(p.x, -p.y));
            }
            fragTexCoord = uv * uvTransform.xy + uvTransform.zw;
            fragColor = vertexColor;
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec3 n = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            fragSun = max(dot(n, -sunDirection), 0.0);
            fragNormal = n;
            fragAmbient = mix(groundAmbient, skyAmbient, n.y * 0.5 + 0.5);
            // Look the shadow up a little off the surface, along its normal: stacked and touching
            // parts then do not shadow each other in stripes. The sun's view is orthographic, so
            // the position interpolates exactly.
            vec4 light = lightViewProjection * vec4(fragPosition + n * shadowNormalOffset, 1.0);
            fragShadow = light.xyz * 0.5 + 0.5;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragShadow;
        in vec3 fragAmbient;
        in float fragSun;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform sampler2D shadowMap;
        uniform float shadowStrength; // 0: no shadows in this view
        uniform float shadowTexel;
        uniform int shadowSoft;       // 0: one tap, hard edges (low quality); 1: four taps; 2: twelve, softer still (high)
        uniform vec4 colDiffuse;
        uniform vec3 sunColor;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, end
        uniform vec3 viewPos;
        uniform float emission;
        uniform float shine;         // 0 matte; up to 1 a polished metal
        uniform vec3 sunDirection;
        out vec4 finalColor;

        // 1 in sunlight, less in the sun's shadow; four taps soften the edge, or twelve at high quality.
        float sunlight()
        {
            vec3 p = fragShadow;
            if (shadowStrength <= 0.0 || fragSun <= 0.0 || p.x <= 0.0 || p.x >= 1.0 || p.y <= 0.0 || p.y >= 1.0 || p.z >= 1.0) return 1.0;
            float d = p.z - mix(0.0012, 0.0003, fragSun);
            float lit = 0.0;
            if (shadowSoft == 0)
            {
                lit = d > texture(shadowMap, p.xy).r ? 0.0 : 1.0;
                vec2 hardEdge = min(p.xy, 1.0 - p.xy);
                return mix(1.0, lit, shadowStrength * clamp(min(hardEdge.x, hardEdge.y) * 10.0, 0.0, 1.0));
            }
            if (shadowSoft == 2)
            {
                const vec2 disc[12] = vec2[12](
                    vec2(-0.326, -0.406), vec2(-0.840, -0.074), vec2(-0.696, 0.457), vec2(-0.203, 0.621),
                    vec2(0.962, -0.195), vec2(0.473, -0.480), vec2(0.519, 0.767), vec2(0.185, -0.893),
                    vec2(0.507, 0.064), vec2(0.896, 0.412), vec2(-0.322, -0.933), vec2(-0.792, -0.598));
                for (int i = 0; i < 12; i++)
                {
                    lit += d > texture(shadowMap, p.xy + disc[i] * 2.2 * shadowTexel).r ? 0.0 : 1.0 / 12.0;
                }
            }
            else
            {
                lit += d > texture(shadowMap, p.xy + vec2(-0.7, -0.3) * shadowTexel).r ? 0.0 : 0.25;
                lit += d > texture(shadowMap, p.xy + vec2(0.3, -0.7) * shadowTexel).r ? 0.0 : 0.25;
                lit += d > texture(shadowMap, p.xy + vec2(0.7, 0.3) * shadowTexel).r ? 0.0 : 0.25;
                lit += d > texture(shadowMap, p.xy + vec2(-0.3, 0.7) * shadowTexel).r ? 0.0 : 0.25;
            }

            vec2 edge = min(p.xy, 1.0 - p.xy);
            return mix(1.0, lit, shadowStrength * clamp(min(edge.x, edge.y) * 10.0, 0.0, 1.0));
        }

        // Tone mapping with a soft shoulder: colours up to 0.75 pass unchanged, brighter ones (sunlit
        // white paint, glowing lamps) roll off towards 1 instead of clipping flat.
        vec3 toneMap(vec3 x)
        {
            // A rational curve, not an exponential: software renderers pay dearly for exp per pixel.
            vec3 over = max(x - 0.75, 0.0);
            return min(x, 0.75) + over / (1.0 + over * 4.0);
        }

        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            float sun = sunlight();
            vec3 lit = texel.rgb * (fragAmbient + sunColor * (fragSun * sun) + emission);
            float alpha = texel.a;
            if (shine > 0.0)
            {
                // Metal: a tight sun highlight, and the sky mirrored at glancing angles.
                vec3 n = normalize(fragNormal);
                vec3 toEye = normalize(viewPos - fragPosition);
                float highlight = pow(max(dot(n, normalize(toEye - sunDirection)), 0.0), 28.0);
                float glance = pow(1.0 - max(dot(n, toEye), 0.0), 3.0);
                lit += sunColor * (highlight * sun * shine * 1.4) + fogColor * (glance * shine * 0.35);
                // See-through glass turns into a mirror where it catches the sun or is seen edge on.
                alpha = mix(alpha, 1.0, clamp(highlight * sun + glance * 0.7, 0.0, 1.0) * shine);
            }
            lit = toneMap(lit);
            float fog = clamp((length(viewPos - fragPosition) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            finalColor = vec4(mix(lit, fogColor, fog * fog * (3.0 - 2.0 * fog)), alpha);
        }
        """;

    private readonly int uvTransformLoc, objectSizeLoc, uvModeLoc, sunDirectionLoc, sunColorLoc,
        skyAmbientLoc, groundAmbientLoc, fogColorLoc, fogRangeLoc, viewPosLoc, emissionLoc,
        lightViewProjectionLoc, shadowMapLoc, shadowStrengthLoc, shadowTexelLoc, shadowNormalOffsetLoc, shadowSoftLoc, shineLoc;

    private LitShader(Shader shader)
    {
        Shader = shader;
        uvTransformLoc = Raylib.GetShaderLocation(shader, "uvTransform");
        objectSizeLoc = Raylib.GetShaderLocation(shader, "objectSize");
        uvModeLoc = Raylib.GetShaderLocation(shader, "uvMode");
        sunDirectionLoc = Raylib.GetShaderLocation(shader, "sunDirection");
        sunColorLoc = Raylib.GetShaderLocation(shader, "sunColor");
        skyAmbientLoc = Raylib.GetShaderLocation(shader, "skyAmbient");
        groundAmbientLoc = Raylib.GetShaderLocation(shader, "groundAmbient");
        fogColorLoc = Raylib.GetShaderLocation(shader, "fogColor");
        fogRangeLoc = Raylib.GetShaderLocation(shader, "fogRange");
        viewPosLoc = Raylib.GetShaderLocation(shader, "viewPos");
        emissionLoc = Raylib.GetShaderLocation(shader, "emission");
        lightViewProjectionLoc = Raylib.GetShaderLocation(shader, "lightViewProjection");
        shadowMapLoc = Raylib.GetShaderLocation(shader, "shadowMap");
        shadowStrengthLoc = Raylib.GetShaderLocation(shader, "shadowStrength");
        shadowTexelLoc = Raylib.GetShaderLocation(shader, "shadowTexel");
        shadowNormalOffsetLoc = Raylib.GetShaderLocation(shader, "shadowNormalOffset");
        shadowSoftLoc = Raylib.GetShaderLocation(shader, "shadowSoft");
        shineLoc = Raylib.GetShaderLocation(shader, "shine");
        SetSoftShadows(true);
    }

    /// <summary>
    /// Four taps per shadow lookup for soft edges, or one for hard ones; <paramref name="wide"/> (the
    /// high quality level) spreads twelve taps for a softer edge still.
    /// </summary>
    public void SetSoftShadows(bool soft, bool wide = false) =>
        Raylib.SetShaderValue(Shader, shadowSoftLoc, soft ? (wide ? 2 : 1) : 0, ShaderUniformDataType.Int);

    /// <summary>The texture unit the shadow map is bound to; raylib's material maps use the low ones.</summary>
    public const int ShadowSlot = 10;

    public Shader Shader { get; }

    /// <summary>Compiles the shader; null when the driver refuses it (the reason is in the log).</summary>
    public static LitShader? Load()
    {
        var shader = Raylib.LoadShaderFromMemory(VertexSource, FragmentSource);
        return Raylib.IsShaderValid(shader) ? new LitShader(shader) : null;
    }

    public void SetLight(in LightSetup light)
    {
        Vec3(sunDirectionLoc, light.SunDirection);
        Vec3(sunColorLoc, light.SunColor);
        Vec3(skyAmbientLoc, light.SkyAmbient);
        Vec3(groundAmbientLoc, light.GroundAmbient);
        Vec3(fogColorLoc, light.FogColor);
        Raylib.SetShaderValue(Shader, fogRangeLoc, light.FogRange, ShaderUniformDataType.Vec2);
    }

    public void SetView(Vector3 eye) => Vec3(viewPosLoc, eye);

    /// <summary>Shadows for the next draws: the sun's view and its depth map, or none (strength 0).</summary>
    public void SetShadows(ShadowMap? map, float strength)
    {
        if (map is null || strength <= 0f)
        {
            Raylib.SetShaderValue(Shader, shadowStrengthLoc, 0f, ShaderUniformDataType.Float);
            return;
        }

        Rlgl.ActiveTextureSlot(ShadowSlot);
        Rlgl.EnableTexture(map.DepthTexture);
        Rlgl.ActiveTextureSlot(0);
        Raylib.SetShaderValue(Shader, shadowMapLoc, ShadowSlot, ShaderUniformDataType.Int);
        Raylib.SetShaderValueMatrix(Shader, lightViewProjectionLoc, Matrix4x4.Transpose(map.LightViewProjection));
        Raylib.SetShaderValue(Shader, shadowStrengthLoc, strength, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, shadowTexelLoc, 1f / map.Size, ShaderUniformDataType.Float);
        // One and a half texels of the map, in metres.
        Raylib.SetShaderValue(Shader, shadowNormalOffsetLoc, 1.5f * 2f * ShadowMap.HalfExtent / map.Size, ShaderUniformDataType.Float);
    }

    public void SetSurface(Vector4 uvTransform, Vector3 objectSize, UvMode mode, float emission, float shine = 0f)
    {
        Raylib.SetShaderValue(Shader, shineLoc, shine, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, uvTransformLoc, uvTransform, ShaderUniformDataType.Vec4);
        Vec3(objectSizeLoc, objectSize);
        Raylib.SetShaderValue(Shader, uvModeLoc, (int)mode, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(Shader, emissionLoc, emission, ShaderUniformDataType.Float);
    }

    /// <summary>The shader's metre projection of a box or plane corner (its unit position times its size), for meshes baked on the CPU.</summary>
    public static Vector2 BoxMetresUv(Vector3 p, Vector3 normal)
    {
        var a = Vector3.Abs(normal);
        return a.Y > 0.5f ? new Vector2(p.X, p.Z) : (a.X > 0.5f ? new Vector2(p.Z, -p.Y) : new Vector2(p.X, -p.Y));
    }

    public void Dispose() => Raylib.UnloadShader(Shader);

    private void Vec3(int location, Vector3 value) => Raylib.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
}

/// <summary>The light of one view in the shader's terms (linear 0..1 colours).</summary>
public readonly record struct LightSetup(
    Vector3 SunDirection,
    Vector3 SunColor,
    Vector3 SkyAmbient,
    Vector3 GroundAmbient,
    Vector3 FogColor,
    Vector2 FogRange);
