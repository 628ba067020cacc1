namespace Platform.Engine;

/// <summary>Layer names and numbers.</summary>
public static class LayerMask
{
    static readonly string[] s_names = new string[32];

    static LayerMask()
    {
        s_names[0] = "Default";
        s_names[1] = "TransparentFX";
        s_names[2] = "Ignore Raycast";
        s_names[4] = "Water";
        s_names[5] = "UI";
        s_names[8] = "ShadowCaster";
        s_names[9] = "Effect";
        s_names[10] = "3D";
    }

    /// <summary>The layer's number, or -1 for an unknown name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < s_names.Length; i++)
        {
            if (s_names[i] == name)
            {
                return i;
            }
        }
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? s_names[layer] ?? string.Empty : string.Empty;

    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int l = NameToLayer(n);
            if (l >= 0)
            {
                mask |= 1 << l;
            }
        }
        return mask;
    }
}
