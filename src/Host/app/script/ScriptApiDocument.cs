using System.Text;
using Platform.Scripting;

namespace Host;

/// <summary>
/// docs/script-api.md: the script interface reference. The class sections come from the bindings
/// generator (each assembly's registry carries one section per script-visible type, written from
/// the members it registers); this class adds the conventions, a first script and the entry
/// functions the host calls. The text is the same on every machine and every run.
/// </summary>
public static class ScriptApiDocument
{
    /// <summary>How to write the file again after a change to the script-visible types.</summary>
    public const string RegenerateCommand = "dotnet run --project src/Host -c Release -- --write-api-doc docs/script-api.md";

    /// <summary>The assemblies whose script-visible types the app registers in its VM.</summary>
    static readonly string[] s_assemblies = ["Platform", "Host"];

    /// <summary>The functions scripts define for the host to call: name, arguments, and when the call comes.</summary>
    static readonly (string Name, string Arguments, string When)[] s_entries =
    [
        ("Main", "", "Once, right after `Main.lua` has run, when the script VM has started in the run state."),
        ("LuaAPI.GameUpdate", "deltaTime, unscaledDeltaTime", "Every frame, with the scaled and unscaled seconds since the last frame."),
        ("LuaAPI.Tcp.OnStart", "", "Once after `Main`, before any network event can reach the scripts."),
        ("LuaAPI.Tcp.OnSocket", "cmd, err, body", "A game-server packet (command id, error code, body bytes as one string), or a network notice: a TCP error, an HTTP error or the network check's answer."),
        ("LuaAPI.Http.OnNotify", "id, reply", "An HTTP reply for the request with this id: text, or the bytes as one string. A request that failed answers under the id \"error:\" and its own id, with the error text."),
        ("LuaAPI.UI.OnEvent", "id, ...", "A UI event bound with `UIEventHandle` or `UITools.AddEvtArg`: (id, node, value) for node events, (id, value) for clicks, (id, node, x, y) for drags."),
        ("LuaAPI.UI.OnNotify", "id, ...", "An asset or download callback (id, value), a gesture (id, pressed, node) or (id, node), a contact (id, a, b), or a mini-game notice (id, value)."),
        ("LuaAPI.Native.OnNotify", "listenerId, args", "A native event for a listener registered with `SDKMgr.Instance:RegisterOperateType(name, listenerId)`; `args` is a list of strings."),
        ("LuaAPI.SceneObjectNotify", "id, text", "A lifetime notice of a scene object bridged to scripts."),
        ("LuaAPI.OnTextDownload", "url, result, text", "A text or video download by `WWWFileUtil` ended: result 2 with the text, 3 with the error."),
        ("LuaAPI.OnTextureDownload", "url, result, texture", "A texture download by `WWWFileUtil` ended with the texture."),
    ];

    /// <summary>The entry function names listed in the reference.</summary>
    public static IEnumerable<string> EntryFunctions => s_entries.Select(e => e.Name);

    public static void Write(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, Build(), new UTF8Encoding(false));
    }

    public static string Build()
    {
        var sections = new List<(string Path, string Text)>();
        foreach (var assembly in s_assemblies)
        {
            foreach (var section in ScriptBindings.Reference(assembly))
            {
                sections.Add((TitleOf(section), section));
            }
        }
        sections.Sort((a, b) => string.CompareOrdinal(a.Path, b.Path));

        var text = new StringBuilder();
        text.Append(Intro.Replace("{regenerate}", RegenerateCommand, StringComparison.Ordinal));
        text.Append("\n## Entry functions the host calls\n\n");
        text.Append("Define the ones you need as globals; the host skips a missing one (a `LuaAPI` one with a warning in the log, once). Each is looked up at every call, so a script may replace one at any time.\n\n");
        text.Append("| Function | Arguments | When |\n| --- | --- | --- |\n");
        foreach (var (name, arguments, when) in s_entries)
        {
            text.Append("| `").Append(name).Append("` | ").Append(arguments.Length == 0 ? "none" : "`" + arguments + "`").Append(" | ").Append(when).Append(" |\n");
        }
        text.Append("\n## Classes\n\n");
        foreach (var (path, _) in sections)
        {
            text.Append("[").Append(path).Append("](#").Append(Anchor(path)).Append(") ");
        }
        text.Append('\n');
        foreach (var (_, section) in sections)
        {
            text.Append('\n').Append(section);
        }
        return text.ToString();
    }

    static string TitleOf(string section)
    {
        int end = section.IndexOf('\n');
        return (end < 0 ? section : section[..end])["### ".Length..];
    }

    /// <summary>The anchor a Markdown renderer gives a heading: lower case, dots dropped, other marks to '-'.</summary>
    static string Anchor(string title)
    {
        var anchor = new StringBuilder(title.Length);
        foreach (char c in title)
        {
            if (char.IsLetterOrDigit(c) || c == '_' || c == '-')
            {
                anchor.Append(char.ToLowerInvariant(c));
            }
        }
        return anchor.ToString();
    }

    const string Intro = """
        # Script interface reference

        Generated from the script bindings; do not edit by hand. After changing a script-visible
        type, write it again with `{regenerate}`.

        Content scripts are Lua 5.1 (LuaJIT). Every class below is a global table at its script path.

        | Form | Meaning |
        | --- | --- |
        | `Class.New(a, b)` | Make an instance (constructible classes only). |
        | `obj:Method(a, b)` | Call an instance method (note the colon). |
        | `Class.Static(a, b)` | Call a static method (a dot). |
        | `obj.Name`, `Class.Name` | Read or assign a property or field. |
        | `obj:AddName(fn)`, `obj:RemoveName(fn)` | Subscribe a function to an event and drop it again. |
        | `[a: kind]` | An optional argument. |

        Kinds: `integer` and `number` are Lua numbers (an integer argument must be whole), `string`
        (`string (bytes)` is binary data in one string), `boolean`, `list of T` is a table
        `{ v1, v2, ... }` copied on each crossing, `function(...)` a script function, `table` a table
        passed as it is, `any` whatever the value is, `X or nil` may be nil. A class name stands for an
        instance of it; `handle (T)` is a host object the scripts can hold and pass back but not open.
        Members of a base class are reached through every derived class.

        ## Your first script

        The host runs `Assets/Scripts_lua/Main.lua` of the content (the sample is in
        `content/sample`), then calls its global `Main`, then `LuaAPI.GameUpdate` every frame. This
        one logs a line, opens the sample's lobby view from the content's bundles, binds a click on
        its coin and counts frames on screen:

        ```lua
        LuaAPI = LuaAPI or {}
        LuaAPI.UI = LuaAPI.UI or {}

        local lobby, coinClick, frames = nil, 0, 0

        function Main()
          Logger.Infor("My first script started")
          lobby = VersionManager.LoadAndInstance("Assets/UI/Lobby/LobbyView.view.json", "LobbyView", IMO.UIRoot)
          IMO.PanelManager:ClosePanel(PokerConst.LoadingViewPath)
          coinClick = UITools.AddEvtArg(lobby, "Coin", "first.coin", "onClick")
        end

        function LuaAPI.GameUpdate(deltaTime, unscaledDeltaTime)
          frames = frames + 1
          StatusOverlay.SetLine("frames: " .. frames)
        end

        function LuaAPI.UI.OnEvent(id, ...)
          if id == coinClick then
            Logger.Infor("coin clicked")
          end
        end
        ```

        Put it in `content/sample/Assets/Scripts_lua/Main.lua` (keep the sample's own in git to go
        back) and start the app with `./run`; the log line and the frame count show at once.

        """;
}
