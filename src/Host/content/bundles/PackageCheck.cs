using System.Security.Cryptography;
using Platform.Engine;

namespace Parcelio;

/// <summary>
/// The start-up check of the packaged folder: its list of files must carry the publisher's
/// signature, every file it lists must be there with its listed length and SHA-256, and no file may
/// be there that it does not list (but the signatures beside listed files, which their readers check). A package that fails is not used at all: the start stops with
/// <see cref="RefusedError"/> and the first fault found.
/// </summary>
public static class PackageCheck
{
    /// <summary>How the error of a refused package begins.</summary>
    public const string RefusedError = "The packaged content is refused";

    /// <summary>Checks the packaged folder; false with the error naming the first fault.</summary>
    public static bool TryVerify(string folder, out string error)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var root = Path.GetFullPath(folder);
        var listPath = Path.Combine(root, PackageFiles.FileName);
        var result = ContentSignature.ReadVerified(listPath, out var signed, out var reason);
        if (result != JsonReadResult.Loaded)
        {
            return Refuse(reason, out error);
        }
        PackageFiles list;
        try
        {
            list = JsonFile.Parse<PackageFiles>(signed!.Bytes);
        }
        catch (System.Text.Json.JsonException e)
        {
            return Refuse(PackageFiles.FileName + " is not readable: " + e.Message, out error);
        }
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in list.files ?? [])
        {
            var path = file?.path ?? string.Empty;
            if (file is null || !PathManager.IsSafeRelativePath(path) || !PathGuard.TryResolve(root, path, out var full))
            {
                return Refuse(PackageFiles.FileName + " lists a path that leaves the package: '" + path + "'", out error);
            }
            listed.Add(path);
            if (!Matches(full, file, out reason))
            {
                return Refuse(path + " " + reason, out error);
            }
        }
        foreach (var full in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(root, full).Replace('\\', '/');
            if (relative is PackageFiles.FileName || relative == ContentSignature.SignaturePath(PackageFiles.FileName))
            {
                continue;
            }
            // A signature beside a listed file is checked when that file is read; any other file must be listed.
            bool signatureOfListed = relative.EndsWith(ContentSignature.Extension, StringComparison.Ordinal)
                && listed.Contains(relative[..^ContentSignature.Extension.Length]);
            if (!signatureOfListed && !listed.Contains(relative))
            {
                return Refuse(relative + " is not one of the packaged files", out error);
            }
        }
        error = string.Empty;
        return true;
    }

    static bool Matches(string path, PackageFile file, out string reason)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                reason = "is missing";
                return false;
            }
            if (info.Length != file.size)
            {
                reason = "is " + info.Length + " bytes; the list says " + file.size;
                return false;
            }
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            var hash = Convert.ToHexStringLower(SHA256.HashData(stream));
            if (!string.Equals(hash, file.sha256, StringComparison.OrdinalIgnoreCase))
            {
                reason = "does not match its listed SHA-256";
                return false;
            }
            reason = string.Empty;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = "cannot be read: " + e.Message;
            return false;
        }
    }

    static bool Refuse(string reason, out string error)
    {
        error = RefusedError + " (" + reason + ").";
        FrameworkLog.Error(error);
        return false;
    }
}
