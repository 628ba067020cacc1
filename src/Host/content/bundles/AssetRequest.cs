using Host.Content;
using Platform.Content;
using Platform.Engine;

namespace Parcelio;

/// <summary>
/// An asset read out of an open bundle, started by its handle once the bundles are open. It reads
/// at its first step, on a later frame, so a frame that starts many loads does not also read them
/// all; <see cref="Complete"/> reads at once. Main thread only: turning bytes into templates,
/// textures and sounds is engine work.
/// </summary>
internal sealed class AssetRequest
{
    readonly BundleArchive _bundle;
    readonly string _path;
    readonly Type _type;
    readonly bool _subAssets;

    public AssetRequest(BundleArchive bundle, string path, Type type, bool subAssets)
    {
        _bundle = bundle;
        _path = path;
        _type = type;
        _subAssets = subAssets;
    }

    public bool isDone { get; private set; }

    public float progress => isDone ? 1f : 0f;

    public EngineObject? asset { get; private set; }

    /// <summary>Every object of the asset's name (a sub-asset load); null when there is none.</summary>
    public EngineObject[]? allAssets { get; private set; }

    /// <summary>Why the read failed; null when it did not.</summary>
    public string? error { get; private set; }

    /// <summary>Once a frame from the asset handle's walk; the first step reads.</summary>
    public void Step() => Complete();

    public void Complete()
    {
        if (isDone)
        {
            return;
        }
        isDone = true;
        try
        {
            if (_subAssets)
            {
                allAssets = ReadNamed();
            }
            else
            {
                var entry = _bundle.GetEntry(_path);
                asset = entry is null ? null : Read(entry);
            }
        }
        catch (Exception e)
        {
            // The bytes come from outside and every reader (archive, template, image, sound) has
            // its own ways to refuse them: any of them ends this read, never the frame.
            error = e.Message;
            FrameworkLog.Error($"Unable to read {_path} from the bundle {_bundle.Name}: {e.Message}");
        }
    }

    /// <summary>
    /// The entry as the asked type. A component type (a texture widget, say) is the component of
    /// that type on the root of the entry's view template, as loaders of a view's widget expect.
    /// </summary>
    EngineObject? Read(BundleEntry entry)
    {
        if (_type == Asset.ObjectType)
        {
            return ContentLoaders.LoadEntry(_bundle, entry);
        }
        if (typeof(Component).IsAssignableFrom(_type))
        {
            return entry.Kind == BundleEntryKind.ViewTemplate ? _bundle.Load<Node>(entry.Path)?.GetComponent(_type) : null;
        }
        return _bundle.Load(entry.Path, _type);
    }

    EngineObject[]? ReadNamed()
    {
        var named = _bundle.GetEntry(_path);
        if (named is null)
        {
            return null;
        }
        var found = new List<EngineObject>();
        var entries = _bundle.Entries;
        for (int i = 0; i < entries.Count; i++)
        {
            if (string.Equals(entries[i].Name, named.Name, StringComparison.OrdinalIgnoreCase) && Read(entries[i]) is { } loaded)
            {
                found.Add(loaded);
            }
        }
        return found.Count == 0 ? null : found.ToArray();
    }
}
