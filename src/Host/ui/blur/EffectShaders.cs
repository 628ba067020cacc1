using Platform.Rendering;

namespace Host.UI;

/// <summary>
/// The desktop's programs for the effect shaders the views name: the four-tap blur and the guide
/// mask. Registered once at start-up, before any view asks for them by name.
/// </summary>
public static class EffectShaders
{
    public const string BlurName = "Hidden/BlurEffectConeTap";

    public const string GuideMaskName = "UI/GuideMask";

    // Every output pixel is the mean of four samples at the copy's tap offsets (in source texels).
    const string BlurSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec2 _TexelSize;
        uniform vec2 _Taps[4];
        out vec4 finalColor;
        void main()
        {
            vec4 sum = vec4(0.0);
            for (int i = 0; i < 4; i++)
            {
                sum += texture(texture0, fragTexCoord + _Taps[i] * _TexelSize);
            }
            finalColor = sum * 0.25;
        }
        """;

    // The mask picture everywhere but the hole: a point is in the hole when the matrix maps it
    // inside the unit square, softened over atten.x of the square's size at the edges and, for
    // sprite and texture targets, shaped by the target picture's alpha seen through _Offset.
    const string GuideMaskSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec2 fragScreen;
        uniform sampler2D texture0;
        uniform sampler2D _MaskTex;
        uniform mat4 _ScreenToObject;
        uniform mat4 internalWorldToMaskMatrix;
        uniform vec4 internalClipAtten;
        uniform vec4 _Offset;
        uniform float UseUISprite;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * fragColor;
            float hole = 0.0;
            if (internalClipAtten.y > 0.5)
            {
                vec4 p = internalWorldToMaskMatrix * (_ScreenToObject * vec4(fragScreen, 0.0, 1.0));
                vec2 q = p.xy;
                float edge = min(min(q.x, 1.0 - q.x), min(q.y, 1.0 - q.y));
                float soft = max(internalClipAtten.x, 0.0001);
                hole = clamp(edge / soft, 0.0, 1.0);
                if (edge >= 0.0)
                {
                    hole *= texture(_MaskTex, q * _Offset.xy + _Offset.zw).a;
                }
                else
                {
                    hole = 0.0;
                }
            }
            finalColor = vec4(base.rgb, base.a * (1.0 - hole));
        }
        """;

    public static Shader Blur => Shader.Register(BlurName, BlurSource, RenderQueues.Transparent);

    public static Shader GuideMask => Shader.Register(GuideMaskName, GuideMaskSource, RenderQueues.Transparent);

    /// <summary>Makes the names known (a second call finds them registered).</summary>
    public static void Register()
    {
        _ = Blur;
        _ = GuideMask;
    }
}
