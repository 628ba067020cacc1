using System.Text.RegularExpressions;
using Platform.Scripting;
using Platform.Widgets;

namespace Host.UI;

/// <summary>
/// One language's view label table: sections named by view template (asset path without
/// extension), each mapping label paths ("Login/Panel/Title") to texts. Read from the label file's
/// lines when constructed.
/// </summary>
/// <remarks>
/// File layout: a line starting with <see cref="SectionMarker"/> opens a section named by the rest
/// of the line (template extension removed); its lines follow up to the first empty line or the
/// first line without " = ". Each line is <c>key = "text"</c>, the text written with regular
/// expression escapes (\n, \t, \\, \"). A line that does not match the pattern is skipped and the
/// section goes on; a repeated section, a repeated key or a bad escape is skipped with a warning,
/// so one bad line costs only itself.
/// </remarks>
[ScriptVisible]
public sealed class ZentiroLabelLanguageData
{
    [ScriptHidden]
    public const string SectionMarker = "-------- View:";

    // Greedy key: a text that itself holds ` = "` splits at the last such separator.
    static readonly Regex s_line = new("(?<key>.*)\\s=\\s\"(?<val>.*)\"", RegexOptions.CultureInvariant);

    public string language;

    public Dictionary<string, Dictionary<string, string>> allLabelData = new(StringComparer.Ordinal);

    public string keyValPattern = s_line.ToString();

    public ZentiroLabelLanguageData(string language, string[]? lines)
    {
        this.language = language ?? string.Empty;
        if (lines is not null)
        {
            InterpretText(lines);
        }
    }

    /// <summary>Reads every section of the file's lines.</summary>
    public void InterpretText(string[] lines)
    {
        ArgumentNullException.ThrowIfNull(lines);
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (!line.StartsWith(SectionMarker, StringComparison.Ordinal))
            {
                continue;
            }
            string name = line.Replace(SectionMarker, string.Empty, StringComparison.Ordinal)
                .Replace(ViewTemplates.Extension, string.Empty, StringComparison.Ordinal);
            var section = InterpretNodeLabelData(lines, i + 1);
            if (!allLabelData.TryAdd(name, section))
            {
                MultiLanguageUtil.SkipLine(FileName, i, "the view " + name + " is repeated");
            }
        }
    }

    /// <summary>Reads the section whose first line is at startIndex.</summary>
    public Dictionary<string, string> InterpretNodeLabelData(string[] lines, int startIndex)
    {
        ArgumentNullException.ThrowIfNull(lines);
        var section = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = startIndex; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.Length == 0 || !line.Contains(" = ", StringComparison.Ordinal))
            {
                break;
            }
            var match = s_line.Match(line);
            if (!match.Success)
            {
                continue;
            }
            string key = match.Groups["key"].Value;
            string text;
            try
            {
                text = Regex.Unescape(match.Groups["val"].Value);
            }
            catch (ArgumentException e)
            {
                MultiLanguageUtil.SkipLine(FileName, i, e.Message);
                continue;
            }
            if (!section.TryAdd(key, text))
            {
                MultiLanguageUtil.SkipLine(FileName, i, "the label " + key + " is repeated");
            }
        }
        return section;
    }

    /// <summary>The section of the view template path, or a new empty map.</summary>
    public Dictionary<string, string> FindAllLabelDataByPath(string path) =>
        path is not null && allLabelData.TryGetValue(path, out var section) ? section : new Dictionary<string, string>(StringComparer.Ordinal);

    string FileName => "ViewLabelIn_" + language.ToUpperInvariant() + ".txt";
}
