using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Bindings.Generator;

/// <summary>
/// Writes the callback class of one delegate type: a ScriptCallback whose Invoke calls the script
/// function (script errors come back to the host caller as LuaScriptException), a Create factory
/// that wraps a script function as the delegate, and a Call entry for invoking a delegate handle
/// from scripts.
/// </summary>
internal static class CallbackEmitter
{
    public static DelegateOutput? Emit(
        INamedTypeSymbol type,
        IMethodSymbol invoke,
        string className,
        string key,
        Dictionary<string, DelegateOutput> delegates,
        HashSet<string> inProgress)
    {
        var conversions = new Conversions(delegates, inProgress);
        var parameters = invoke.Parameters;
        bool returns = !invoke.ReturnsVoid;
        var pushes = new List<string>();
        var reads = new List<string>();
        for (int i = 0; i < parameters.Length; i++)
        {
            var push = conversions.Push(parameters[i].Type, "a" + i);
            var read = conversions.Read(parameters[i].Type, (i + 2).ToString());
            if (push is null || read is null)
            {
                return null;
            }
            pushes.Add(push);
            reads.Add(read);
        }
        string? readResult = null;
        string? pushResult = null;
        if (returns)
        {
            readResult = conversions.Read(invoke.ReturnType, "call.ResultIndex(0)");
            pushResult = conversions.Push(invoke.ReturnType, "r");
            if (readResult is null || pushResult is null)
            {
                return null;
            }
        }

        string delegateType = Names.Type(type);
        string display = Names.Display(type);
        string returnType = returns ? Names.Type(invoke.ReturnType) : "void";
        string parameterList = string.Join(", ", parameters.Select((p, i) => Names.Type(p.Type) + " a" + i));
        string argumentList = string.Join(", ", parameters.Select((p, i) => "a" + i));

        var w = new CodeWriter();
        w.Open($"internal sealed unsafe class {className} : global::Platform.Scripting.ScriptCallback");
        w.Open($"{className}(global::Platform.Scripting.LuaFunction f) : base(f)");
        w.Close();
        w.Line();
        w.Line($"public static {delegateType} Create(global::Platform.Scripting.LuaFunction f) => new {delegateType}(new {className}(f).Invoke);");
        w.Line();
        w.Open($"{returnType} Invoke({parameterList})");
        w.Line("using var call = BeginCall();");
        w.Open("if (!call.Found)");
        w.Line(returns ? "return default;" : "return;");
        w.Close();
        w.Line("var lua = call.State;");
        w.Line("var L = call.L;");
        foreach (var push in pushes)
        {
            w.Line(push);
        }
        w.Line($"call.Invoke({(returns ? 1 : 0)});");
        if (returns)
        {
            w.Line($"return {readResult};");
        }
        w.Close();
        w.Line();
        w.Line("[global::System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = new[] { typeof(global::System.Runtime.CompilerServices.CallConvCdecl) })]");
        w.Open("public static int Call(global::System.IntPtr L)");
        w.Line("var lua = global::Platform.Scripting.LuaState.Enter(L, out var saved);");
        w.Open("try");
        w.Line($"var d = lua.Self<{delegateType}>(L);");
        for (int i = 0; i < reads.Count; i++)
        {
            w.Line($"var a{i} = {reads[i]};");
        }
        if (returns)
        {
            w.Line($"var r = d({argumentList});");
            w.Line(pushResult!);
            w.Line("return 1;");
        }
        else
        {
            w.Line($"d({argumentList});");
            w.Line("return 0;");
        }
        w.Close();
        w.Open("catch (global::System.Exception ex)");
        w.Line($"return lua.Fail(L, ex, {Names.Literal(display)}, 2);");
        w.Close();
        w.Open("finally");
        w.Line("lua.Leave(saved);");
        w.Close();
        w.Close();
        foreach (var helper in conversions.Helpers)
        {
            w.Line();
            w.Line(helper);
        }
        w.Close();

        string registration = $"lua.RegisterDelegate(typeof({delegateType}), {Names.Literal(display)}, static f => {className}.Create(f), &{className}.Call);";
        return new DelegateOutput(key, w.ToString(), registration);
    }
}
