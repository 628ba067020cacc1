namespace Platform.Scene3D;

/// <summary>
/// The 3D pass's shader: the vertex colour, the texture and the material colour, lit per pixel by
/// an ambient term and up to <see cref="Light.MaxLights"/> lights with a Lambert term (point and
/// spot lights fade with the square of their range's share). Positions and lights are in the
/// engine's world space; the mesh's model matrix and the camera's projection carry everything
/// else, so the shader is indifferent to the world's handedness. GLSL 3.30, as raylib's desktop
/// OpenGL 3.3 core context runs it. The attribute and uniform names are raylib's defaults, which
/// it binds by itself.
/// </summary>
internal static class SceneShaders
{
    public const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float unlit;
        uniform vec3 ambient;
        uniform int lightCount;
        uniform float lightType[MAX_LIGHTS];
        uniform vec3 lightPosition[MAX_LIGHTS];
        uniform vec3 lightDirection[MAX_LIGHTS];
        uniform vec3 lightColor[MAX_LIGHTS];
        uniform float lightRange[MAX_LIGHTS];
        uniform float lightCosOuter[MAX_LIGHTS];
        uniform float lightCosInner[MAX_LIGHTS];
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            if (unlit > 0.5)
            {
                finalColor = base;
                return;
            }
            vec3 n = normalize(fragNormal);
            vec3 light = ambient;
            for (int i = 0; i < MAX_LIGHTS; i++)
            {
                if (i >= lightCount)
                {
                    break;
                }
                vec3 l;
                float fade = 1.0;
                if (lightType[i] < 0.5)
                {
                    l = -lightDirection[i];
                }
                else
                {
                    vec3 d = lightPosition[i] - fragPosition;
                    float dist = length(d);
                    l = d / max(dist, 0.0001);
                    fade = clamp(1.0 - dist / max(lightRange[i], 0.0001), 0.0, 1.0);
                    fade *= fade;
                    if (lightType[i] > 1.5)
                    {
                        fade *= smoothstep(lightCosOuter[i], lightCosInner[i], dot(-l, lightDirection[i]));
                    }
                }
                light += lightColor[i] * max(dot(n, l), 0.0) * fade;
            }
            finalColor = vec4(base.rgb * light, base.a);
        }
        """;
}
