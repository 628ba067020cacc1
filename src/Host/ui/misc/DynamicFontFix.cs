using Platform.Engine;
using Platform.Rendering;

namespace Host.UI;

/// <summary>
/// Renders the built-in character set "NormalChina" into each listed font's glyph pages once per
/// process, so common CJK text shows at once instead of rasterising glyph by glyph mid-frame.
/// </summary>
public sealed class DynamicFontFix : Behaviour
{
    /// <summary>The built-in text whose characters are rendered ahead.</summary>
    public const string CharacterSetResource = "NormalChina";

    // The size labels use unless a view sets another; other sizes rasterise on first use as before.
    const int PreloadSize = 24;

    static readonly HashSet<DynamicFont> s_alreadyFixMap = new();

    [TemplateField]
    public List<DynamicFont> baseFonts = new();

    /// <summary>The fonts already rendered ahead in this process.</summary>
    public static IReadOnlyCollection<DynamicFont> mAlreadyFixMap => s_alreadyFixMap;

    /// <inheritdoc/>
    protected override void Awake()
    {
        for (int i = 0; i < baseFonts.Count; i++)
        {
            var font = baseFonts[i];
            if (font is null || !font.IsAlive || !s_alreadyFixMap.Add(font))
            {
                continue;
            }
            var text = Resources.Load<TextAsset>(CharacterSetResource);
            if (text is not null)
            {
                font.RequestCharacters(text.Text, PreloadSize);
            }
        }
    }
}
