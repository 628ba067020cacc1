using System.Collections.Generic;
using System.Collections.Immutable;
using System.Linq;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Bindings.Generator;

/// <summary>
/// Writes the script bindings of every [ScriptVisible] type of the compilation: one binding class
/// per type, one callback class per delegate type the members use, and one registry
/// (<c>Platform.Scripting.Generated.&lt;Assembly&gt;Bindings</c>) whose Register(LuaState) registers
/// them all and whose module initializer adds it to ScriptBindings, so LuaState.RegisterAllClasses
/// covers every loaded assembly. The registry also carries each type's section of the script
/// reference (docs/script-api.md), written from the same members the bindings register.
/// </summary>
[Generator(LanguageNames.CSharp)]
public sealed class BindingGenerator : IIncrementalGenerator
{
    public void Initialize(IncrementalGeneratorInitializationContext context)
    {
        var types = context.SyntaxProvider.ForAttributeWithMetadataName(
                Names.VisibleAttribute,
                static (node, _) => node is TypeDeclarationSyntax or EnumDeclarationSyntax,
                static (ctx, ct) => ctx.TargetSymbol is INamedTypeSymbol type ? TypeEmitter.Emit(type, ct) : default)
            .SelectMany(static (outputs, _) => outputs.Items);

        var assemblyName = context.CompilationProvider.Select(static (c, _) => c.AssemblyName ?? "Assembly");
        var all = types.Collect().Combine(assemblyName);
        context.RegisterSourceOutput(all, static (spc, pair) => Emit(spc, pair.Left, pair.Right));
    }

    static void Emit(SourceProductionContext context, ImmutableArray<TypeOutput> types, string assemblyName)
    {
        if (types.IsDefaultOrEmpty)
        {
            return;
        }
        // A partial type marked on several declarations arrives once per declaration, and a generic
        // base closed over the same arguments arrives once per script-visible type below it.
        var distinct = types.GroupBy(t => t.FullName).Select(g => g.First()).OrderBy(t => t.FullName, System.StringComparer.Ordinal).ToList();
        var delegates = new SortedDictionary<string, DelegateOutput>(System.StringComparer.Ordinal);
        foreach (var type in distinct)
        {
            if (type.Source.Length > 0)
            {
                context.AddSource(type.HintName, type.Source);
            }
            foreach (var d in type.Delegates)
            {
                delegates[d.Key] = d;
            }
        }

        if (delegates.Count > 0)
        {
            var callbacks = new CodeWriter();
            callbacks.Raw(TypeEmitter.FileHeader.TrimEnd('\n'));
            bool firstClass = true;
            foreach (var d in delegates.Values)
            {
                if (!firstClass)
                {
                    callbacks.Line();
                }
                firstClass = false;
                callbacks.Raw(d.Source.TrimEnd('\n'));
            }
            context.AddSource("ScriptCallbacks.g.cs", callbacks.ToString());
        }

        string registry = Names.MangleText(assemblyName) + "Bindings";
        var w = new CodeWriter();
        w.Raw(TypeEmitter.FileHeader.TrimEnd('\n'));
        w.Line();
        w.Line($"/// <summary>Registers every script-visible type of {assemblyName}.</summary>");
        w.Open($"internal static unsafe class {registry}");
        w.Line("[global::System.Runtime.CompilerServices.ModuleInitializer]");
        w.Open("internal static void Initialize()");
        w.Line($"global::Platform.Scripting.ScriptBindings.Add({Names.Literal(assemblyName)}, Register);");
        w.Line($"global::Platform.Scripting.ScriptBindings.AddReference({Names.Literal(assemblyName)}, Reference);");
        w.Close();
        w.Line();
        // The script reference's sections, one per type, in the order of their full names; the
        // document writer merges the assemblies' sections by script path.
        w.Line("internal static readonly string[] Reference = new string[]");
        w.Line("{");
        foreach (var type in distinct)
        {
            w.Line("    " + Names.Literal(type.Reference) + ",");
        }
        w.Line("};");
        w.Line();
        w.Open("public static void Register(global::Platform.Scripting.LuaState lua)");
        foreach (var d in delegates.Values)
        {
            w.Line(d.Registration);
        }
        foreach (var type in distinct)
        {
            w.Line(type.Registration);
        }
        w.Close();
        w.Close();
        context.AddSource("ScriptBindings.g.cs", w.ToString());
    }
}
