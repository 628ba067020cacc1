using System.Linq;
using Microsoft.CodeAnalysis;

namespace Bindings.Generator;

/// <summary>
/// How the script reference names the kind of a value crossing the boundary, in the terms a Lua
/// author sees (number, string, a list table, a class's script path), not the C# type behind it.
/// </summary>
internal static class ScriptKinds
{
    public static string Describe(ITypeSymbol type)
    {
        string kind = Core(type);
        // A reference a member may answer with null reaches the script as nil.
        return type.IsReferenceType && type.NullableAnnotation == NullableAnnotation.Annotated && kind != "any" ? kind + " or nil" : kind;
    }

    static string Core(ITypeSymbol type)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return "boolean";
            case SpecialType.System_Char:
                return "string (one character)";
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
                return "integer";
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_Decimal:
                return "number";
            case SpecialType.System_String:
                return "string";
            case SpecialType.System_Object:
                return "any";
        }
        if (type.TypeKind == TypeKind.Enum && type is INamedTypeSymbol enumType)
        {
            return "integer (" + Named(enumType) + ")";
        }
        if (Conversions.NullableOf(type) is { } valueType)
        {
            return Core(valueType) + " or nil";
        }
        if (type is IArrayTypeSymbol array)
        {
            return array.ElementType.SpecialType == SpecialType.System_Byte ? "string (bytes)" : "list of " + Describe(array.ElementType);
        }
        if (Conversions.ListElement(type, forReturn: false) is { } element)
        {
            return "list of " + Describe(element);
        }
        var full = Names.Plain(type);
        if (full == Names.LuaFunction)
        {
            return "function";
        }
        if (full == Names.LuaTable)
        {
            return "table";
        }
        if (type.TypeKind == TypeKind.Delegate && type is INamedTypeSymbol delegateType)
        {
            return Function(delegateType);
        }
        return type is INamedTypeSymbol named ? Named(named) : type.ToDisplayString();
    }

    /// <summary>A script function's shape: function(a: integer, b: string) -> boolean.</summary>
    public static string Function(INamedTypeSymbol delegateType)
    {
        var invoke = delegateType.DelegateInvokeMethod;
        if (invoke is null)
        {
            return "function";
        }
        string parameters = string.Join(", ", invoke.Parameters.Select(p => p.Name + ": " + Describe(p.Type)));
        return "function(" + parameters + ")" + (invoke.ReturnsVoid ? string.Empty : " -> " + Describe(invoke.ReturnType));
    }

    /// <summary>A script-visible type by its script path; any other object as the handle it is.</summary>
    static string Named(INamedTypeSymbol type)
    {
        if (Names.HasAttribute(type, Names.VisibleAttribute) || Names.IsGenericBase(type))
        {
            return Names.ScriptPath(type);
        }
        return "handle (" + Names.Display(type) + ")";
    }
}
