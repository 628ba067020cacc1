namespace Host.App;

/// <summary>A plain single object created on first use.</summary>
public abstract class Singleton<T> where T : class, new()
{
    static T? s_instance;

    public static T Instance
    {
        get
        {
            Create();
            return s_instance!;
        }
    }

    public static bool IsValid => s_instance is not null;

    public static void Create() => s_instance ??= new T();

    public static void Destroy() => s_instance = null;
}
