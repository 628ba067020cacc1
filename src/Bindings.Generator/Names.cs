using System.Collections.Generic;
using System.Linq;
using System.Text;
using Microsoft.CodeAnalysis;

namespace Bindings.Generator;

/// <summary>Naming rules shared by the emitters.</summary>
internal static class Names
{
    public const string VisibleAttribute = "Platform.Scripting.ScriptVisibleAttribute";
    public const string HiddenAttribute = "Platform.Scripting.ScriptHiddenAttribute";
    public const string EngineObject = "Platform.Engine.EngineObject";
    public const string Component = "Platform.Engine.Component";
    public const string LuaFunction = "Platform.Scripting.LuaFunction";
    public const string LuaTable = "Platform.Scripting.LuaTable";

    /// <summary>Fully qualified, with global::, without nullable reference annotations (generated files are #nullable disable).</summary>
    public static readonly SymbolDisplayFormat TypeFormat = SymbolDisplayFormat.FullyQualifiedFormat
        .WithMiscellaneousOptions(SymbolDisplayMiscellaneousOptions.UseSpecialTypes | SymbolDisplayMiscellaneousOptions.EscapeKeywordIdentifiers);

    /// <summary>How scripts and messages name a type: containing types included, no namespace, no nullable marks.</summary>
    public static readonly SymbolDisplayFormat ScriptDisplayFormat = new(
        typeQualificationStyle: SymbolDisplayTypeQualificationStyle.NameAndContainingTypes,
        genericsOptions: SymbolDisplayGenericsOptions.IncludeTypeParameters,
        miscellaneousOptions: SymbolDisplayMiscellaneousOptions.UseSpecialTypes);

    public static string Type(ITypeSymbol type) => type.ToDisplayString(TypeFormat);

    /// <summary>The dotted full name without nullable marks, for comparing with known type names.</summary>
    public static string Plain(ITypeSymbol type) => type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString();

    public static string Display(ITypeSymbol type) => type.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(ScriptDisplayFormat);

    /// <summary>
    /// The metadata name with namespace ("Norvale.TCP.TcpClient", "Outer+Inner" for nested); a
    /// closed generic type carries its arguments ("Host.App.SceneSingleton&lt;Host.UI.GuestureCheck&gt;").
    /// </summary>
    public static string FullName(ITypeSymbol type)
    {
        var ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() + "." : string.Empty;
        var chain = new StringBuilder();
        for (var t = type; t is not null; t = t.ContainingType)
        {
            string name = t is INamedTypeSymbol { IsGenericType: true, IsUnboundGenericType: false } closed && !closed.Equals(closed.OriginalDefinition, SymbolEqualityComparer.Default)
                ? t.Name + "<" + string.Join(",", closed.TypeArguments.Select(FullName)) + ">"
                : t.MetadataName;
            chain.Insert(0, chain.Length == 0 ? name : name + "+");
        }
        return ns + chain;
    }

    /// <summary>An identifier made from any type: every character that cannot be in one becomes '_'.</summary>
    public static string Mangle(ITypeSymbol type)
    {
        var text = type.ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat).Replace("global::", string.Empty);
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            sb.Append(char.IsLetterOrDigit(c) ? c : '_');
        }
        return sb.ToString();
    }

    /// <summary>A mangled closed generic name loses the '_' its closing '&gt;' became.</summary>
    public static string Closed(string mangled, INamedTypeSymbol type) => IsGenericBase(type) ? mangled.TrimEnd('_') : mangled;

    public static string MangleText(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            sb.Append(char.IsLetterOrDigit(c) ? c : '_');
        }
        return sb.ToString();
    }

    /// <summary>
    /// The script path: the attribute's path when given; for a nested type, its outer type's path
    /// plus its name; else namespace plus name, where namespaces under Host or Platform are left
    /// out (those types sit at the root).
    /// </summary>
    public static string ScriptPath(INamedTypeSymbol type)
    {
        var explicitPath = ExplicitPath(type);
        string suffix = ClosedSuffix(type);
        if (explicitPath is not null)
        {
            return explicitPath + suffix;
        }
        if (type.ContainingType is { } outer)
        {
            return ScriptPath(outer) + "." + type.Name + suffix;
        }
        var ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() : string.Empty;
        if (ns.Length == 0 || ns == "Host" || ns == "Platform" || ns.StartsWith("Host.", System.StringComparison.Ordinal) || ns.StartsWith("Platform.", System.StringComparison.Ordinal))
        {
            return type.Name + suffix;
        }
        return ns + "." + type.Name + suffix;
    }

    /// <summary>A closed generic base is named after its arguments: SceneSingleton&lt;GuestureCheck&gt; is "SceneSingleton_GuestureCheck".</summary>
    static string ClosedSuffix(INamedTypeSymbol type)
    {
        if (!IsGenericBase(type))
        {
            return string.Empty;
        }
        return "_" + string.Join("_", type.TypeArguments.Select(a => a.Name));
    }

    static string? ExplicitPath(INamedTypeSymbol type)
    {
        foreach (var attribute in type.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() == VisibleAttribute
                && attribute.ConstructorArguments.Length == 1
                && attribute.ConstructorArguments[0].Value is string path
                && path.Length > 0)
            {
                return path;
            }
        }
        return null;
    }

    public static bool HasAttribute(ISymbol symbol, string name)
    {
        foreach (var attribute in symbol.GetAttributes())
        {
            if (attribute.AttributeClass?.ToDisplayString() == name)
            {
                return true;
            }
        }
        return false;
    }

    public static bool DerivesFrom(ITypeSymbol type, string fullName)
    {
        for (var t = type; t is not null; t = t.BaseType)
        {
            if (t.ToDisplayString() == fullName)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// The nearest base class with a registration of its own, if any: a script-visible class, or a
    /// closed generic base (registered beside the script-visible types that derive from it).
    /// </summary>
    public static INamedTypeSymbol? VisibleBase(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (IsRegistered(t))
            {
                return t;
            }
        }
        return null;
    }

    /// <summary>
    /// The closed generic bases between a script-visible type and its nearest script-visible
    /// non-generic base. A generic class has no registration of its own (its statics live per
    /// closed type), so each closed form is registered on its own, as the type's base.
    /// </summary>
    public static IEnumerable<INamedTypeSymbol> GenericBases(INamedTypeSymbol type)
    {
        for (var t = type.BaseType; t is not null; t = t.BaseType)
        {
            if (IsGenericBase(t))
            {
                yield return t;
            }
            else if (IsRegistered(t))
            {
                yield break;
            }
        }
    }

    /// <summary>Whether a base class has its own registration, so members it declares resolve through its tables.</summary>
    public static bool IsRegistered(INamedTypeSymbol type) => IsGenericBase(type) || (!type.IsGenericType && HasAttribute(type, VisibleAttribute));

    /// <summary>A closed generic class of this system's own (the framework's generic classes are never bases of script-visible types worth binding).</summary>
    public static bool IsGenericBase(INamedTypeSymbol type)
    {
        if (type.TypeKind != TypeKind.Class || !type.IsGenericType || type.IsUnboundGenericType || type.Equals(type.OriginalDefinition, SymbolEqualityComparer.Default))
        {
            return false;
        }
        var ns = type.ContainingNamespace is { IsGlobalNamespace: false } n ? n.ToDisplayString() : string.Empty;
        return !(ns == "System" || ns.StartsWith("System.", System.StringComparison.Ordinal) || ns == "Microsoft" || ns.StartsWith("Microsoft.", System.StringComparison.Ordinal));
    }

    public static string Literal(string text)
    {
        var sb = new StringBuilder(text.Length + 2);
        sb.Append('"');
        foreach (char c in text)
        {
            switch (c)
            {
                case '"':
                    sb.Append("\\\"");
                    break;
                case '\\':
                    sb.Append("\\\\");
                    break;
                case '\n':
                    sb.Append("\\n");
                    break;
                case '\r':
                    sb.Append("\\r");
                    break;
                default:
                    sb.Append(c);
                    break;
            }
        }
        sb.Append('"');
        return sb.ToString();
    }
}
