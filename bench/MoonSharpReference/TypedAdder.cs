using MoonSharp.Interpreter;
using MoonSharp.Interpreter.Interop;

namespace MoonSharpReference;

/// <summary>
/// The adder as a self-described userdata: MoonSharp asks the object itself for its members, so
/// obj:Add(1, 2) reaches one typed callback, made once, with no descriptor and no reflection.
/// </summary>
public sealed class TypedAdder : IUserDataType
{
    readonly Adder _adder;
    readonly DynValue _add;

    public TypedAdder(Adder adder)
    {
        _adder = adder;
        _add = DynValue.NewCallback(OnAdd, "Add");
    }

    public DynValue Index(Script script, DynValue index, bool isDirectIndexing) =>
        index.Type == DataType.String && index.String == "Add" ? _add : DynValue.Nil;

    public bool SetIndex(Script script, DynValue index, DynValue value, bool isDirectIndexing) => false;

    public DynValue MetaIndex(Script script, string metaname) => null!;

    // A colon call passes the userdata itself first.
    DynValue OnAdd(ScriptExecutionContext context, CallbackArguments args) =>
        DynValue.NewNumber(_adder.Add(args[1].Number, args[2].Number));
}
