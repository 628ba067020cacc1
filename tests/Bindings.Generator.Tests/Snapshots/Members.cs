using Platform.Scripting;

namespace Host.Sample;

[ScriptVisible]
public class Counter
{
    public int Value;

    public readonly string Label = "counter";

    public double Step { get; set; } = 1;

    public int Add(int amount) => Value += amount;

    public int Add(int amount, int times) => Value += amount * times;

    public string Describe(string prefix, int digits = 2) => prefix + Value.ToString("D" + digits);

    public byte[] Snapshot() => [(byte)Value];

    public T Echo<T>(T value) => value;

    [ScriptHidden]
    public void Reset() => Value = 0;
}
