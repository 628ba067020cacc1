namespace Platform.Engine;

/// <summary>Searches over everything loaded.</summary>
public static class Objects
{
    /// <summary>The first active, enabled component of type T in the loaded scenes (kept nodes included).</summary>
    public static T? FindActive<T>() where T : Component
    {
        foreach (var node in World.AllNodes())
        {
            if (!node.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in node.Components)
            {
                if (c is T t && c.IsAlive && (c is not Behaviour b || b.Enabled))
                {
                    return t;
                }
            }
        }
        return null;
    }

    public static List<T> FindAllActive<T>() where T : Component
    {
        var list = new List<T>();
        foreach (var node in World.AllNodes())
        {
            if (!node.ActiveInHierarchy)
            {
                continue;
            }
            foreach (var c in node.Components)
            {
                if (c is T t && c.IsAlive && (c is not Behaviour b || b.Enabled))
                {
                    list.Add(t);
                }
            }
        }
        return list;
    }
}
