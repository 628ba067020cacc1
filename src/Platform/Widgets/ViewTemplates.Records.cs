using System.Collections;
using System.Reflection;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Widgets;

// Records in templates: a field whose type is a [Serializable] class or struct is written as a
// JSON object of its fields (by name, letter case ignored), and a list or array of them as an
// array of such objects. Fields inside a record may reference nodes and components of the
// template as components' fields do; instancing copies records deeply and points those references
// at the copy. An element of a list of an abstract type names its own type with "record".
public static partial class ViewTemplates
{
    const string RecordKey = "record";

    static bool IsRecordValue(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            return !e.TryGetProperty("ref", out _);
        }
        return e.ValueKind == JsonValueKind.Array && e.GetArrayLength() > 0 && e[0].ValueKind == JsonValueKind.Object && !e[0].TryGetProperty("ref", out _);
    }

    static object? BuildRecordValue(JsonElement e, Type type, string what, string ownerName, List<PendingReference> references)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var elementType = type.IsArray ? type.GetElementType()
                : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
                : null;
            if (elementType is null)
            {
                throw new FormatException($"Field '{what}': a list of records needs a list or array field, not {type.Name}.");
            }
            var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType))!;
            int i = 0;
            foreach (var item in e.EnumerateArray())
            {
                list.Add(item.ValueKind == JsonValueKind.Object
                    ? BuildRecord(item, elementType, $"{what}[{i}]", ownerName, references)
                    : Convert(item, elementType, $"{what}[{i}]"));
                i++;
            }
            if (!type.IsArray)
            {
                return list;
            }
            var array = Array.CreateInstance(elementType, list.Count);
            list.CopyTo(array, 0);
            return array;
        }
        return BuildRecord(e, type, what, ownerName, references);
    }

    static object BuildRecord(JsonElement e, Type declared, string what, string ownerName, List<PendingReference> references)
    {
        var type = declared;
        if (e.TryGetProperty(RecordKey, out var named))
        {
            type = FindRecordType(named.GetString() ?? string.Empty, declared)
                ?? throw new FormatException($"Field '{what}': '{named.GetString()}' is not a record type that fits {declared.Name}.");
        }
        if (type.IsAbstract || type.IsInterface)
        {
            throw new FormatException($"Field '{what}': {declared.Name} is abstract; name the record's type with \"{RecordKey}\".");
        }
        if (!type.IsDefined(typeof(SerializableAttribute), false) || typeof(EngineObject).IsAssignableFrom(type))
        {
            throw new FormatException($"Field '{what}': values of type {type.Name} cannot be written as a record.");
        }
        object record = Activator.CreateInstance(type, nonPublic: true)
            ?? throw new FormatException($"Field '{what}': {type.Name} cannot be made.");
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == RecordKey)
            {
                continue;
            }
            var member = FindRecordMember(type, p.Name) ?? throw new FormatException($"{type.Name} has no field '{p.Name}' ({what} on {ownerName}).");
            var memberType = member is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)member).FieldType;
            string inner = what + "." + p.Name;
            if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("ref", out var path))
            {
                if (type.IsValueType)
                {
                    throw new FormatException($"Field '{inner}': a reference cannot live in a value record.");
                }
                string? componentName = p.Value.TryGetProperty("type", out var ct) ? ct.GetString() : null;
                references.Add(new PendingReference(record, ownerName, member, memberType, path.GetString() ?? string.Empty, componentName));
                continue;
            }
            SetMember(record, member, IsRecordValue(p.Value) ? BuildRecordValue(p.Value, memberType, inner, ownerName, references) : Convert(p.Value, memberType, inner));
        }
        return record;
    }

    // A record is a plain data type its author marked [Serializable]: templates set its public
    // fields and settable properties, nothing non-public. A field of exactly that name wins over a
    // property that differs from it only in case (a record may keep a list in a field and offer a
    // view of it as a property).
    static MemberInfo? FindRecordMember(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var field = type.GetField(name, flags) ?? type.GetField(name, flags | BindingFlags.IgnoreCase);
        if (field is not null)
        {
            return field.IsInitOnly ? null : field;
        }
        PropertyInfo? property;
        try
        {
            property = type.GetProperty(name, flags | BindingFlags.IgnoreCase);
        }
        catch (AmbiguousMatchException)
        {
            return null;
        }
        return property is { SetMethod.IsPublic: true } && property.GetIndexParameters().Length == 0 ? property : null;
    }

    static Type? FindRecordType(string name, Type declared)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(x => x is not null).ToArray()!;
            }
            foreach (var type in types)
            {
                if ((type.Name == name || type.FullName == name) && declared.IsAssignableFrom(type) && !type.IsAbstract)
                {
                    return type;
                }
            }
        }
        return null;
    }
}
