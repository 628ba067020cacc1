using System.Collections;
using System.Reflection;
using System.Text.Json;
using Platform.Engine;

namespace Platform.Widgets;

// Lists of references: a list or array field of nodes or components written as an array of
// { "ref": ... } objects, such as a board's launchers in order. The list is made with one empty
// slot per element, and each slot is filled when the template's references are resolved.
public static partial class ViewTemplates
{
    static bool IsReferenceList(JsonElement e) =>
        e.ValueKind == JsonValueKind.Array && e.GetArrayLength() > 0
        && e[0].ValueKind == JsonValueKind.Object && e[0].TryGetProperty("ref", out _);

    static object BuildReferenceList(JsonElement e, object owner, MemberInfo member, Type memberType, string what, string ownerName, List<PendingReference> references)
    {
        var elementType = memberType.IsArray ? memberType.GetElementType()
            : memberType.IsGenericType && memberType.GetGenericTypeDefinition() == typeof(List<>) ? memberType.GetGenericArguments()[0]
            : null;
        if (elementType is null || (elementType != typeof(Node) && !typeof(Component).IsAssignableFrom(elementType)))
        {
            throw new FormatException($"Field '{what}' holds a {memberType.Name}, not a list of nodes or components (node {ownerName}).");
        }
        int count = e.GetArrayLength();
        IList list = memberType.IsArray
            ? Array.CreateInstance(elementType, count)
            : (IList)Activator.CreateInstance(memberType, count)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Object || !item.TryGetProperty("ref", out var path))
            {
                throw new FormatException($"Field '{what}[{i}]' is {Describe(item)}, not a reference (node {ownerName}).");
            }
            if (!memberType.IsArray)
            {
                list.Add(null);
            }
            string? componentName = item.TryGetProperty("type", out var ct) ? Text(ct, "type") : null;
            references.Add(new PendingReference(owner, ownerName, member, elementType, Text(path, "ref") ?? string.Empty, componentName, i));
            i++;
        }
        return list;
    }
}
