using Platform.Scripting;

namespace Platform.Tests.Scripting.Fixtures;

/// <summary>A host class with one member of every kind the generated bindings cover.</summary>
[ScriptVisible]
public sealed class Gadget : GadgetBase
{
    public const int Limit = 10;

    public static int Created;

    public int Count;

    public readonly string Label = "gadget";

    public Gadget()
    {
        Created++;
    }

    public Gadget(int count)
        : this()
    {
        Count = count;
    }

    public delegate int Transform(int value);

    public delegate void Notify(string id, object? payload);

    public event Notify? Changed;

    public static event Action<string>? Announced;

    public enum Mode
    {
        Off,
        Slow = 2,
        Fast = 5,
    }

    public static Gadget? Shared { get; set; }

    public double Ratio { get; set; } = 0.5;

    public string Title { get; private set; } = "title";

    public Mode CurrentMode { get; set; }

    public Transform? Transformer { get; set; }

    public byte[]? Data { get; set; }

    public string[] Tags { get; set; } = [];

    public List<int> Numbers { get; set; } = new();

    public int SubscriberCount => Changed?.GetInvocationList().Length ?? 0;

    public double Add(double a, double b) => a + b;

    public double Add(double a, double b, double c) => a + b + c;

    public string Greet(string name, string greeting = "hello", int times = 1)
    {
        return string.Join(" ", Enumerable.Repeat(greeting + " " + name, times));
    }

    public string Kind(double value) => "number " + value;

    public string Kind(string value) => "string " + value;

    public int Apply(int value) => Transformer is null ? value : Transformer(value);

    public void Raise(string id, object? payload) => Changed?.Invoke(id, payload);

    public static void Announce(string text) => Announced?.Invoke(text);

    public byte[]? Echo(byte[]? data) => data;

    public int Sum(int[] values) => values.Sum();

    public string[] Split(string text) => text.Split(',');

    public void Fail(string message) => throw new InvalidOperationException(message);

    /// <summary>Calls back into the script; a script error inside comes back here as LuaScriptException.</summary>
    public int CallBack(Func<int, int> function, int value) => function(value);

    /// <summary>Calls back into the script and reports what came back instead of letting it escape.</summary>
    public string CallBackCatching(Func<int, int> function, int value)
    {
        try
        {
            return "ok " + function(value);
        }
        catch (LuaScriptException e)
        {
            return "caught " + e.Message;
        }
    }

    public Gadget Me() => this;

    public T Identity<T>(T value) => value;

    [ScriptHidden]
    public void Secret()
    {
    }

    public override string Describe() => "gadget:" + Count;
}
