using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Engine;

namespace Solvane.PokerTween;

/// <summary>
/// Reads tween clips and group clips from their JSON config assets. Names are matched exactly; a
/// name the format does not have stops the read, so a misspelt field is never silently dropped.
/// Files list the fields in the order below, which is the stored order of the clip records.
/// <code>
/// { "id": "CoinFly",
///   "anims": [ {
///     "animationType": 0, "childPath": "", "duration": 1.2, "delay": 0, "easeType": 37,
///     "easeCurve": { "keys": [ { "time": 0, "value": 0, "inTangent": 0, "outTangent": 2 },
///                              { "time": 1, "value": 1, "inTangent": 0, "outTangent": 0 } ],
///                    "preWrapMode": "ClampForever", "postWrapMode": "ClampForever" },
///     "endValue": [0, 0, 0], "rotateMode": 0, "wpsMode": 1, "isEndPath": true, "isRelative": false,
///     "wps": [ [0, 0, 0], [450, 110, 0], [900, 0, 0] ] } ],
///   "childAnims": [] }
/// </code>
/// Vectors are [x, y, z]; <c>wpsMode</c> is 0 or "Relative", 1 or "Recalculate"; wrap modes are
/// the names (or numbers) of <see cref="WrapMode"/>. Every field may be left out and takes the
/// record's default. A group clip names its clips by asset path:
/// <code>
/// { "defaultAnim": { "animData": "Assets/Arts/Config/RunTime/TweenAnimation/Chip.asset", "delay": 0.05, "delayInterval": 0.1 },
///   "animNodes": [ { "animData": "Assets/Arts/Config/RunTime/TweenAnimation/Chip.asset", "delay": 0.1 }, null ] }
/// </code>
/// A missing or null <c>defaultAnim</c> is a group without a default node; a null node is an empty
/// slot; an empty or missing <c>animData</c> is a node without a clip.
/// </summary>
public static class TweenClipReader
{
    /// <summary>Most entries one list of a clip holds.</summary>
    public const int MaxEntries = 256;

    /// <summary>Most waypoints one path entry holds.</summary>
    public const int MaxWaypoints = 1024;

    /// <summary>Most keys one ease curve holds.</summary>
    public const int MaxCurveKeys = 256;

    /// <summary>Most nodes one group lists.</summary>
    public const int MaxGroupNodes = 1024;

    static readonly JsonDocumentOptions s_options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    /// <summary>A clip from its asset bytes.</summary>
    /// <exception cref="FormatException">The bytes are not a clip.</exception>
    public static TAnimData ReadClip(string assetPath, byte[] bytes)
    {
        using var doc = Parse(assetPath, bytes);
        var clip = new TAnimData(NameOf(assetPath));
        var root = Object(doc.RootElement, "the clip");
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "id":
                    clip.id = Text(p.Value, "id");
                    break;
                case "anims":
                    clip.anims = Entries(p.Value, "anims");
                    break;
                case "childAnims":
                    clip.childAnims = Entries(p.Value, "childAnims");
                    break;
                default:
                    throw Unknown(p.Name, "a clip");
            }
        }
        return clip;
    }

    /// <summary>A group clip from its asset bytes; <paramref name="clipAt"/> loads the clip an asset path names (null when there is none).</summary>
    /// <exception cref="FormatException">The bytes are not a group clip.</exception>
    public static TGroupAnimData ReadGroup(string assetPath, byte[] bytes, Func<string, TAnimData?> clipAt)
    {
        ArgumentNullException.ThrowIfNull(clipAt);
        using var doc = Parse(assetPath, bytes);
        var group = new TGroupAnimData(NameOf(assetPath));
        var root = Object(doc.RootElement, "the group clip");
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "defaultAnim":
                    if (p.Value.ValueKind != JsonValueKind.Null)
                    {
                        var node = new TGroupAnimData.DefaultAnimNode();
                        ReadNode(p.Value, node, "defaultAnim", clipAt);
                        group.defaultAnim = node;
                    }
                    break;
                case "animNodes":
                {
                    var list = Array(p.Value, "animNodes", MaxGroupNodes);
                    int i = 0;
                    foreach (var item in list.EnumerateArray())
                    {
                        if (item.ValueKind == JsonValueKind.Null)
                        {
                            group.animNodes.Add(null);
                        }
                        else
                        {
                            var node = new TGroupAnimData.AnimNode();
                            ReadNode(item, node, $"animNodes[{i}]", clipAt);
                            group.animNodes.Add(node);
                        }
                        i++;
                    }
                    break;
                }
                default:
                    throw Unknown(p.Name, "a group clip");
            }
        }
        return group;
    }

    /// <summary>Null when the bytes read as a clip (or as a group clip), else why they do not; a group's clip paths are not followed.</summary>
    public static string? Check(string assetPath, byte[] bytes, bool group)
    {
        try
        {
            if (group)
            {
                ReadGroup(assetPath, bytes, static _ => null);
            }
            else
            {
                ReadClip(assetPath, bytes);
            }
            return null;
        }
        catch (FormatException e)
        {
            return e.Message;
        }
    }

    static void ReadNode(JsonElement e, TGroupAnimData.AnimNode node, string what, Func<string, TAnimData?> clipAt)
    {
        foreach (var p in Object(e, what).EnumerateObject())
        {
            switch (p.Name)
            {
                case "animData":
                {
                    var path = p.Value.ValueKind == JsonValueKind.Null ? string.Empty : Text(p.Value, what + ".animData");
                    node.animData = path.Length == 0 ? null : clipAt(path);
                    break;
                }
                case "delay":
                    node.delay = Number(p.Value, what + ".delay");
                    break;
                case "delayInterval" when node is TGroupAnimData.DefaultAnimNode d:
                    d.delayInterval = Number(p.Value, what + ".delayInterval");
                    break;
                default:
                    throw Unknown(p.Name, what);
            }
        }
    }

    static List<TAnimData.Data> Entries(JsonElement e, string what)
    {
        var list = new List<TAnimData.Data>();
        int i = 0;
        foreach (var item in Array(e, what, MaxEntries).EnumerateArray())
        {
            list.Add(Entry(item, $"{what}[{i}]"));
            i++;
        }
        return list;
    }

    static TAnimData.Data Entry(JsonElement e, string what)
    {
        var d = new TAnimData.Data();
        foreach (var p in Object(e, what).EnumerateObject())
        {
            string field = what + "." + p.Name;
            switch (p.Name)
            {
                case "animationType":
                    d.animationType = Integer(p.Value, field);
                    break;
                case "childPath":
                    d.childPath = Text(p.Value, field);
                    break;
                case "duration":
                    d.duration = Number(p.Value, field);
                    break;
                case "delay":
                    d.delay = Number(p.Value, field);
                    break;
                case "easeType":
                    d.easeType = Integer(p.Value, field);
                    break;
                case "easeCurve":
                    d.easeCurve = Curve(p.Value, field);
                    break;
                case "endValue":
                    d.endValue = Vector(p.Value, field);
                    break;
                case "rotateMode":
                    d.rotateMode = Integer(p.Value, field);
                    break;
                case "wpsMode":
                    d.wpsMode = Enumeration<TAnimData.WPSMode>(p.Value, field);
                    break;
                case "isEndPath":
                    d.isEndPath = Bool(p.Value, field);
                    break;
                case "isRelative":
                    d.isRelative = Bool(p.Value, field);
                    break;
                case "wps":
                {
                    var points = Array(p.Value, field, MaxWaypoints);
                    d.wps = new Vector3[points.GetArrayLength()];
                    int i = 0;
                    foreach (var point in points.EnumerateArray())
                    {
                        d.wps[i] = Vector(point, $"{field}[{i}]");
                        i++;
                    }
                    break;
                }
                default:
                    throw Unknown(p.Name, what);
            }
        }
        return d;
    }

    static AnimationCurve Curve(JsonElement e, string what)
    {
        var curve = new AnimationCurve();
        foreach (var p in Object(e, what).EnumerateObject())
        {
            string field = what + "." + p.Name;
            switch (p.Name)
            {
                case "keys":
                {
                    var keys = Array(p.Value, field, MaxCurveKeys);
                    var list = new Keyframe[keys.GetArrayLength()];
                    int i = 0;
                    foreach (var key in keys.EnumerateArray())
                    {
                        list[i] = Key(key, $"{field}[{i}]");
                        i++;
                    }
                    curve.keys = list;
                    break;
                }
                case "preWrapMode":
                    curve.preWrapMode = Enumeration<WrapMode>(p.Value, field);
                    break;
                case "postWrapMode":
                    curve.postWrapMode = Enumeration<WrapMode>(p.Value, field);
                    break;
                default:
                    throw Unknown(p.Name, what);
            }
        }
        return curve;
    }

    static Keyframe Key(JsonElement e, string what)
    {
        var k = new Keyframe();
        foreach (var p in Object(e, what).EnumerateObject())
        {
            string field = what + "." + p.Name;
            switch (p.Name)
            {
                case "time":
                    k.time = Number(p.Value, field);
                    break;
                case "value":
                    k.value = Number(p.Value, field);
                    break;
                case "inTangent":
                    k.inTangent = Tangent(p.Value, field);
                    break;
                case "outTangent":
                    k.outTangent = Tangent(p.Value, field);
                    break;
                default:
                    throw Unknown(p.Name, what);
            }
        }
        return k;
    }

    static JsonDocument Parse(string assetPath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var span = bytes.AsSpan();
        if (span.Length >= 3 && span[0] == 0xEF && span[1] == 0xBB && span[2] == 0xBF)
        {
            span = span[3..];
        }
        try
        {
            return JsonDocument.Parse(Encoding.UTF8.GetString(span), s_options);
        }
        catch (JsonException e)
        {
            throw new FormatException($"{assetPath}: {e.Message}", e);
        }
    }

    static string NameOf(string assetPath)
    {
        var name = Path.GetFileName(assetPath);
        return name.EndsWith(".asset", StringComparison.OrdinalIgnoreCase) ? name[..^6] : name;
    }

    static JsonElement Object(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Object ? e : throw new FormatException($"{what} must be an object.");

    static JsonElement Array(JsonElement e, string what, int most)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new FormatException($"{what} must be an array.");
        }
        if (e.GetArrayLength() > most)
        {
            throw new FormatException($"{what} holds {e.GetArrayLength()} items, more than the {most} it may.");
        }
        return e;
    }

    static string Text(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new FormatException($"{what} must be a text.");

    static bool Bool(JsonElement e, string what) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new FormatException($"{what} must be true or false."),
    };

    static float Number(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || float.IsInfinity(f))
        {
            throw new FormatException($"{what} must be a number.");
        }
        return f;
    }

    // Tangents may be infinite (a step); JSON has no infinity, so they are written as texts.
    static float Tangent(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            return e.GetString() switch
            {
                "Infinity" => float.PositiveInfinity,
                "-Infinity" => float.NegativeInfinity,
                _ => throw new FormatException($"{what} must be a number, \"Infinity\" or \"-Infinity\"."),
            };
        }
        return Number(e, what);
    }

    static int Integer(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i) ? i : throw new FormatException($"{what} must be a whole number.");

    static Vector3 Vector(JsonElement e, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is < 2 or > 3)
        {
            throw new FormatException($"{what} must be [x, y, z].");
        }
        float x = Number(e[0], what + "[0]");
        float y = Number(e[1], what + "[1]");
        float z = e.GetArrayLength() > 2 ? Number(e[2], what + "[2]") : 0f;
        return new Vector3(x, y, z);
    }

    static T Enumeration<T>(JsonElement e, string what) where T : struct, Enum
    {
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int n) && Enum.IsDefined(typeof(T), n))
        {
            return (T)Enum.ToObject(typeof(T), n);
        }
        if (e.ValueKind == JsonValueKind.String && Enum.TryParse<T>(e.GetString(), ignoreCase: false, out var named) && Enum.IsDefined(named))
        {
            return named;
        }
        throw new FormatException($"{what} must be one of {string.Join(", ", Enum.GetNames<T>())}.");
    }

    static FormatException Unknown(string name, string what) => new($"{what} has no field '{name}'.");
}
