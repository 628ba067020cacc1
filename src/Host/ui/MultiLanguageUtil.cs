using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Host.App;
using Host.Bridges;
using Parcelio;
using Parcelio.Scripts;
using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;
using Tessera;

namespace Host.UI;

/// <summary>
/// The player's language and the language files: the supported-language list, the host text
/// tables that the start-up screens read before any script runs, and the per-view label tables
/// applied to every view a loader instances. Tables are cached per language for the process.
/// Static; a constructed instance holds nothing. Main thread only.
/// </summary>
/// <remarks>
/// A language code ends up in file names, and it can come from a stored preference the scripts
/// write, from a downloaded list or from the device. Only codes shaped like a language tag are
/// ever put into a path; any other code reads as a language without files.
/// </remarks>
[ScriptVisible]
public sealed partial class MultiLanguageUtil
{
    public static string DEFAULT_LANGUAGE = "en";

    public const string SELECT_LANGUAGE_KEY = "SelectLanguage";

    /// <summary>The host text table's file, in the language folder, by upper-cased code.</summary>
    [ScriptHidden]
    public const string CSLocalizableFileFormat = "{0}/CSLocalizable_{1}.txt";

    /// <summary>The view label file's asset path, by upper-cased code.</summary>
    [ScriptHidden]
    public const string ViewLabelAssetFormat = "Assets/Arts/Config/RunTime/Language/ViewLabelIn_{0}.txt";

    const string CommonKey = "common";

    public static Dictionary<string, ZentiroLabelLanguageData> labelLanguageDataMap = new(StringComparer.Ordinal);

    public static Dictionary<string, Dictionary<string, string>> csLocalizableMap = new(StringComparer.Ordinal);

    /// <summary>The supported list read by the last language choice that had none stored.</summary>
    public static string[] supportLanguage = [];

    static MultiLanguageUtil()
    {
        // Sprites rebuild their per-language names from the app's common list.
        Sprite.CommonLanguages = GetCommonLanguage;
    }

    /// <summary>The device's language code; tests put their own answer here.</summary>
    internal static Func<string> SystemLanguageSource { get; set; } = SDKUtils.GetSystemLanguage;

    /// <summary>Whether the content lists an asset, by asset path; tests put their own answer here.</summary>
    internal static Func<string, bool> AssetContains { get; set; } = Versions.Contains;

    /// <summary>An asset's text, by asset path, read through the asset cache; null when there is none.</summary>
    internal static Func<string, string?> AssetText { get; set; } = LoadCachedText;

    // Two or three letters, then optionally one "_" or "-" part of letters and digits: "en", "fil", "zh_CN", "pt-BR".
    [GeneratedRegex(@"\A[A-Za-z]{2,3}([_-][A-Za-z0-9]+)?\z", RegexOptions.CultureInvariant)]
    private static partial Regex LanguageCodePattern();

    /// <summary>The player's language: the stored choice, else the system language when supported, else "en" (then stored).</summary>
    public static string GetPlayerLanguageShort()
    {
        if (PersistentDataMgr.HasKey(SELECT_LANGUAGE_KEY))
        {
            // A stored choice wins even when this build no longer supports it.
            return PersistentDataMgr.GetString(SELECT_LANGUAGE_KEY);
        }
        supportLanguage = GetSupportLanguage();
        string system = GetSystemLanguageShort();
        string choice = system.Length > 0 && Array.IndexOf(supportLanguage, system) >= 0 ? system : DEFAULT_LANGUAGE;
        PersistentDataMgr.SetString(SELECT_LANGUAGE_KEY, choice);
        return choice;
    }

    public static string GetSystemLanguageShort() => FindLanguageShort();

    /// <summary>The device language, with the Android codes "fil" and "in" turned into the app's "ph" and "id".</summary>
    public static string FindLanguageShort()
    {
        string language = SystemLanguageSource() ?? string.Empty;
        return language switch
        {
            "fil" => "ph",
            "in" => "id",
            _ => language,
        };
    }

    /// <summary>This build's languages: its own entry of the supported list, else the "common" one; empty on any failure.</summary>
    public static string[] GetSupportLanguage() => ReadSupportList(BuildKey());

    /// <summary>The "common" entry of the supported list; empty on any failure.</summary>
    public static string[] GetCommonLanguage() => ReadSupportList(CommonKey);

    /// <summary>The key's text in the language's host text table; "" when the table has no such key.</summary>
    /// <exception cref="IOException">The table exists but cannot be read; nothing is cached.</exception>
    public static string GetCSLocalizableText(string language, string key, bool usedCash)
    {
        if (!usedCash || !csLocalizableMap.TryGetValue(language, out var table))
        {
            table = GetCSLocalizableData(language);
            csLocalizableMap[language] = table;
        }
        return table.TryGetValue(key, out var text) ? text : string.Empty;
    }

    /// <summary>Reads the language's host text table; an empty table when there is no file (or the code is not usable in a path).</summary>
    [ScriptHidden]
    public static Dictionary<string, string> GetCSLocalizableData(string language)
    {
        if (!IsUsableCode(language))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        string file = string.Format(CultureInfo.InvariantCulture, CSLocalizableFileFormat, Util.LanguageDirectory.TrimEnd('/'), language.ToUpperInvariant());
        if (!File.Exists(file))
        {
            return new Dictionary<string, string>(StringComparer.Ordinal);
        }
        return ParseCSLocalizable(File.ReadAllLines(file), Path.GetFileName(file));
    }

    /// <summary>The language's label table, read again unless cached and usedCash.</summary>
    public static ZentiroLabelLanguageData ReadLanguageLabelInfo(string language, bool usedCash)
    {
        if (usedCash && labelLanguageDataMap.TryGetValue(language, out var cached))
        {
            return cached;
        }
        var lines = GetViewLabelData(language);
        var data = new ZentiroLabelLanguageData(language, lines);
        // Before the content's manifests are loaded no label file can be found: such a table is
        // not the language's and is not kept, so the first read once they are finds the file.
        if (lines is not null || Versions.Initialized)
        {
            labelLanguageDataMap[language] = data;
        }
        return data;
    }

    /// <summary>The lines of the language's view label file; null when the content lists no such file.</summary>
    [ScriptHidden]
    public static string[]? GetViewLabelData(string language)
    {
        if (!IsUsableCode(language))
        {
            return null;
        }
        string asset = string.Format(CultureInfo.InvariantCulture, ViewLabelAssetFormat, language.ToUpperInvariant());
        if (!AssetContains(asset))
        {
            return null;
        }
        return SplitLines(AssetText(asset) ?? string.Empty);
    }

    /// <summary>The label texts of one view template (asset path without extension) in the language.</summary>
    public static Dictionary<string, string> FindLableInfoByPath(string path, string language) =>
        ReadLanguageLabelInfo(language, true).FindAllLabelDataByPath(path);

    /// <summary>
    /// Localises a view instanced from the template at path: its labels (inactive ones too) take
    /// the language's texts, and its per-language sprites switch to the stored language.
    /// </summary>
    public static Node ChangeNodeLanuage(string path, Node go, string language)
    {
        ArgumentNullException.ThrowIfNull(go);
        string real = Norvale.ResourceManager.GetRealAssetPath(path ?? string.Empty);
        string extension = Path.GetExtension(real);
        if (extension.Length > 0)
        {
            real = real.Replace(extension, string.Empty, StringComparison.Ordinal);
        }
        var labels = FindLableInfoByPath(real, language);
        if (labels.Count > 0)
        {
            ApplyLabels(go, labels, TemplateFileName(real));
        }
        var sprites = go.GetComponentsInChildren<Sprite>(includeInactive: true);
        for (int i = 0; i < sprites.Count; i++)
        {
            // Sprites follow the stored language, not this call's: a script can localise a view's
            // texts in another language, but per-language art stays the player's.
            if (sprites[i].mIsMulitLanguage)
            {
                sprites[i].InitLanguageList();
            }
        }
        return go;
    }

    /// <summary>Drops both caches and the last supported list (tests).</summary>
    internal static void ResetForTests()
    {
        labelLanguageDataMap.Clear();
        csLocalizableMap.Clear();
        supportLanguage = [];
        SystemLanguageSource = SDKUtils.GetSystemLanguage;
        AssetContains = Versions.Contains;
        AssetText = LoadCachedText;
    }

    /// <summary>Whether a code may name a language file; any other is logged and read as a language without files.</summary>
    [ScriptHidden]
    public static bool IsUsableCode(string? language)
    {
        if (language is not null && LanguageCodePattern().IsMatch(language))
        {
            return true;
        }
        EngineLog.Warning("[MultiLanguageUtil] language code \"" + language + "\" is not a language tag; its language files are not read.");
        return false;
    }

    /// <summary>
    /// Parses a host text table: "key = \"text\"" per line, split at the first " = " (later ones stay
    /// in the text), the text's first and last characters (its quotes) dropped. A line that breaks the
    /// format (blank, no separator, no quotes, a repeated key) is skipped with a warning.
    /// </summary>
    internal static Dictionary<string, string> ParseCSLocalizable(IReadOnlyList<string> lines, string fileName)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < lines.Count; i++)
        {
            string line = lines[i];
            int separator = line.IndexOf(" = ", StringComparison.Ordinal);
            if (separator < 0)
            {
                SkipLine(fileName, i, "no \" = \"");
                continue;
            }
            string key = line[..separator];
            string value = line[(separator + 3)..];
            if (value.Length < 2)
            {
                SkipLine(fileName, i, "the text is shorter than its quotes");
                continue;
            }
            if (value[0] != '"' || value[^1] != '"')
            {
                SkipLine(fileName, i, "the text is not in double quotes");
                continue;
            }
            if (!table.TryAdd(key, value[1..^1]))
            {
                SkipLine(fileName, i, "the key " + key + " is repeated");
            }
        }
        return table;
    }

    internal static void SkipLine(string fileName, int index, string reason) =>
        EngineLog.Warning("[MultiLanguageUtil] " + fileName + " line " + (index + 1).ToString(CultureInfo.InvariantCulture) + " skipped: " + reason + ".");

    /// <summary>Lines split at CR LF; a text with no CR LF is split at LF.</summary>
    internal static string[] SplitLines(string text)
    {
        var lines = text.Split("\r\n");
        return lines.Length == 1 ? text.Split('\n') : lines;
    }

    static void ApplyLabels(Node go, Dictionary<string, string> texts, string fileName)
    {
        var labels = go.GetComponentsInChildren<Label>(includeInactive: true);
        for (int i = 0; i < labels.Count; i++)
        {
            string path = UITools.GetNodePath(labels[i].Node, false);
            int slash = path.IndexOf('/', StringComparison.Ordinal);
            string first = slash < 0 ? path : path[..slash];
            // The view's own node may have been renamed; its template's file name keys the texts.
            // Every occurrence of the first name is replaced, as the label files were written for.
            string key = first.Length > 0 ? path.Replace(first, fileName, StringComparison.Ordinal) : path;
            if (texts.TryGetValue(key, out var text))
            {
                labels[i].text = text.Replace("\\n", "\n", StringComparison.Ordinal);
            }
        }
    }

    static string TemplateFileName(string path)
    {
        int slash = path.LastIndexOf('/');
        string last = slash < 0 ? path : path[(slash + 1)..];
        return Path.GetFileNameWithoutExtension(last);
    }

    static string BuildKey()
    {
        var record = AppData.ChannelData;
        return record is null ? string.Empty : (record.AppName ?? string.Empty).Replace(" ", string.Empty, StringComparison.Ordinal).ToLowerInvariant();
    }

    static string[] ReadSupportList(string key)
    {
        try
        {
            // Scripts may rename the list; the name still leads to a file of the language folder only.
            string text = File.ReadAllText(PathGuard.Resolve(Util.LanguageDirectory, PokerConst.SupportLanguageFileName));
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException(PokerConst.SupportLanguageFileName + " is not a JSON object.");
            }
            if (!root.TryGetProperty(key, out var entry) && !root.TryGetProperty(CommonKey, out entry))
            {
                throw new KeyNotFoundException(PokerConst.SupportLanguageFileName + " has no \"" + CommonKey + "\" entry.");
            }
            // A non-text entry throws here, a null one reads as null: both are failures.
            string list = entry.GetString() ?? throw new FormatException(PokerConst.SupportLanguageFileName + " entry \"" + key + "\" is null.");
            return list.Split(',');
        }
        catch (Exception e)
        {
            EngineLog.Warning(e.Message);
            return [];
        }
    }

    // Label tables are text assets kept by the asset cache, as every typed load of the content is.
    static string? LoadCachedText(string asset)
    {
        var bytes = (AssetManager.Instance.LoadAsset(asset, typeof(TextAsset))?.asset as TextAsset)?.Bytes;
        // Editors may save the file with a byte-order mark; it is not part of the first line.
        return bytes is null ? null : System.Text.Encoding.UTF8.GetString(bytes).TrimStart('\uFEFF');
    }
}
