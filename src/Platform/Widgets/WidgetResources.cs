using Platform.Engine;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>Registers the built-in resource loaders of the widget layer: view templates, atlases, textures and fonts.</summary>
public static class WidgetResources
{
    static readonly string[] s_imageExtensions = [".png", ".jpg", ".jpeg", ".bmp"];
    static readonly string[] s_fontExtensions = [".ttf", ".otf", ".ttc"];
    static bool s_registered;

    public static void Register()
    {
        if (s_registered)
        {
            return;
        }
        s_registered = true;
        Resources.RegisterLoader<Node>(ViewTemplates.LoadFile);
        Resources.RegisterLoader<Atlas>(AtlasLoader.LoadFile);
        Resources.RegisterLoader(LoadTexture);
        Resources.RegisterLoader(LoadFont);
    }

    static Texture? LoadTexture(string full)
    {
        var file = Resources.FindFile(full, s_imageExtensions);
        return file is null ? null : Texture.LoadFromFile(file);
    }

    static DynamicFont? LoadFont(string full)
    {
        var file = Resources.FindFile(full, s_fontExtensions);
        // A content font gets the CJK face behind it, so texts it lacks still show.
        return file is null ? null : new DynamicFont(Path.GetFileNameWithoutExtension(file), [file, DynamicFont.CjkFacePath]);
    }
}
