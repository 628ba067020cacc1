using System.Collections;
using System.Security.Cryptography;
using Host.App;
using Host.App.Script;
using Platform.Engine;
using Platform.Rendering;
using Platform.Web;
using Tessera;

namespace Host.Content;

// The three download routines. Each removes its url's entry as soon as its transfer (or local read)
// has ended and before it reports, and reports exactly once; a stopped routine reports nothing.
public sealed partial class WWWFileUtil
{
    const int Success = (int)WWWRequestResult.Success;
    const int Error = (int)WWWRequestResult.Error;

    IEnumerator TextRoutine(Download download)
    {
        var url = download.Url;
        var www = WebRequest.Get(url);
        www.Timeout = TimeoutSeconds;
        download.Request = www;
        yield return www.Send();
        Finished(download);
        if (Failed(www))
        {
            Logger.Warning("GetText Error: " + www.Error + ". url=" + url);
            LuaModule.HandleTextDownload(url, Error, www.Error);
            yield break;
        }
        LuaModule.HandleTextDownload(url, Success, www.Text);
    }

    IEnumerator VideoRoutine(Download download, string target)
    {
        var url = download.Url;
        // The body goes to a partial file in the cache as it arrives; only a whole body replaces
        // the old video, so a failed or stopped download leaves the old one as it was.
        var partialFolder = Path.Combine(Util.TempCachePath, "WWWDownload");
        var partial = Path.Combine(partialFolder, Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".part");
        string? setupError = null;
        try
        {
            Directory.CreateDirectory(partialFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            setupError = e.Message;
        }
        if (setupError is not null)
        {
            // Reported on a later frame, as every other result.
            yield return null;
            Finished(download);
            Logger.Warning("GetMP4 Error: " + setupError + ". url=" + url);
            LuaModule.HandleTextDownload(url, Error, setupError);
            yield break;
        }
        var www = WebRequest.GetToFile(url, partial);
        www.Timeout = TimeoutSeconds;
        www.MaxFileBytes = MaxVideoBytes;
        download.Request = www;
        download.PartialFile = partial;
        yield return www.Send();
        if (Failed(www))
        {
            Finished(download);
            Logger.Warning("GetMP4 Error: " + www.Error + ". url=" + url);
            LuaModule.HandleTextDownload(url, Error, www.Error);
            yield break;
        }
        try
        {
            // Checked again: a link put in the way since the call must not redirect the write.
            var full = ScriptPaths.Resolve(target);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.Move(partial, full, overwrite: true);
            download.PartialFile = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Finished(download);
            Logger.Error(e.ToString());
            // The request itself went well, so its error text is empty.
            LuaModule.HandleTextDownload(url, Error, www.Error);
            yield break;
        }
        Finished(download);
        LuaModule.HandleTextDownload(url, Success, "Success");
    }

    IEnumerator TextureRoutine(Download download, string? native, string? nativePath)
    {
        var url = download.Url;
        if (native is not null && File.Exists(native))
        {
            yield return new WaitForSeconds(LocalCopyDelay);
            Finished(download);
            Texture? local = null;
            string? failure = null;
            try
            {
                local = DecodeImage(ReadImageFile(native), Path.GetFileNameWithoutExtension(native))
                    ?? throw new InvalidDataException("The file is not a PNG or JPEG image.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                failure = e.Message;
            }
            if (local is null)
            {
                Logger.Warning("GetTexture Exception: " + failure + ". native=" + nativePath);
                LuaModule.HandleTextDownload(url, Error, "Read Native Texture Error. err=" + failure);
                yield break;
            }
            LuaModule.HandleTextureDownload(url, Success, local);
            yield break;
        }
        var www = WebRequest.Get(url);
        www.Timeout = TimeoutSeconds;
        download.Request = www;
        yield return www.Send();
        Finished(download);
        if (Failed(www))
        {
            Logger.Warning("GetTexture Error: " + www.Error + ". url=" + url);
            LuaModule.HandleTextDownload(url, Error, www.Error);
            yield break;
        }
        var bytes = www.Bytes;
        var texture = DecodeImage(bytes, TextureName(url));
        if (texture is null)
        {
            // Reported as the failure it is: a blank texture would pass for the image, and a
            // copy of such bytes would fail every later read of it.
            const string notAnImage = "The downloaded bytes are not a PNG or JPEG image.";
            Logger.Warning("GetTexture Error: " + notAnImage + " url=" + url);
            LuaModule.HandleTextDownload(url, Error, notAnImage);
            yield break;
        }
        try
        {
            LuaModule.HandleTextureDownload(url, Success, texture);
        }
        finally
        {
            if (native is not null)
            {
                KeepCopy(native, nativePath, bytes);
            }
        }
    }

    // The copy never replaces a file: one that appeared while the image was fetched stays as it is.
    static void KeepCopy(string native, string? nativePath, byte[] bytes)
    {
        string? partial = null;
        try
        {
            var full = ScriptPaths.Resolve(native);
            var folder = Path.GetDirectoryName(full)!;
            Directory.CreateDirectory(folder);
            if (File.Exists(full))
            {
                return;
            }
            partial = full + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".part";
            using (var file = new FileStream(partial, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                file.Write(bytes);
            }
            File.Move(partial, full, overwrite: false);
            partial = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Logger.Error("GetTexture Exception: " + e.Message + ". native=" + nativePath);
        }
        finally
        {
            if (partial is not null)
            {
                TryDelete(partial);
            }
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            EngineLog.Warning("A partial copy could not be removed: " + e.Message);
        }
    }

    static string TextureName(string url)
    {
        var path = Uri.TryCreate(url, UriKind.Absolute, out var uri) ? uri.AbsolutePath : url;
        var name = Path.GetFileNameWithoutExtension(path);
        return name.Length == 0 ? "WWWTexture" : name;
    }
}
