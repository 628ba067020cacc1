namespace Norvale;

/// <summary>The older resource loader. Nothing is loaded through it yet, so its per-frame unload step has nothing queued.</summary>
public static class ResourceManager
{
    public static void Update()
    {
    }
}
