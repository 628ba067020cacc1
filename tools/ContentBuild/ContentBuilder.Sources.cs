using System.Text;
using System.Text.Json;
using Parcelio;
using Platform.Content;

namespace ContentBuild;

public static partial class ContentBuilder
{
    static void Validate(ContentConfig config)
    {
        if (!IsPlainName(config.Manifest))
        {
            throw new ContentBuildException($"The manifest name '{config.Manifest}' must be letters, digits and '-' only (an '_' would break the device's file-name rules).");
        }
        var extension = config.BundleExtension ?? string.Empty;
        if (extension.Length > 0 && (extension[0] != '.' || !IsPlainName(extension[1..]) || extension.Contains('-')))
        {
            throw new ContentBuildException($"The bundle extension '{extension}' must be empty or '.' followed by letters and digits.");
        }
        if (config.Flags.BinaryEnabled && !config.Flags.EncryptionEnabled)
        {
            throw new ContentBuildException("binaryEnabled needs encryptionEnabled: the device reads \"data.bin\" only for bundles with headers.");
        }
        var groups = new HashSet<string>(StringComparer.Ordinal);
        foreach (var group in config.Groups)
        {
            if (!IsPlainName(group.Name))
            {
                throw new ContentBuildException($"The group name '{group.Name}' must be letters, digits and '-' only.");
            }
            if (!groups.Add(group.Name))
            {
                throw new ContentBuildException($"The group '{group.Name}' is listed twice.");
            }
        }
        var bundles = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var rule in config.Bundles)
        {
            rule.Paths ??= new List<string>();
            rule.Deps ??= new List<string>();
            if (!IsBundleName(rule.Name))
            {
                throw new ContentBuildException($"The bundle name '{rule.Name}' must be a relative name of letters, digits, '-', '_', '.' and '/'.");
            }
            if (!bundles.Add(rule.Name))
            {
                throw new ContentBuildException($"The bundle '{rule.Name}' is listed twice (names are compared ignoring case).");
            }
            if (!groups.Contains(rule.Group) && rule.Group != Manifest.AutoGroupName)
            {
                throw new ContentBuildException($"The bundle '{rule.Name}' names the group '{rule.Group}', which is not listed.");
            }
            if (rule.Paths.Count == 0)
            {
                throw new ContentBuildException($"The bundle '{rule.Name}' names no paths.");
            }
            foreach (var path in rule.Paths)
            {
                if (!BundleFormat.IsValidEntryPath(path.TrimEnd('/')))
                {
                    throw new ContentBuildException($"The bundle '{rule.Name}' names the unusable path '{path}'.");
                }
            }
        }
        foreach (var rule in config.Bundles)
        {
            foreach (var dep in rule.Deps)
            {
                if (dep == rule.Name || !bundles.Contains(dep))
                {
                    throw new ContentBuildException($"The bundle '{rule.Name}' depends on '{dep}', which is not another listed bundle.");
                }
            }
        }
        foreach (var group in config.PreloadGroups)
        {
            if (!groups.Contains(group))
            {
                throw new ContentBuildException($"The preload group '{group}' is not listed.");
            }
        }
        foreach (var asset in config.PreloadAssets)
        {
            if (!BundleFormat.IsValidEntryPath(asset))
            {
                throw new ContentBuildException($"The preload asset '{asset}' is not a usable asset path.");
            }
        }
    }

    /// <summary>Every file below source/folder, sorted; hidden files and links are left out.</summary>
    static List<SourceFile> ScanFolder(string source, string folder, AssetKinds kinds)
    {
        var root = Path.Combine(source, folder);
        var files = new List<SourceFile>();
        if (!Directory.Exists(root))
        {
            return files;
        }
        var enumeration = new EnumerationOptions
        {
            RecurseSubdirectories = true,
            AttributesToSkip = FileAttributes.ReparsePoint,
            IgnoreInaccessible = false,
            MatchType = MatchType.Simple,
        };
        foreach (var full in Directory.EnumerateFiles(root, "*", enumeration))
        {
            var path = Path.GetRelativePath(source, full).Replace(Path.DirectorySeparatorChar, '/');
            if (path.Split('/').Any(static segment => segment.StartsWith('.')))
            {
                continue;
            }
            if (!BundleFormat.IsValidEntryPath(path))
            {
                throw new ContentBuildException($"The source file '{path}' has a name that cannot travel in a bundle.");
            }
            try
            {
                files.Add(new SourceFile(path, kinds.KindOf(path), File.ReadAllBytes(full)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ContentBuildException($"The source file '{path}' cannot be read: {e.Message}", e);
            }
        }
        files.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return files;
    }

    /// <summary>
    /// Claims every asset for the first rule that names it or a folder above it; assets no rule
    /// claims go to one bundle per folder in the group "Auto". Plans come out in group order (the
    /// listed groups, then "Auto"), rules in their listed order within a group, automatic bundles
    /// last by name: the order of the manifest's bundles and of the split children.
    /// </summary>
    static List<BundlePlan> PlanBundles(ContentConfig config, List<SourceFile> assets, Action<string> log)
    {
        var rules = config.Bundles;
        var byRule = new BundlePlan?[rules.Count];
        var automatic = new SortedDictionary<string, BundlePlan>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            int claimed = -1;
            for (int r = 0; r < rules.Count && claimed < 0; r++)
            {
                foreach (var path in rules[r].Paths)
                {
                    var prefix = path.TrimEnd('/');
                    if (asset.Path == prefix || asset.Path.StartsWith(prefix + "/", StringComparison.Ordinal))
                    {
                        claimed = r;
                        break;
                    }
                }
            }
            if (claimed >= 0)
            {
                (byRule[claimed] ??= new BundlePlan(rules[claimed].Name, rules[claimed].Group, false)).Assets.Add(asset);
                continue;
            }
            var name = AutomaticName(asset.Folder);
            if (!automatic.TryGetValue(name, out var plan))
            {
                plan = new BundlePlan(name, Manifest.AutoGroupName, true);
                automatic.Add(name, plan);
            }
            plan.Assets.Add(asset);
        }
        for (int r = 0; r < rules.Count; r++)
        {
            if (byRule[r] is null)
            {
                log($"bundle '{rules[r].Name}' has no assets and is not built");
            }
        }
        var built = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        for (int r = 0; r < rules.Count; r++)
        {
            if (byRule[r] is not null)
            {
                built.Add(rules[r].Name);
            }
        }
        foreach (var name in automatic.Keys)
        {
            if (!built.Add(name))
            {
                throw new ContentBuildException($"The automatic bundle '{name}' of unclaimed assets clashes with another bundle name; claim those assets with a rule.");
            }
        }
        for (int r = 0; r < rules.Count; r++)
        {
            var plan = byRule[r];
            if (plan is null)
            {
                continue;
            }
            foreach (var dep in rules[r].Deps)
            {
                if (built.Contains(dep))
                {
                    plan.Deps.Add(dep);
                }
                else
                {
                    log($"bundle '{plan.Name}' loses its dependency '{dep}', which has no assets");
                }
            }
        }
        var ordered = new List<BundlePlan>();
        foreach (var group in GroupOrder(config))
        {
            for (int r = 0; r < rules.Count; r++)
            {
                if (byRule[r] is { } plan && plan.Group == group)
                {
                    ordered.Add(plan);
                }
            }
            if (group == Manifest.AutoGroupName)
            {
                ordered.AddRange(automatic.Values);
            }
        }
        return ordered;
    }

    /// <summary>The listed groups in order, with "Auto" last.</summary>
    static List<string> GroupOrder(ContentConfig config)
    {
        var order = new List<string>();
        foreach (var group in config.Groups)
        {
            if (group.Name != Manifest.AutoGroupName)
            {
                order.Add(group.Name);
            }
        }
        order.Add(Manifest.AutoGroupName);
        return order;
    }

    static GroupRule RuleOf(ContentConfig config, string group)
    {
        foreach (var rule in config.Groups)
        {
            if (rule.Name == group)
            {
                return rule;
            }
        }
        // The remainder of unclaimed assets downloads in the background unless configured otherwise.
        return new GroupRule { Name = group, Shipped = false, AutoDownload = true };
    }

    /// <summary>
    /// Adds a stand-in for the group configuration asset the app reads at start-up, unless the source
    /// has its own; it is planned like any source file of that path, and its content written by
    /// <see cref="FillGroupInfo"/> once the bundles (and so the groups in use) are known.
    /// </summary>
    static SourceFile? AddGroupInfo(List<SourceFile> assets)
    {
        for (int i = 0; i < assets.Count; i++)
        {
            if (assets[i].Path == GroupInfoPath)
            {
                return null;
            }
        }
        var placeholder = new SourceFile(GroupInfoPath, BundleEntryKind.ConfigAsset, []);
        assets.Add(placeholder);
        assets.Sort(static (a, b) => string.CompareOrdinal(a.Path, b.Path));
        return placeholder;
    }

    /// <summary>
    /// The group configuration asset: JSON naming its type ("$type": "GroupInfo"), with <c>allGroup</c> (GroupName, IsAutoDownload) for the
    /// listed groups and any other group a bundle uses, <c>preloadGroup</c>, <c>preloadAsset</c>, and
    /// <c>isCompletePkg</c> (every bundle ships with the app).
    /// </summary>
    static void FillGroupInfo(ContentConfig config, SourceFile placeholder, List<SourceFile> assets, List<BundlePlan> plans)
    {
        var groups = new List<string>();
        foreach (var group in config.Groups)
        {
            groups.Add(group.Name);
        }
        bool complete = true;
        foreach (var plan in plans)
        {
            if (!groups.Contains(plan.Group))
            {
                groups.Add(plan.Group);
            }
            complete &= RuleOf(config, plan.Group).Shipped;
        }
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, NewLine = "\n" }))
        {
            json.WriteStartObject();
            json.WriteString(Host.Content.ContentLoaders.ConfigTypeMember, Parcelio.Scripts.GroupInfo.TypeName);
            json.WriteStartArray("allGroup");
            foreach (var group in groups)
            {
                json.WriteStartObject();
                json.WriteString("GroupName", group);
                json.WriteBoolean("IsAutoDownload", RuleOf(config, group).AutoDownload);
                json.WriteEndObject();
            }
            json.WriteEndArray();
            WriteStrings(json, "preloadGroup", config.PreloadGroups);
            WriteStrings(json, "preloadAsset", config.PreloadAssets);
            json.WriteBoolean("isCompletePkg", complete);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        var filled = placeholder with { Bytes = buffer.ToArray() };
        Replace(assets, placeholder, filled);
        foreach (var plan in plans)
        {
            Replace(plan.Assets, placeholder, filled);
        }
    }

    static void Replace(List<SourceFile> files, SourceFile old, SourceFile replacement)
    {
        for (int i = 0; i < files.Count; i++)
        {
            if (ReferenceEquals(files[i], old))
            {
                files[i] = replacement;
            }
        }
    }

    static void WriteStrings(Utf8JsonWriter json, string name, List<string> values)
    {
        json.WriteStartArray(name);
        foreach (var value in values)
        {
            json.WriteStringValue(value);
        }
        json.WriteEndArray();
    }

    static string AutomaticName(string folder)
    {
        var name = new StringBuilder(folder.Length);
        foreach (char c in folder.ToLowerInvariant())
        {
            name.Append(c is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '-' or '.' ? c : '_');
        }
        return name.ToString();
    }

    static bool IsPlainName(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return false;
        }
        foreach (char c in name)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c == '-'))
            {
                return false;
            }
        }
        return true;
    }

    static bool IsBundleName(string? name)
    {
        if (!PathManager.IsSafeRelativePath(name))
        {
            return false;
        }
        foreach (char c in name!)
        {
            if (!(char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.' or '/'))
            {
                return false;
            }
        }
        return true;
    }
}
