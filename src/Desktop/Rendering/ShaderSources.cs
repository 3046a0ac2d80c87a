/*
 * Holds the GLSL that the renderer compiles when it is constructed: two vertex shaders that share
 * one lit fragment shader, and a pair for the sky. Both lit vertex shaders must write the same
 * four outputs, because LitFragment reads them whichever one is in use. LitShader and
 * RaylibRenderer look uniforms up by name, so a name changed only here leaves its value unset.
 * Positions, directions and the camera are in raylib's mirrored space.
 */
namespace Fallow.Desktop.Rendering;

/// GLSL of the desktop's look: lit surfaces with ambient light, up to eight lights and fog; the sky gradient.
internal static class ShaderSources
{
    /// <summary>
    /// LitFragment writes this 8 out by hand in its array sizes and loop bound, so the two must
    /// change together.
    /// </summary>
    public const int MaxLights = 8;

    /// <summary>
    /// Raylib binds these attribute and matrix names itself. Normals use matNormal, the inverse
    /// transpose of the model matrix, so they stay perpendicular under uneven scales. White in
    /// instanceColor leaves the material's colour unchanged.
    /// </summary>
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 instanceColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragNormal = normalize(mat3(matNormal) * vertexNormal);
            instanceColor = vec3(1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // The colour of each instance rides in the bottom row of its matrix, which is (0, 0, 0, 1) for any pose.
    // Poses are scaled evenly on all axes (others are drawn one by one), so the pose turns normals as it is.
    public const string LitInstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec3 instanceColor;
        void main()
        {
            mat4 m = instanceTransform;
            instanceColor = vec3(m[0][3], m[1][3], m[2][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // Only poses with an even scale are drawn instanced, so the pose itself turns the normals.
            fragNormal = normalize(mat3(m) * vertexNormal);
            fragPosition = world.xyz;
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// Scale and offset apply with v counted up from the bottom, so v is flipped first, and flipped
    /// back unless the texture stores its bottom row first. Light kind 0 has a direction but no
    /// falloff. Others fade with the square of the range left: at range 10 and distance 5, 0.5
    /// squared gives 0.25. Kind 2 also softens its cone edge: a cosine of 0.8 is dark and 0.84 is
    /// full. Fog keeps the share f of the surface: linear fog from 10 to 30 gives 0.5 at distance
    /// 20. Alpha is untouched by light and fog.
    /// </summary>
    public const string LitFragment = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec3 instanceColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec4 uvTransform;
        uniform int uvFromBottom;
        uniform int lit;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform int lightCount;
        uniform int lightKind[8];
        uniform vec3 lightColor[8];
        uniform vec3 lightPos[8];
        uniform vec3 lightDir[8];
        uniform float lightRange[8];
        uniform float lightSpot[8];
        uniform int fogMode;
        uniform vec3 fogColor;
        uniform vec3 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y) * uvTransform.xy + uvTransform.zw;
            vec2 t = uvFromBottom == 1 ? uv : vec2(uv.x, 1.0 - uv.y);
            vec4 albedo = texture(texture0, t) * colDiffuse * vec4(instanceColor, 1.0);
            vec3 c = albedo.rgb;
            if (lit == 1)
            {
                vec3 n = normalize(fragNormal);
                if (!gl_FrontFacing) n = -n;
                vec3 light = ambient;
                for (int i = 0; i < 8; i++)
                {
                    if (i >= lightCount) break;
                    vec3 l;
                    float fade = 1.0;
                    if (lightKind[i] == 0) l = -lightDir[i];
                    else
                    {
                        vec3 d = lightPos[i] - fragPosition;
                        float dist = length(d);
                        l = d / max(dist, 1e-4);
                        float x = clamp(1.0 - dist / max(lightRange[i], 1e-3), 0.0, 1.0);
                        fade = x * x;
                        if (lightKind[i] == 2)
                            fade *= smoothstep(lightSpot[i], mix(lightSpot[i], 1.0, 0.2), dot(-l, lightDir[i]));
                    }
                    // Wrapped diffuse keeps the shaded side of grey-box shapes readable.
                    float ndl = max((dot(n, l) + 0.25) / 1.25, 0.0);
                    light += lightColor[i] * ndl * fade;
                }
                c *= light;
            }
            if (fogMode > 0)
            {
                float dist = length(viewPos - fragPosition);
                float f;
                if (fogMode == 1) f = clamp((fogParams.z - dist) / max(fogParams.z - fogParams.y, 1e-4), 0.0, 1.0);
                else if (fogMode == 2) f = exp(-fogParams.x * dist);
                else { float k = fogParams.x * dist; f = exp(-k * k); }
                c = mix(fogColor, c, f);
            }
            finalColor = vec4(c, albedo.a);
        }
        """;

    /// <summary>
    /// DrawSky passes corners from -1 to 1, already in clip space, so no matrix is applied and the
    /// quad fills the viewport.
    /// </summary>
    public const string SkyVertex = """
        #version 330
        in vec3 vertexPosition;
        out vec2 ndc;
        void main()
        {
            ndc = vertexPosition.xy;
            gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    /// <summary>
    /// Takes the pixel back to a world point, divides by w to undo the perspective, and subtracts
    /// the camera to get the view direction. Below the horizon the ground colour is reached in full
    /// once the direction's y falls to -0.25.
    /// </summary>
    public const string SkyFragment = """
        #version 330
        in vec2 ndc;
        uniform mat4 invViewProj;
        uniform vec3 camPos;
        uniform vec3 skyTop;
        uniform vec3 skyHorizon;
        uniform vec3 skyGround;
        out vec4 finalColor;
        void main()
        {
            vec4 p = invViewProj * vec4(ndc, 1.0, 1.0);
            vec3 dir = normalize(p.xyz / p.w - camPos);
            vec3 c = dir.y >= 0.0 ? mix(skyHorizon, skyTop, pow(clamp(dir.y, 0.0, 1.0), 0.6))
                                  : mix(skyHorizon, skyGround, clamp(-dir.y * 4.0, 0.0, 1.0));
            finalColor = vec4(c, 1.0);
        }
        """;
}
