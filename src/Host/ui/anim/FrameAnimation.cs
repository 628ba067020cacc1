using System.Text.Json;

namespace Host.UI;

/// <summary>
/// A frame animation's config, read from its JSON text: the sprite size, the loop rules and the
/// frames in play order. The player spends <see cref="LoopTimes"/> as passes end, so one config
/// object belongs to one player.
/// </summary>
public sealed class FrameAnimation
{
    /// <summary>Frames a config may list: a sprite-sheet effect has a few dozen.</summary>
    public const int MaxFrames = 4096;

    /// <summary>The animation's name; the player does not read it.</summary>
    public string Name = string.Empty;

    /// <summary>Width given to the sprite.</summary>
    public int width;

    /// <summary>Height given to the sprite.</summary>
    public int height;

    /// <summary>Seconds of pause between two passes; 0 for none.</summary>
    public float LoopInterval;

    /// <summary>Loop for ever.</summary>
    public bool IsLoop;

    /// <summary>Passes to play when not looping for ever; the player counts it down.</summary>
    public int LoopTimes;

    /// <summary>At the end, take the atlas off the sprite, so it shows nothing.</summary>
    public bool EndRemove;

    public List<AnimPerFrameData> Frames = new();

    /// <summary>
    /// Reads a config: <c>{"Name", "width", "height", "LoopInterval", "IsLoop", "LoopTimes",
    /// "EndRemove", "Frames": [{"Name", "Delta"}]}</c>; keys are matched exactly and every key may
    /// be left out.
    /// </summary>
    /// <exception cref="FormatException">The text is not such a config.</exception>
    public static FrameAnimation Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 8 });
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException("a frame animation config is a JSON object");
            }
            var anim = new FrameAnimation
            {
                Name = Text(root, "Name"),
                width = Int(root, "width"),
                height = Int(root, "height"),
                LoopInterval = Float(root, "LoopInterval"),
                IsLoop = Bool(root, "IsLoop"),
                LoopTimes = Int(root, "LoopTimes"),
                EndRemove = Bool(root, "EndRemove"),
            };
            if (root.TryGetProperty("Frames", out var frames) && frames.ValueKind != JsonValueKind.Null)
            {
                if (frames.GetArrayLength() > MaxFrames)
                {
                    throw new FormatException($"more than {MaxFrames} frames");
                }
                foreach (var f in frames.EnumerateArray())
                {
                    anim.Frames.Add(new AnimPerFrameData(Text(f, "Name"), Float(f, "Delta")));
                }
            }
            return anim;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            throw new FormatException(e.Message, e);
        }
    }

    static string Text(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind != JsonValueKind.Null ? v.GetString() ?? string.Empty : string.Empty;

    static int Int(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetInt32() : 0;

    static bool Bool(JsonElement e, string name) => e.TryGetProperty(name, out var v) && v.GetBoolean();

    static float Float(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v))
        {
            return 0f;
        }
        float value = v.GetSingle();
        return float.IsFinite(value) ? value : throw new FormatException($"\"{name}\" is not a finite number");
    }
}
