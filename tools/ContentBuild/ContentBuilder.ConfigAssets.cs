using Host.UI;
using Platform.Content;
using Solvane.PokerTween;

namespace ContentBuild;

// Config assets the app reads into typed records are checked with the app's own readers, so a
// record the app could not read stops the build instead of failing on the device.
public static partial class ContentBuilder
{
    // Folder prefix -> the check of an asset under it (null when it reads). Longest prefix first.
    static readonly (string Folder, Func<string, byte[], string?> Check)[] s_configChecks =
    [
        (GameConfig.GroupFolder, static (path, bytes) => TweenClipReader.Check(path, bytes, group: true)),
        (GameConfig.TweenFolder, static (path, bytes) => TweenClipReader.Check(path, bytes, group: false)),
    ];

    static void CheckConfigAssets(List<SourceFile> assets)
    {
        foreach (var asset in assets)
        {
            if (asset.Kind != BundleEntryKind.ConfigAsset)
            {
                continue;
            }
            foreach (var (folder, check) in s_configChecks)
            {
                if (!asset.Path.StartsWith(folder, StringComparison.Ordinal))
                {
                    continue;
                }
                var reason = check(asset.Path, asset.Bytes);
                if (reason is not null)
                {
                    throw new ContentBuildException($"The config asset '{asset.Path}' cannot be read by the app: {reason}");
                }
                break;
            }
        }
    }
}
