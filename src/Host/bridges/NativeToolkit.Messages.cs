using System.Collections;
using System.Text.Json;
using Host.App;
using Platform.Engine;
using Platform.Rendering;
using Platform.Scripting;

namespace Host.Bridges;

// The Android layer's answers, delivered by name to the node "NativeToolkit" between frames (the
// scripts may call them too). Results go on through the native funnel as JSON maps or a texture.
public sealed partial class NativeToolkit
{
    /// <summary>A gallery pick: the image at path, or "Cancelled", reaches the scripts as "OnImagePicked" with a texture.</summary>
    public void OnPickImage(string path) => StartRoutine(PickedImage(path));

    /// <summary>A camera shot, delivered like a gallery pick.</summary>
    public void OnCameraFinished(string path) => StartRoutine(PickedImage(path));

    /// <summary>A picked contact, a JSON object of "name", "number" and "email" (each "" when absent), sent as "OnPickContact".</summary>
    public void OnPickContactFinished(string data)
    {
        string name;
        string number;
        string email;
        try
        {
            using var doc = JsonDocument.Parse(data ?? string.Empty);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw new JsonException("the contact is not a JSON object");
            }
            name = TextOf(root, "name");
            number = TextOf(root, "number");
            email = TextOf(root, "email");
        }
        catch (JsonException e)
        {
            EngineLog.Error("OnPickContactFinished: " + e.Message);
            return;
        }
        NativeUtils.CallBackToLua(
        [
            new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.PICK_CONTACT),
            new("name", name),
            new("number", number),
            new("email", email),
        ]);
    }

    /// <summary>A dialog's button: "res" is true only for exactly "Yes".</summary>
    public void OnDialogPress(string result) => NativeUtils.CallBackToLua(
    [
        new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.DIALOG_PRESS),
        new("res", result == "Yes"),
    ]);

    /// <summary>The rating dialog's answer, passed on as the text it came as.</summary>
    public void OnRatePress(string result) => NativeUtils.CallBackToLua(
    [
        new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.RATE_PRESS),
        new("res", result),
    ]);

    /// <summary>Download progress, handed to the <see cref="OnDownload"/> handlers when there are any.</summary>
    public void OnDownloadChange(string progress) => OnDownload?.Invoke(progress);

    [ScriptHidden]
    public void OnAndroidMessage(string method, string argument)
    {
        switch (method)
        {
            case nameof(OnPickImage):
                OnPickImage(argument);
                break;
            case nameof(OnCameraFinished):
                OnCameraFinished(argument);
                break;
            case nameof(OnPickContactFinished):
                OnPickContactFinished(argument);
                break;
            case nameof(OnDialogPress):
                OnDialogPress(argument);
                break;
            case nameof(OnRatePress):
                OnRatePress(argument);
                break;
            case nameof(OnDownloadChange):
                OnDownloadChange(argument);
                break;
            default:
                EngineLog.Warning("NativeToolkit: no method " + method + " for an Android message.");
                break;
        }
    }

    // The first step runs inside the message; the routine ends a frame later.
    IEnumerator PickedImage(string path)
    {
        Texture? texture;
        try
        {
            texture = LoadImageFromFile(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            EngineLog.Error($"The picked image '{path}' could not be read: {e.Message}");
            yield break;
        }
        if (texture is null && path != Cancelled)
        {
            EngineLog.Error($"The picked image '{path}' is not a PNG or JPEG image; no image is delivered.");
        }
        // No texture (a cancelled pick, an image that does not decode): the funnel delivers nothing.
        SDKMgr.Instance.TextureNotifyHandle(NativeEventConst.IMAGE_PICKED, texture);
        yield return null;
    }

    static string TextOf(JsonElement o, string key)
    {
        if (!o.TryGetProperty(key, out var v))
        {
            return string.Empty;
        }
        return v.ValueKind switch
        {
            JsonValueKind.String => v.GetString()!,
            JsonValueKind.Null => string.Empty,
            _ => v.GetRawText(),
        };
    }
}
