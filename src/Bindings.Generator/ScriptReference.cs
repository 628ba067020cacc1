using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Bindings.Generator;

/// <summary>
/// One type's section of the script reference (Markdown), written from the members the binding
/// actually registers, so the reference cannot list a member scripts cannot call. Members are
/// sorted by kind and name; nothing in the text depends on the build (no times, no paths).
/// </summary>
internal sealed class ScriptReference
{
    readonly INamedTypeSymbol _type;
    readonly string _path;
    readonly string _self;
    readonly List<(int Order, string Name, string Line)> _lines = new();

    public ScriptReference(INamedTypeSymbol type, string path)
    {
        _type = type;
        _path = path;
        // Named after the last part of the script path, so a closed generic base reads "single_Board".
        string name = path.Substring(path.LastIndexOf('.') + 1);
        _self = name.Length == 0 ? "obj" : char.ToLowerInvariant(name[0]) + name.Substring(1);
    }

    public void Constructor(IMethodSymbol constructor)
    {
        Add(0, "New", $"{_path}.New({Parameters(constructor)}) -> {_path}", null);
    }

    public void Method(string name, bool isStatic, IMethodSymbol method)
    {
        string call = isStatic ? $"{_path}.{name}" : $"{_self}:{name}";
        string result = method.ReturnsVoid ? string.Empty : " -> " + ScriptKinds.Describe(method.ReturnType);
        Add(isStatic ? 1 : 2, name, $"{call}({Parameters(method)}){result}", null);
    }

    public void Property(string name, ITypeSymbol type, bool isStatic, bool canGet, bool canSet)
    {
        string access = canGet && canSet ? "read/write" : canGet ? "read-only" : "write-only";
        string owner = isStatic ? _path : _self;
        Add(isStatic ? 3 : 4, name, $"{owner}.{name}: {ScriptKinds.Describe(type)}", access);
    }

    public void Event(string name, bool isStatic, INamedTypeSymbol handler)
    {
        string owner = isStatic ? _path + "." : _self + ":";
        Add(5, name, $"{owner}Add{name}(fn) / {owner}Remove{name}(fn)", "event; fn is " + ScriptKinds.Function(handler));
    }

    public void NestedEnum(INamedTypeSymbol nested)
    {
        Add(6, nested.Name, $"{_path}.{nested.Name}", "enum table: " + EnumValues(nested));
    }

    public void NestedDelegate(INamedTypeSymbol nested)
    {
        Add(7, nested.Name, $"{_path}.{nested.Name}(fn[, self]) -> {_path}.{nested.Name}", "wraps a script function as " + ScriptKinds.Function(nested));
    }

    public string Write()
    {
        var text = new StringBuilder();
        text.Append("### ").Append(_path).Append('\n').Append('\n');
        string kind = _type.TypeKind == TypeKind.Struct ? "Value type (copied on each crossing)" : _type.IsStatic ? "Static class" : _type.IsAbstract ? "Abstract class" : "Class";
        text.Append(kind);
        if (Names.VisibleBase(_type) is { } visibleBase)
        {
            text.Append(", derives from `").Append(Names.ScriptPath(visibleBase)).Append('`');
        }
        text.Append('.').Append('\n');
        if (_lines.Count > 0)
        {
            text.Append('\n');
        }
        foreach (var line in _lines.OrderBy(l => l.Order).ThenBy(l => l.Name, System.StringComparer.Ordinal).ThenBy(l => l.Line, System.StringComparer.Ordinal))
        {
            text.Append(line.Line).Append('\n');
        }
        return text.ToString();
    }

    public static string Enum(INamedTypeSymbol type, string path)
    {
        var text = new StringBuilder();
        text.Append("### ").Append(path).Append('\n').Append('\n');
        text.Append("Enum table (read `").Append(path).Append(".Name`; values cross as integers): ").Append(EnumValues(type)).Append('\n');
        return text.ToString();
    }

    void Add(int order, string name, string signature, string? note)
    {
        string line = "- `" + signature + "`" + (string.IsNullOrEmpty(note) ? string.Empty : " — " + note);
        _lines.Add((order, name, line));
    }

    static string EnumValues(INamedTypeSymbol type)
    {
        var fields = type.GetMembers().OfType<IFieldSymbol>().Where(f => f.IsConst && f.HasConstantValue);
        return string.Join(", ", fields.Select(f => f.Name + " = " + System.Convert.ToString(f.ConstantValue, System.Globalization.CultureInfo.InvariantCulture)));
    }

    static string Parameters(IMethodSymbol method) => string.Join(", ", method.Parameters.Select(p => p.IsOptional ? $"[{p.Name}: {ScriptKinds.Describe(p.Type)}]" : $"{p.Name}: {ScriptKinds.Describe(p.Type)}"));
}
