using System.Collections;
using System.Numerics;
using Host.App;
using Platform.Android;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;
using StbImageWriteSharp;

namespace Host.Bridges;

// Screenshots of the screen or of a camera, and textures the scripts hand over, saved as PNG or
// JPEG under the data folder. A screen area counts its y from the bottom of the screen, as the
// engine's pixel reads do; an all-zero area is the whole screen. The files are written on the road
// of a phone with the Android layer (the desktop takes it), into the album folder, and the result
// comes no earlier than half a second of real time after the write; elsewhere nothing is written.
// Either way the result says whether the file was written.
public sealed partial class NativeToolkit
{
    /// <summary>What a save was of: the result event depends on it.</summary>
    public enum ImageType
    {
        IMAGE = 0,
        SCREENSHOT = 1,
    }

    /// <summary>The one layer the screenshot camera sees.</summary>
    public const int ScreenshotLayer = 8;

    const int JpegQuality = 75;

    /// <summary>Real seconds between a write and its result, as a phone's gallery needs to see the file.</summary>
    const float SaveWaitSeconds = 0.5f;

    // Captured images live until their save routine ends (or the bridge goes).
    static readonly HashSet<Texture> s_captures = new();

    static Node? s_screenshotCamera;

    /// <summary>The screenshot camera's node, from <see cref="CreateScreenShotCamera"/> until it is destroyed.</summary>
    public static Node? ScreenshotCameraObj => EngineObject.IsNone(s_screenshotCamera) ? null : s_screenshotCamera;

    /// <summary>Captures the screen at the end of this frame and saves the area.</summary>
    public static void SaveScreenshot(string fileName, string albumName, string fileType, Rect screenArea)
    {
        EngineLog.Info("Save screenshot to gallery " + fileName);
        var area = WholeScreenIfEmpty(screenArea);
        var path = CapturePath(fileName, albumName, fileType);
        Instance.StartRoutine(ScreenCapture(area, fileType, path));
    }

    /// <summary>Renders the camera at the end of this frame and saves the area of what it saw.</summary>
    public static void SaveCameraScreenshot(Camera camera, string fileName, string albumName, string fileType, Rect screenArea)
    {
        ArgumentNullException.ThrowIfNull(camera);
        EngineLog.Info("Save screenshot to gallery " + fileName);
        var area = WholeScreenIfEmpty(screenArea);
        var path = CapturePath(fileName, albumName, fileType);
        Instance.StartRoutine(CameraCapture(camera, area, fileType, path));
    }

    /// <summary>Makes the screenshot camera (layer 8 only, behind the others) once; nothing when it exists.</summary>
    public static void CreateScreenShotCamera()
    {
        if (ScreenshotCameraObj is not null)
        {
            return;
        }
        var node = new Node("ScreenShotCamera")
        {
            LocalPosition = Vector3.Zero,
            LocalScale = new Vector3(1f / 360f),
            Layer = ScreenshotLayer,
        };
        var camera = node.AddComponent<Camera>();
        camera.depth = -1;
        camera.cullingMask = 1 << ScreenshotLayer;
        camera.clearFlags = CameraClearFlags.Depth;
        camera.orthographic = true;
        camera.orthographicSize = 1;
        camera.nearClipPlane = -5;
        camera.farClipPlane = 5;
        camera.rect = new ScreenRect(0, 0, 1, 1);
        node.AddComponent<UICamera>().eventReceiverMask = 1 << ScreenshotLayer;
        s_screenshotCamera = node;
    }

    /// <summary>Renders the screenshot camera now and starts saving the area; an error before the camera exists.</summary>
    public static void ScreenShotCameraSaveImage(string fileName, string albumName, string fileType, Rect screenArea)
    {
        var camera = ScreenshotCameraObj?.GetComponent<Camera>()
            ?? throw new InvalidOperationException("The screenshot camera has not been created (CreateScreenShotCamera).");
        var path = CapturePath(fileName, albumName, fileType);
        var area = WholeScreenIfEmpty(screenArea);
        var image = RenderAndCapture(camera, area, depth: 24);
        Instance.StartRoutine(SaveRoutine(image, fileType, path, ImageType.SCREENSHOT, owned: true));
    }

    /// <summary>Saves a texture as the data folder's fileName plus the type's extension (no album folder).</summary>
    public static void SaveImage(Texture texture, string fileName, string fileType)
    {
        EngineLog.Info("Save image to gallery " + fileName);
        var bridge = Instance;
        var path = Path.Combine(Folders.PersistentData, FileName(fileName, fileType));
        bridge.StartRoutine(SaveRoutine(texture, fileType, path, ImageType.IMAGE, owned: false));
    }

    /// <summary>"png" (exactly) is PNG; any other type is JPEG.</summary>
    internal static bool IsPng(string? fileType) => fileType == "png";

    /// <summary>
    /// Where a capture goes: the data folder, and on the Android road the album folder inside it
    /// (several levels allowed, "" for none). Names that could leave the data folder are refused:
    /// a file name with a separator or "..", a rooted album, an album with ".." segments.
    /// </summary>
    internal static string CapturePath(string fileName, string? albumName, string fileType)
    {
        var name = FileName(fileName, fileType);
        if (!AndroidLayer.IsPresent)
        {
            return Path.Combine(Folders.PersistentData, name);
        }
        if (albumName is null)
        {
            throw new ArgumentNullException(nameof(albumName), "A capture needs an album name (\"\" for none).");
        }
        if (Path.IsPathRooted(albumName) || albumName.IndexOf('\0') >= 0 || Array.IndexOf(albumName.Split('/'), "..") >= 0)
        {
            throw new UnauthorizedAccessException($"The album '{albumName}' is not a folder inside the app's data folder.");
        }
        return PathGuard.Resolve(Folders.PersistentData, Path.Combine(albumName, name));
    }

    static string FileName(string fileName, string fileType)
    {
        if (string.IsNullOrEmpty(fileName) || fileName.IndexOfAny(['/', '\0']) >= 0 || fileName is "." or "..")
        {
            throw new UnauthorizedAccessException($"'{fileName}' is not a plain file name.");
        }
        return fileName + (IsPng(fileType) ? ".png" : ".jpg");
    }

    static Rect WholeScreenIfEmpty(Rect area) =>
        area.x == 0 && area.y == 0 && area.width == 0 && area.height == 0 ? new Rect(0, 0, Screen.Width, Screen.Height) : area;

    static IEnumerator ScreenCapture(Rect area, string fileType, string path)
    {
        yield return new WaitForEndOfFrame();
        var image = Capture(area);
        yield return Instance.StartRoutine(SaveRoutine(image, fileType, path, ImageType.SCREENSHOT, owned: true));
    }

    static IEnumerator CameraCapture(Camera camera, Rect area, string fileType, string path)
    {
        yield return new WaitForEndOfFrame();
        var image = RenderAndCapture(camera, area, depth: 0);
        yield return Instance.StartRoutine(SaveRoutine(image, fileType, path, ImageType.SCREENSHOT, owned: true));
    }

    // The camera is left without a target afterwards, whatever it had before.
    static Texture RenderAndCapture(Camera camera, Rect area, int depth)
    {
        var target = new RenderTexture(Screen.Width, Screen.Height, depth);
        try
        {
            camera.targetTexture = target;
            camera.Render();
            RenderTexture.active = target;
            return Capture(area);
        }
        finally
        {
            camera.targetTexture = null;
            RenderTexture.active = null;
            EngineObject.DestroyImmediate(target);
        }
    }

    /// <summary>The area's pixels from the active render target (the screen for none) as an opaque texture of the area's whole-pixel size.</summary>
    static Texture Capture(Rect area)
    {
        int width = (int)area.width;
        int height = (int)area.height;
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentException($"The screen area {area} has no pixels.", nameof(area));
        }
        var image = Texture.CreateBlank("Screenshot", width, height);
        image.ReadPixels(area, 0, 0);
        var pixels = image.Pixels!;
        // The capture has no alpha: what the screen shows is opaque.
        for (int i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }
        image.Apply();
        s_captures.Add(image);
        return image;
    }

    static IEnumerator SaveRoutine(Texture texture, string fileType, string path, ImageType kind, bool owned)
    {
        try
        {
            var bytes = Encode(texture, fileType);
            if (bytes is null)
            {
                yield break;
            }
            bool written = false;
            if (AndroidLayer.IsPresent)
            {
                written = Write(path, bytes);
                double until = Time.RealtimeSinceStartup + SaveWaitSeconds;
                while (Time.RealtimeSinceStartup < until)
                {
                    yield return null;
                }
            }
            NativeUtils.CallBackToLua(
            [
                new(NativeEventConst.EVENT_ID_KEY, kind == ImageType.SCREENSHOT ? NativeEventConst.SCREEN_SHOT : NativeEventConst.IMAGE_SAVE),
                new("res", written),
                new("path", path),
            ]);
        }
        finally
        {
            if (owned)
            {
                s_captures.Remove(texture);
                EngineObject.Destroy(texture);
            }
        }
    }

    /// <summary>The encoded file, or none (logged) for a texture that holds no pixels to encode.</summary>
    static byte[]? Encode(Texture texture, string fileType)
    {
        if (EngineObject.IsNone(texture) || texture.Pixels is null || texture.Width == 0 || texture.Height == 0)
        {
            EngineLog.Error($"The image to save has no pixels in memory; nothing is saved.");
            return null;
        }
        if (IsPng(fileType))
        {
            return PngEncoder.Encode(texture);
        }
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(texture.Pixels, texture.Width, texture.Height, ColorComponents.RedGreenBlueAlpha, output, JpegQuality);
        return output.ToArray();
    }

    /// <summary>Writes the file whole (creating its folders); a failure is told to the scripts as "ImageSaveError" and answers false.</summary>
    static bool Write(string path, byte[] bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            AtomicFile.WriteAllBytes(path, bytes);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            NativeUtils.CallBackToLua(
            [
                new(NativeEventConst.EVENT_ID_KEY, NativeEventConst.IMAGE_SAVE_ERROR),
                new("error", e.Message),
            ]);
            return false;
        }
    }

    static void ReleaseCaptures()
    {
        foreach (var capture in s_captures)
        {
            EngineObject.Destroy(capture);
        }
        s_captures.Clear();
    }
}
