using System.Collections;
using System.Reflection;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Widgets;

// Lists of references: a field that holds an array or list of nodes or components is written as
// an array of references, [{ "ref": "Lights/A" }, { "ref": "Lights/B", "type": "Light" }]. The
// list is made with one empty slot per element; each slot is filled once the whole template is
// built, as single references are, and instancing points the copy's elements at the copy's nodes.
public static partial class ViewTemplates
{
    static bool IsReferenceList(JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() == 0)
        {
            return false;
        }
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("ref", out _))
            {
                return false;
            }
        }
        return true;
    }

    static object BuildReferenceList(JsonElement e, Type type, string what, string ownerName, List<PendingReference> references)
    {
        var elementType = type.IsArray ? type.GetElementType()
            : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0]
            : null;
        if (elementType is null || (elementType != typeof(Node) && !typeof(Component).IsAssignableFrom(elementType) && !elementType.IsAssignableFrom(typeof(Node))))
        {
            throw new FormatException($"Field '{what}' of {ownerName}: a list of references needs an array or list of nodes or components, not {type.Name}.");
        }
        int count = e.GetArrayLength();
        IList list = type.IsArray ? Array.CreateInstance(elementType, count) : (IList)Activator.CreateInstance(type)!;
        if (!type.IsArray)
        {
            for (int i = 0; i < count; i++)
            {
                list.Add(null);
            }
        }
        int index = 0;
        foreach (var item in e.EnumerateArray())
        {
            var path = item.GetProperty("ref");
            string? componentName = item.TryGetProperty("type", out var ct) ? Text(ct, "type") : null;
            MemberInfo member = typeof(IList).GetProperty("Item")!;
            references.Add(new PendingReference(list, ownerName, member, elementType, Text(path, "ref") ?? string.Empty, componentName, index));
            index++;
        }
        return list;
    }
}
