using System.Text.Json;
using Platform.Scripting;

namespace Platform.Engine;

/// <summary>
/// An animation clip as content holds it: its JSON text, with the length and wrap mode read from
/// the top-level "length" (seconds) and "wrapMode" ("Once", "Loop", "PingPong", "ClampForever")
/// keys. The keyframes stay in the text; nothing samples them yet, so a playing clip only keeps
/// its time.
/// </summary>
[ScriptVisible]
public sealed class AnimationClip : EngineObject
{
    public AnimationClip(string name, string json, float length, WrapMode wrapMode) : base(name)
    {
        Json = json ?? string.Empty;
        Length = length;
        WrapMode = wrapMode;
    }

    public string Json { get; }

    /// <summary>Seconds.</summary>
    public float Length { get; }

    public WrapMode WrapMode { get; }

    /// <summary>A clip of its JSON text.</summary>
    /// <exception cref="FormatException">The text is not a JSON object, or its length or wrap mode is not readable.</exception>
    public static AnimationClip Parse(string name, string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"Animation clip {name}: the top is not an object.");
            }
            float length = root.TryGetProperty("length", out var l) ? l.GetSingle() : 0f;
            var wrap = WrapMode.Once;
            if (root.TryGetProperty("wrapMode", out var w) && !Enum.TryParse(w.GetString(), ignoreCase: true, out wrap))
            {
                throw new FormatException($"Animation clip {name}: unknown wrap mode '{w.GetString()}'.");
            }
            if (length < 0 || float.IsNaN(length) || float.IsInfinity(length))
            {
                throw new FormatException($"Animation clip {name}: the length {length} is not a duration.");
            }
            return new AnimationClip(name, json, length, wrap);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            throw new FormatException($"Animation clip {name}: {e.Message}", e);
        }
    }

    internal override void DestroyNow() => MarkDestroyed();
}
