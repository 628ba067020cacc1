using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Platform.Engine;

/// <summary>
/// Deep copies of node trees. Every component's fields are copied, and references to nodes or
/// components inside the copied tree are pointed at their copies; references outside it stay.
/// Arrays and lists are copied element by element; delegates and [NonCopied] fields are not copied.
/// The copy is built inactive and switched on at the end, so creation hooks see finished fields.
/// </summary>
internal static class Instancing
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static Node Instantiate(Node template, Node? parent, bool keepWorld)
    {
        if (!template.IsAlive)
        {
            throw new ArgumentException("Cannot instance a destroyed node.", nameof(template));
        }
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var root = new Node(template.Name + "(Clone)");
        root.SetActive(false);
        CopyNode(template, root, map);
        foreach (var (source, copy) in map)
        {
            if (source is Component s && copy is Component c)
            {
                CopyFields(s, c, map);
            }
        }
        if (parent is not null)
        {
            root.SetParent(parent, keepWorld: false);
            if (keepWorld && template.Parent is null)
            {
                // A root template's values are world values.
                root.Position = template.LocalPosition;
                root.Rotation = template.LocalRotation;
            }
        }
        root.SetActive(template.ActiveSelf);
        return root;
    }

    static void CopyNode(Node source, Node copy, Dictionary<EngineObject, EngineObject> map)
    {
        map[source] = copy;
        copy.Layer = source.Layer;
        copy.LocalPosition = source.LocalPosition;
        copy.LocalRotation = source.LocalRotation;
        copy.LocalScale = source.LocalScale;
        foreach (var c in source.Components)
        {
            if (!c.IsAlive)
            {
                continue;
            }
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.Attach(clone);
            if (c is Behaviour b)
            {
                ((Behaviour)clone).Enabled = b.Enabled;
            }
            map[c] = clone;
        }
        for (int i = 0; i < source.ChildCount; i++)
        {
            var child = source.GetChild(i);
            if (!child.IsAlive)
            {
                continue;
            }
            var childCopy = new Node(child.Name);
            childCopy.SetActive(child.ActiveSelf);
            childCopy.SetParent(copy, keepWorld: false);
            CopyNode(child, childCopy, map);
        }
    }

    static void CopyFields(object source, object target, Dictionary<EngineObject, EngineObject> map)
    {
        var fields = FieldsOf(source.GetType());
        for (int i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            f.SetValue(target, CopyValue(f.GetValue(source), map));
        }
    }

    static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null:
                return null;
            case EngineObject o:
                return map.TryGetValue(o, out var mapped) ? mapped : o;
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(CopyValue(array.GetValue(i), map), i);
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list)
                {
                    copy.Add(CopyValue(item, map));
                }
                return copy;
            }
            default:
            {
                var type = value.GetType();
                if (type.IsValueType || !type.IsDefined(typeof(SerializableAttribute), false) || value is Delegate)
                {
                    return value;
                }
                var copy = Activator.CreateInstance(type, nonPublic: true)!;
                CopyFields(value, copy, map);
                return copy;
            }
        }
    }

    static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, static t =>
    {
        var list = new List<FieldInfo>();
        for (var cur = t; cur is not null && cur != typeof(Behaviour) && cur != typeof(Component) && cur != typeof(EngineObject) && cur != typeof(object); cur = cur.BaseType)
        {
            foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute), false) || f.IsDefined(typeof(NonCopiedAttribute)) || typeof(Delegate).IsAssignableFrom(f.FieldType))
                {
                    continue;
                }
                list.Add(f);
            }
        }
        return list.ToArray();
    });
}
