using System.Collections.Generic;
using System.Linq;
using Microsoft.CodeAnalysis;

namespace Bindings.Generator;

/// <summary>
/// How each C# type crosses the boundary, as code: an expression reading a Lua stack slot and a
/// statement pushing a value. Generated code has <c>lua</c> (the LuaState) and <c>L</c> (the
/// lua_State pointer) in scope. Element readers and pushers for lists become static helper
/// methods of the class being generated; delegate types become callback classes shared by the assembly.
/// <list type="bullet">
/// <item>numbers, enums: Lua numbers; bool: Lua truth; string, char: strings; byte[]: one Lua string.</item>
/// <item>T[], List&lt;T&gt; and the list interfaces: Lua list tables, copied each way.</item>
/// <item>delegates: script functions (or delegate handles) in, handles out.</item>
/// <item>classes, interfaces, structs: handles; object: any value by its runtime type.</item>
/// </list>
/// Pointers, ref structs, type parameters and multi-dimensional arrays are not supported; a member
/// that uses one is left out of the bindings.
/// </summary>
internal sealed class Conversions
{
    readonly Dictionary<string, DelegateOutput> _delegates;
    readonly HashSet<string> _delegatesInProgress;
    readonly List<string> _helpers = new();
    readonly Dictionary<string, string> _helperNames = new();

    public Conversions(Dictionary<string, DelegateOutput> delegates, HashSet<string> delegatesInProgress)
    {
        _delegates = delegates;
        _delegatesInProgress = delegatesInProgress;
    }

    /// <summary>Static helper methods the generated members call (list element readers and pushers).</summary>
    public IReadOnlyList<string> Helpers => _helpers;

    public bool IsSupported(ITypeSymbol type) => Read(type, "1") is not null && Push(type, "v") is not null;

    /// <summary>An expression reading the value at stack index <paramref name="idx"/> as <paramref name="type"/>, or null when unsupported.</summary>
    public string? Read(ITypeSymbol type, string idx)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return $"global::Platform.Scripting.ScriptMarshal.ToBoolean(L, {idx})";
            case SpecialType.System_Char:
                return $"global::Platform.Scripting.ScriptMarshal.ToChar(L, {idx})";
            case SpecialType.System_SByte:
                return $"global::Platform.Scripting.ScriptMarshal.ToSByte(L, {idx})";
            case SpecialType.System_Byte:
                return $"global::Platform.Scripting.ScriptMarshal.ToByte(L, {idx})";
            case SpecialType.System_Int16:
                return $"global::Platform.Scripting.ScriptMarshal.ToInt16(L, {idx})";
            case SpecialType.System_UInt16:
                return $"global::Platform.Scripting.ScriptMarshal.ToUInt16(L, {idx})";
            case SpecialType.System_Int32:
                return $"global::Platform.Scripting.ScriptMarshal.ToInt32(L, {idx})";
            case SpecialType.System_UInt32:
                return $"global::Platform.Scripting.ScriptMarshal.ToUInt32(L, {idx})";
            case SpecialType.System_Int64:
                return $"global::Platform.Scripting.ScriptMarshal.ToInt64(L, {idx})";
            case SpecialType.System_UInt64:
                return $"global::Platform.Scripting.ScriptMarshal.ToUInt64(L, {idx})";
            case SpecialType.System_Single:
                return $"global::Platform.Scripting.ScriptMarshal.ToSingle(L, {idx})";
            case SpecialType.System_Double:
                return $"global::Platform.Scripting.ScriptMarshal.ToDouble(L, {idx})";
            case SpecialType.System_Decimal:
                return $"global::Platform.Scripting.ScriptMarshal.ToDecimal(L, {idx})";
            case SpecialType.System_String:
                return $"global::Platform.Scripting.ScriptMarshal.ToString(L, {idx})";
            case SpecialType.System_Object:
                return $"lua.ToValue(L, {idx})";
        }
        if (type.IsRefLikeType || type is IPointerTypeSymbol or IFunctionPointerTypeSymbol or ITypeParameterSymbol or IDynamicTypeSymbol or IErrorTypeSymbol)
        {
            return null;
        }
        if (type.TypeKind == TypeKind.Enum && type is INamedTypeSymbol { EnumUnderlyingType: { } underlying })
        {
            var inner = Read(underlying, idx);
            return inner is null ? null : $"({Names.Type(type)}){inner}";
        }
        if (NullableOf(type) is { } valueType)
        {
            var inner = Read(valueType, idx);
            return inner is null ? null : $"(global::Platform.Scripting.Native.LuaNative.lua_type(L, {idx}) <= 0 ? ({Names.Type(type)})null : {inner})";
        }
        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1)
            {
                return null;
            }
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
            {
                return $"global::Platform.Scripting.ScriptMarshal.ToBytes(L, {idx})";
            }
            if (array.ElementType.SpecialType == SpecialType.System_String)
            {
                return $"global::Platform.Scripting.ScriptMarshal.ToStringArray(lua, L, {idx})";
            }
            var reader = ElementReader(array.ElementType);
            return reader is null ? null : $"global::Platform.Scripting.ScriptMarshal.ToArray<{Names.Type(array.ElementType)}>(lua, L, {idx}, &{reader})";
        }
        if (ListElement(type, forReturn: false) is { } element)
        {
            var reader = ElementReader(element);
            return reader is null ? null : $"global::Platform.Scripting.ScriptMarshal.ToList<{Names.Type(element)}>(lua, L, {idx}, &{reader})";
        }
        var full = Names.Plain(type);
        if (full == Names.LuaFunction)
        {
            return $"lua.ToFunction(L, {idx})";
        }
        if (full == Names.LuaTable)
        {
            return $"lua.ToTable(L, {idx})";
        }
        if (type.TypeKind == TypeKind.Delegate)
        {
            var callback = Callback((INamedTypeSymbol)type);
            return callback is null ? null : $"lua.ToDelegate<{Names.Type(type)}>(L, {idx}, static f => {callback}.Create(f))";
        }
        if (type.TypeKind is TypeKind.Class or TypeKind.Interface)
        {
            return $"lua.ToObject<{Names.Type(type)}>(L, {idx})";
        }
        if (type.TypeKind == TypeKind.Struct)
        {
            return $"lua.ToStruct<{Names.Type(type)}>(L, {idx})";
        }
        return null;
    }

    /// <summary>A statement pushing <paramref name="expr"/> of <paramref name="type"/>, or null when unsupported.</summary>
    public string? Push(ITypeSymbol type, string expr)
    {
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return $"global::Platform.Scripting.ScriptMarshal.PushBoolean(L, {expr});";
            case SpecialType.System_Char:
                return $"global::Platform.Scripting.ScriptMarshal.PushChar(L, {expr});";
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
            case SpecialType.System_Single:
            case SpecialType.System_Double:
                return $"global::Platform.Scripting.Native.LuaNative.lua_pushnumber(L, {expr});";
            case SpecialType.System_Decimal:
                return $"global::Platform.Scripting.Native.LuaNative.lua_pushnumber(L, (double){expr});";
            case SpecialType.System_String:
                return $"global::Platform.Scripting.ScriptMarshal.PushString(L, {expr});";
            case SpecialType.System_Object:
                return $"lua.PushValue(L, {expr});";
        }
        if (type.IsRefLikeType || type is IPointerTypeSymbol or IFunctionPointerTypeSymbol or ITypeParameterSymbol or IDynamicTypeSymbol or IErrorTypeSymbol)
        {
            return null;
        }
        if (type.TypeKind == TypeKind.Enum && type is INamedTypeSymbol { EnumUnderlyingType: { } underlying })
        {
            return $"global::Platform.Scripting.Native.LuaNative.lua_pushnumber(L, ({Names.Type(underlying)}){expr});";
        }
        if (NullableOf(type) is { } valueType)
        {
            var inner = Push(valueType, "__n.Value");
            return inner is null ? null : $"{{ var __n = {expr}; if (__n.HasValue) {{ {inner} }} else {{ global::Platform.Scripting.Native.LuaNative.lua_pushnil(L); }} }}";
        }
        if (type is IArrayTypeSymbol array)
        {
            if (array.Rank != 1)
            {
                return null;
            }
            if (array.ElementType.SpecialType == SpecialType.System_Byte)
            {
                return $"global::Platform.Scripting.ScriptMarshal.PushBytes(L, {expr});";
            }
            if (array.ElementType.SpecialType == SpecialType.System_String)
            {
                return $"global::Platform.Scripting.ScriptMarshal.PushStringArray(lua, L, {expr});";
            }
            var pusher = ElementPusher(array.ElementType);
            return pusher is null ? null : $"global::Platform.Scripting.ScriptMarshal.PushList<{Names.Type(array.ElementType)}>(lua, L, {expr}, &{pusher});";
        }
        if (ListElement(type, forReturn: true) is { } element)
        {
            var pusher = ElementPusher(element);
            return pusher is null ? null : $"global::Platform.Scripting.ScriptMarshal.PushList<{Names.Type(element)}>(lua, L, {expr}, &{pusher});";
        }
        var full = Names.Plain(type);
        if (full == Names.LuaFunction || full == Names.LuaTable)
        {
            return $"lua.PushValue(L, {expr});";
        }
        if (type.TypeKind == TypeKind.Delegate)
        {
            return Callback((INamedTypeSymbol)type) is null ? null : $"lua.PushObject(L, {expr});";
        }
        if (type.TypeKind is TypeKind.Class or TypeKind.Interface)
        {
            return $"lua.PushObject(L, {expr});";
        }
        if (type.TypeKind == TypeKind.Struct)
        {
            return $"lua.PushValue(L, {expr});";
        }
        return null;
    }

    /// <summary>A cheap test that the value at idx is of the Lua kind the type takes; used to choose between overloads of one argument count.</summary>
    public string Accepts(ITypeSymbol type, string idx)
    {
        string luaType = $"global::Platform.Scripting.Native.LuaNative.lua_type(L, {idx})";
        switch (type.SpecialType)
        {
            case SpecialType.System_Boolean:
                return $"{luaType} == 1";
            case SpecialType.System_String:
                return $"({luaType} == 4 || {luaType} <= 0)";
            case SpecialType.System_Char:
                return $"{luaType} == 4";
            case SpecialType.System_Object:
                return "true";
            case SpecialType.System_SByte:
            case SpecialType.System_Byte:
            case SpecialType.System_Int16:
            case SpecialType.System_UInt16:
            case SpecialType.System_Int32:
            case SpecialType.System_UInt32:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64:
            case SpecialType.System_Single:
            case SpecialType.System_Double:
            case SpecialType.System_Decimal:
                return $"{luaType} == 3";
        }
        if (type.TypeKind == TypeKind.Enum)
        {
            return $"{luaType} == 3";
        }
        if (NullableOf(type) is { } valueType)
        {
            return $"({luaType} <= 0 || {Accepts(valueType, idx)})";
        }
        if (type is IArrayTypeSymbol { ElementType.SpecialType: SpecialType.System_Byte })
        {
            return $"({luaType} == 4 || {luaType} <= 0)";
        }
        if (type is IArrayTypeSymbol || ListElement(type, forReturn: false) is not null || Names.Plain(type) == Names.LuaTable)
        {
            return $"({luaType} == 5 || {luaType} <= 0)";
        }
        if (type.TypeKind == TypeKind.Delegate || Names.Plain(type) == Names.LuaFunction)
        {
            return $"({luaType} == 6 || {luaType} <= 0 || lua.Is<{Names.Type(type)}>(L, {idx}))";
        }
        return $"lua.Is<{Names.Type(type)}>(L, {idx})";
    }

    /// <summary>The name of the callback class for a delegate type, generating it when first seen; null when the delegate's signature is unsupported.</summary>
    public string? Callback(INamedTypeSymbol type)
    {
        var key = Names.Mangle(type);
        var name = "__Callback_" + key;
        if (_delegates.ContainsKey(key) || _delegatesInProgress.Contains(key))
        {
            return name;
        }
        var invoke = type.DelegateInvokeMethod;
        if (invoke is null || invoke.Parameters.Any(p => p.RefKind != RefKind.None) || invoke.ReturnsByRef || invoke.ReturnsByRefReadonly)
        {
            return null;
        }
        _delegatesInProgress.Add(key);
        try
        {
            var output = CallbackEmitter.Emit(type, invoke, name, key, _delegates, _delegatesInProgress);
            if (output is null)
            {
                return null;
            }
            _delegates[key] = output;
            return name;
        }
        finally
        {
            _delegatesInProgress.Remove(key);
        }
    }

    string? ElementReader(ITypeSymbol element)
    {
        var key = "R:" + element.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        if (_helperNames.TryGetValue(key, out var existing))
        {
            return existing;
        }
        var body = Read(element, "idx");
        if (body is null)
        {
            return null;
        }
        var name = "ReadElement" + _helpers.Count;
        _helperNames[key] = name;
        _helpers.Add($"static {Names.Type(element)} {name}(global::Platform.Scripting.LuaState lua, global::System.IntPtr L, int idx) => {body};");
        return name;
    }

    string? ElementPusher(ITypeSymbol element)
    {
        var key = "P:" + element.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);
        if (_helperNames.TryGetValue(key, out var existing))
        {
            return existing;
        }
        var body = Push(element, "value");
        if (body is null)
        {
            return null;
        }
        var name = "PushElement" + _helpers.Count;
        _helperNames[key] = name;
        _helpers.Add($"static void {name}(global::Platform.Scripting.LuaState lua, global::System.IntPtr L, {Names.Type(element)} value) {{ {body} }}");
        return name;
    }

    internal static ITypeSymbol? NullableOf(ITypeSymbol type)
    {
        if (type is INamedTypeSymbol { OriginalDefinition.SpecialType: SpecialType.System_Nullable_T } named)
        {
            return named.TypeArguments[0];
        }
        return null;
    }

    /// <summary>The element type of List&lt;T&gt; and of the list interfaces a List&lt;T&gt; can stand for (for returns: those a copy can be pushed from).</summary>
    internal static ITypeSymbol? ListElement(ITypeSymbol type, bool forReturn)
    {
        if (type is not INamedTypeSymbol { IsGenericType: true, TypeArguments.Length: 1 } named)
        {
            return null;
        }
        var definition = named.OriginalDefinition.ToDisplayString();
        switch (definition)
        {
            case "System.Collections.Generic.List<T>":
            case "System.Collections.Generic.IReadOnlyList<T>":
                return named.TypeArguments[0];
            case "System.Collections.Generic.IList<T>":
            case "System.Collections.Generic.ICollection<T>":
            case "System.Collections.Generic.IReadOnlyCollection<T>":
            case "System.Collections.Generic.IEnumerable<T>":
                return forReturn ? null : named.TypeArguments[0];
            default:
                return null;
        }
    }
}
