using System.Text.Encodings.Web;
using System.Text.Json;
using Platform.Engine;
using Platform.Services;

namespace Platform.Android;

/// <summary>
/// The runtime permissions of the desktop app. What the user answered is kept in
/// "services/permissions.json" under the data folder, as a phone keeps it across starts; a
/// permission never answered stands as the scenario's "permissions" entry says ("granted",
/// "denied", or "ask": held once requested), and as granted when the scenario does not name it,
/// since a desktop app holds what it asks for. Any thread may call; a lock keeps the file whole.
/// </summary>
public static class AndroidPermissions
{
    public const string FileName = "permissions.json";

    /// <summary>Bound on the kept answers file: a few dozen permission names.</summary>
    public const int MaxFileBytes = 64 * 1024;

    const string GrantedText = "granted";
    const string DeniedText = "denied";

    static readonly object s_gate = new();

    /// <summary>Where the answers are kept; null uses the data folder.</summary>
    public static string? PathOverride { get; set; }

    public static string FilePath => PathOverride ?? Path.Combine(Folders.PersistentData, AndroidScenario.FolderName, FileName);

    /// <summary>Whether the user has granted the named permission.</summary>
    public static bool HasUserAuthorizedPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (s_gate)
        {
            if (ReadKept().TryGetValue(permission, out var kept))
            {
                return kept;
            }
        }
        return AndroidScenario.PermissionFor(permission) is null or PermissionAnswer.Granted;
    }

    /// <summary>
    /// Asks the user for the named permission: a permission held already stays so; otherwise the
    /// scenario's user answers, and the answer is kept for later starts.
    /// </summary>
    public static void RequestUserPermission(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (s_gate)
        {
            var kept = ReadKept();
            if (kept.ContainsKey(permission))
            {
                if (!kept[permission])
                {
                    EngineLog.Info($"Permission {permission} was refused before; the request is not shown again.");
                }
                return;
            }
            var answer = AndroidScenario.PermissionFor(permission);
            if (answer is null or PermissionAnswer.Granted)
            {
                return;
            }
            bool granted = answer == PermissionAnswer.GrantedOnRequest;
            kept[permission] = granted;
            Write(kept);
            ServiceJournal.Record(AndroidLayer.JournalService, "permission request", ("permission", permission), ("answer", granted ? GrantedText : DeniedText));
            EngineLog.Info($"Permission {permission} requested: {(granted ? GrantedText : DeniedText)}.");
        }
    }

    static Dictionary<string, bool> ReadKept()
    {
        var kept = new Dictionary<string, bool>(StringComparer.Ordinal);
        var path = FilePath;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                return kept;
            }
            if (info.Length > MaxFileBytes)
            {
                EngineLog.Warning($"The kept permissions {path} are larger than {MaxFileBytes} bytes; they are ignored.");
                return kept;
            }
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                EngineLog.Warning($"The kept permissions {path} are not a JSON object; they are ignored.");
                return kept;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String && p.Value.GetString() is GrantedText or DeniedText)
                {
                    kept[p.Name] = p.Value.GetString() == GrantedText;
                }
            }
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning($"The kept permissions {path} could not be read ({e.GetType().Name}); they are ignored.");
        }
        return kept;
    }

    static void Write(Dictionary<string, bool> kept)
    {
        var path = FilePath;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.Write(path, stream =>
            {
                using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
                w.WriteStartObject();
                foreach (var (name, granted) in kept)
                {
                    w.WriteString(name, granted ? GrantedText : DeniedText);
                }
                w.WriteEndObject();
            });
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The answer holds for this run; the next start asks again.
            EngineLog.Warning($"The permission answer could not be kept in {path}: {e.Message}");
        }
    }
}
