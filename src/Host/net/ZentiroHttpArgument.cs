using System.Globalization;
using System.Text;
using Platform.Scripting;

namespace Norvale.Net;

/// <summary>
/// One request as the scripts describe it: where it goes (protocol, host, port, path) and its
/// arguments, kept in the order they were added. Keys and values are URL-escaped when the argument
/// text is made, so a value a player typed can never add or change a parameter.
/// </summary>
[ScriptVisible]
public sealed class ZentiroHttpArgument
{
    /// <summary>2^53: beyond it a double no longer holds every whole number, so its integer text would claim digits it does not have.</summary>
    const double MaxExactWhole = 9007199254740992.0;

    string m_iCmdId = string.Empty;

    readonly OrderedDictionary<string, string> m_pArgs = new(StringComparer.Ordinal);

    public string Protocol = "http";

    public string Host = string.Empty;

    public int Port = 80;

    /// <summary>The path after the first slash.</summary>
    public string API = string.Empty;

    public ZentiroHttpArgument(string cmdId, string host, string api)
    {
        m_iCmdId = cmdId ?? string.Empty;
        Host = host ?? string.Empty;
        API = api ?? string.Empty;
    }

    public ZentiroHttpArgument(string cmdId, string host, int port, string api) : this(cmdId, host, api)
    {
        Port = port;
    }

    public ZentiroHttpArgument(string cmdid, string protocol, string host, int port, string api) : this(cmdid, host, port, api)
    {
        Protocol = protocol ?? string.Empty;
    }

    /// <summary>The id the reply is delivered under.</summary>
    public string CommandID => m_iCmdId;

    public OrderedDictionary<string, string> Args => m_pArgs;

    /// <summary>Protocol "://" host ":" port "/" path, with nothing added.</summary>
    [ScriptHidden]
    public string RequestAddress => Protocol + "://" + Host + ":" + Port.ToString(CultureInfo.InvariantCulture) + "/" + API;

    /// <summary>The escaped key=value pairs in insertion order, joined by "&amp;"; empty without arguments.</summary>
    [ScriptHidden]
    public string ArgumentText
    {
        get
        {
            var text = new StringBuilder();
            foreach (var (key, value) in m_pArgs)
            {
                if (text.Length > 0)
                {
                    text.Append('&');
                }
                text.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
            }
            return text.ToString();
        }
    }

    /// <exception cref="ArgumentException">The key has been added already.</exception>
    public void addArgument(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!m_pArgs.TryAdd(key, value ?? string.Empty))
        {
            throw new ArgumentException("argument \"" + key + "\" has been added already", nameof(key));
        }
    }

    /// <summary>Stored as its decimal text in the invariant culture.</summary>
    [ScriptHidden]
    public void addArgument(string key, int value) => addArgument(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>Stored as its shortest general-format text in the invariant culture ("1.5", never "1,5").</summary>
    [ScriptHidden]
    public void addArgument(string key, float value) => addArgument(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>
    /// The scripts' number form: a Lua number has no int/float distinction, so a whole number takes
    /// the integer form ("3", "5000000001", not "3E+00" or "5E+09") as far as a double holds every
    /// whole number exactly (2^53), and any other number the float form.
    /// </summary>
    public void addArgument(string key, double value)
    {
        if (value == Math.Floor(value) && Math.Abs(value) <= MaxExactWhole)
        {
            if (value >= int.MinValue && value <= int.MaxValue)
            {
                addArgument(key, (int)value);
            }
            else
            {
                addArgument(key, ((long)value).ToString(CultureInfo.InvariantCulture));
            }
        }
        else
        {
            addArgument(key, (float)value);
        }
    }
}
