using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Platform.Engine;
using Platform.Rendering;

namespace Platform.Widgets;

/// <summary>
/// View templates: JSON node trees (docs/view-templates.md) turned into inactive node trees that
/// loaders instance. Components are named by type, their fields set by name (only those marked
/// <see cref="TemplateFieldAttribute"/>), and a field can point at another node or component of the
/// same template by path; instancing then points the copy's field at the copy's node. Templates
/// hang below one inactive holder that survives scene loads, so they never run and never draw.
/// Loading is by reflection and happens off the per-frame path. Templates come with downloaded
/// content, so every malformed one is refused with a <see cref="FormatException"/>.
/// </summary>
public static partial class ViewTemplates
{
    /// <summary>The file extension of view templates.</summary>
    public const string Extension = ".json";

    /// <summary>
    /// The deepest nesting of nodes a template may have (its top node is level 1). Real views stay
    /// well under twenty levels; the bound keeps building, instancing and destroying a template
    /// far from the end of the stack.
    /// </summary>
    public const int MaxDepth = 124;

    /// <summary>
    /// How deeply a template's JSON may nest objects and arrays. A node level takes two (the node
    /// object and its "children" list) and a component's value three more (the components list, the
    /// component, an array or reference value), so this leaves room for <see cref="MaxDepth"/> node
    /// levels and lets a node one level too deep be refused with its own message; the bound keeps a
    /// hostile or broken file from exhausting the parser.
    /// </summary>
    public const int MaxNesting = 2 * MaxDepth + 8;

    static readonly JsonDocumentOptions s_jsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        MaxDepth = MaxNesting,
    };

    static readonly Dictionary<string, Type> s_types = new(StringComparer.Ordinal);
    static readonly Dictionary<Type, Dictionary<string, MemberInfo>> s_members = new();
    static readonly Dictionary<string, (Node Node, DateTime Written)> s_cache = new(StringComparer.Ordinal);
    static Node? s_holder;

    /// <summary>Makes a component type known by a name (types are otherwise found by their class name).</summary>
    public static void RegisterType(string name, Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type} is not a component.", nameof(type));
        }
        s_types[name] = type;
    }

    /// <summary>The template at a full path without extension, or null when there is no such file or it is not a view.</summary>
    public static Node? LoadFile(string fullPathWithoutExtension)
    {
        var file = fullPathWithoutExtension + Extension;
        if (!File.Exists(file))
        {
            return null;
        }
        var written = File.GetLastWriteTimeUtc(file);
        if (s_cache.TryGetValue(file, out var cached) && cached.Node.IsAlive && cached.Written == written)
        {
            return cached.Node;
        }
        var text = File.ReadAllText(file);
        if (!LooksLikeView(text))
        {
            return null;
        }
        var node = Parse(text, Path.GetFileNameWithoutExtension(file));
        s_cache[file] = (node, written);
        return node;
    }

    /// <summary>Builds a template from its JSON text; <paramref name="defaultName"/> names a root without "name".</summary>
    /// <exception cref="FormatException">The text is not a well-formed view template.</exception>
    public static Node Parse(string json, string defaultName)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, s_jsonOptions);
        }
        catch (JsonException e) when (NestsTooDeep(json))
        {
            throw new FormatException($"View template {defaultName}: objects and arrays nest deeper than {MaxNesting} levels (line {e.LineNumber + 1}); a view may nest at most {MaxNesting}, which is {MaxDepth} levels of nodes.", e);
        }
        catch (JsonException e)
        {
            throw new FormatException($"View template {defaultName}: {e.Message}", e);
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                throw new FormatException($"View template {defaultName}: the top is not a node object.");
            }
            var holder = Holder();
            var root = new Node(defaultName);
            root.SetParent(holder, keepWorld: false);
            var references = new List<PendingReference>();
            try
            {
                BuildNode(doc.RootElement, root, 1, references);
                for (int i = 0; i < references.Count; i++)
                {
                    references[i].Resolve(root);
                }
            }
            catch (FormatException e)
            {
                EngineObject.DestroyImmediate(root);
                throw new FormatException($"View template {defaultName}: {e.Message}", e);
            }
            catch
            {
                EngineObject.DestroyImmediate(root);
                throw;
            }
            return root;
        }
    }

    // Whether the text nests deeper than the limit before anything else is wrong with it. Only
    // asked once parsing has failed, to tell that case from other malformed text.
    static bool NestsTooDeep(string json)
    {
        var reader = new Utf8JsonReader(System.Text.Encoding.UTF8.GetBytes(json), new JsonReaderOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            MaxDepth = int.MaxValue,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.CurrentDepth >= MaxNesting && reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
                {
                    return true;
                }
            }
        }
        catch (JsonException)
        {
        }
        return false;
    }

    static bool LooksLikeView(string text)
    {
        // A view is a node object; other JSON resources (atlas tables, data) share the extension.
        int i = text.IndexOf('{');
        return i >= 0 && (text.Contains("\"components\"", StringComparison.Ordinal) || text.Contains("\"children\"", StringComparison.Ordinal));
    }

    static Node Holder()
    {
        if (s_holder is { IsAlive: true })
        {
            return s_holder;
        }
        s_holder = new Node("[view templates]");
        s_holder.SetActive(false);
        s_holder.MarkKeepAcrossLoads();
        return s_holder;
    }

    static void BuildNode(JsonElement e, Node node, int depth, List<PendingReference> references)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"A node below {node.Parent?.Name ?? "the top"} is {Describe(e)}, not a node object.");
        }
        if (depth > MaxDepth)
        {
            throw new FormatException($"Nodes are nested deeper than {MaxDepth} levels (below {node.Parent?.Name}).");
        }
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name":
                    node.Name = Text(p.Value, "name") ?? node.Name;
                    break;
                case "active":
                    node.SetActive(p.Value.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new FormatException($"Field 'active' of node {node.Name} is {Describe(p.Value)}, not true or false."),
                    });
                    break;
                case "layer":
                    node.Layer = p.Value.ValueKind == JsonValueKind.Number ? LayerNumber(p.Value) : LayerOf(Text(p.Value, "layer"));
                    break;
                case "position":
                    node.LocalPosition = (Vector3)Convert(p.Value, typeof(Vector3), "position")!;
                    break;
                case "rotation":
                    node.LocalEulerAngles = (Vector3)Convert(p.Value, typeof(Vector3), "rotation")!;
                    break;
                case "scale":
                    node.LocalScale = (Vector3)Convert(p.Value, typeof(Vector3), "scale")!;
                    break;
            }
        }
        if (e.TryGetProperty("components", out var components))
        {
            foreach (var c in Items(components, "components", node))
            {
                AddComponent(c, node, references);
            }
        }
        if (e.TryGetProperty("children", out var children))
        {
            foreach (var childElement in Items(children, "children", node))
            {
                var child = new Node("Node");
                child.SetParent(node, keepWorld: false);
                // Children inherit their parent's layer unless they say otherwise.
                child.Layer = node.Layer;
                BuildNode(childElement, child, depth + 1, references);
            }
        }
    }

    static JsonElement.ArrayEnumerator Items(JsonElement e, string what, Node node) => e.ValueKind == JsonValueKind.Array
        ? e.EnumerateArray()
        : throw new FormatException($"Field '{what}' of node {node.Name} is {Describe(e)}, not an array.");

    /// <summary>A text value, or null for JSON null; anything else is refused.</summary>
    static string? Text(JsonElement e, string what) => e.ValueKind switch
    {
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Null => null,
        _ => throw new FormatException($"Field '{what}' is {Describe(e)}, not a text."),
    };

    static string Describe(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.Null => "null",
        _ => "true or false",
    };

    static int LayerNumber(JsonElement e)
    {
        if (!e.TryGetInt32(out int layer) || layer is < 0 or > 31)
        {
            throw new FormatException($"Layer {e.GetRawText()} is not a layer number (0 to 31).");
        }
        return layer;
    }

    static int LayerOf(string? name)
    {
        int layer = LayerMask.NameToLayer(name ?? string.Empty);
        if (layer < 0)
        {
            throw new FormatException($"Unknown layer '{name}'.");
        }
        return layer;
    }

    static void AddComponent(JsonElement e, Node node, List<PendingReference> references)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"A component of node {node.Name} is {Describe(e)}, not an object.");
        }
        string typeName = e.TryGetProperty("component", out var t) ? Text(t, "component") ?? string.Empty : string.Empty;
        var type = FindType(typeName) ?? throw new FormatException($"Unknown component type '{typeName}' on node {node.Name}.");
        var component = node.AddComponent(type);
        foreach (var p in e.EnumerateObject())
        {
            if (p.Name == "component")
            {
                continue;
            }
            var member = FindMember(type, p.Name) ?? throw new FormatException($"{type.Name} has no field '{p.Name}' that templates set (node {node.Name}).");
            var memberType = member is PropertyInfo pi ? pi.PropertyType : ((FieldInfo)member).FieldType;
            if (p.Value.ValueKind == JsonValueKind.Object && p.Value.TryGetProperty("ref", out var path))
            {
                if (memberType != typeof(Node) && !typeof(Component).IsAssignableFrom(memberType) && !memberType.IsAssignableFrom(typeof(Node)))
                {
                    throw new FormatException($"Field '{p.Name}' of {type.Name} holds a {memberType.Name}, not a node or a component (node {node.Name}).");
                }
                string? componentName = p.Value.TryGetProperty("type", out var ct) ? Text(ct, "type") : null;
                references.Add(new PendingReference(component, node.Name, member, memberType, Text(path, "ref") ?? string.Empty, componentName));
                continue;
            }
            if (IsReferenceList(p.Value))
            {
                SetMember(component, member, BuildReferenceList(p.Value, memberType, p.Name, node.Name, references));
                continue;
            }
            if (IsRecordValue(p.Value))
            {
                SetMember(component, member, BuildRecordValue(p.Value, memberType, p.Name, node.Name, references));
                continue;
            }
            SetMember(component, member, Convert(p.Value, memberType, p.Name));
        }
    }

    internal static Type? FindType(string name)
    {
        if (s_types.TryGetValue(name, out var known))
        {
            return known;
        }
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
                if ((type.Name == name || type.FullName == name) && IsAddable(type))
                {
                    s_types[name] = type;
                    return type;
                }
            }
        }
        return null;
    }

    // A component a node can make: concrete, not generic, with a public parameterless constructor.
    static bool IsAddable(Type type) => typeof(Component).IsAssignableFrom(type) && !type.IsAbstract
        && !type.ContainsGenericParameters && type.GetConstructor(Type.EmptyTypes) is not null;

    /// <summary>The field or property of that name (letter case ignored) that the type marks for templates.</summary>
    static MemberInfo? FindMember(Type type, string name)
    {
        if (!s_members.TryGetValue(type, out var members))
        {
            members = TemplateMembers(type);
            s_members[type] = members;
        }
        return members.TryGetValue(name, out var member) ? member : null;
    }

    static Dictionary<string, MemberInfo> TemplateMembers(Type type)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;
        var members = new Dictionary<string, MemberInfo>(StringComparer.OrdinalIgnoreCase);
        // The most derived declaration of a name is the one a template sets.
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var property in t.GetProperties(flags))
            {
                if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0
                    && Attribute.IsDefined(property, typeof(TemplateFieldAttribute), inherit: true))
                {
                    members.TryAdd(property.Name, property);
                }
            }
            foreach (var field in t.GetFields(flags))
            {
                if (!field.IsInitOnly && !field.IsLiteral && field.IsDefined(typeof(TemplateFieldAttribute), inherit: false))
                {
                    members.TryAdd(field.Name, field);
                }
            }
        }
        return members;
    }

    static void SetMember(object target, MemberInfo member, object? value)
    {
        try
        {
            if (member is PropertyInfo p)
            {
                p.SetValue(target, value);
            }
            else
            {
                ((FieldInfo)member).SetValue(target, value);
            }
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            // A setter that refuses the value (out of its range) refuses the template.
            throw new FormatException($"Field '{member.Name}': {e.InnerException.Message}", e.InnerException);
        }
    }

    static float F(JsonElement e)
    {
        float value = e.GetSingle();
        return float.IsFinite(value) ? value : throw new FormatException($"{e.GetRawText()} is not a finite number");
    }

    internal static object? Convert(JsonElement e, Type type, string what)
    {
        try
        {
            if (type == typeof(string))
            {
                return e.ValueKind == JsonValueKind.Null ? null : e.GetString();
            }
            if (type == typeof(bool))
            {
                return e.GetBoolean();
            }
            if (type == typeof(int))
            {
                return e.GetInt32();
            }
            if (type == typeof(float))
            {
                return e.GetSingle();
            }
            if (type == typeof(double))
            {
                double value = e.GetDouble();
                return double.IsFinite(value) ? value : throw new FormatException($"{e.GetRawText()} is not a finite number");
            }
            if (type.IsEnum)
            {
                return EnumValue(e, type);
            }
            if (type == typeof(Vector2))
            {
                return new Vector2(F(e[0]), F(e[1]));
            }
            if (type == typeof(Vector3))
            {
                return new Vector3(F(e[0]), F(e[1]), e.GetArrayLength() > 2 ? F(e[2]) : 0f);
            }
            if (type == typeof(Vector4))
            {
                return new Vector4(F(e[0]), F(e[1]), F(e[2]), F(e[3]));
            }
            if (type == typeof(ColorF))
            {
                return e.ValueKind == JsonValueKind.String ? ParseHex(e.GetString()!) : new ColorF(F(e[0]), F(e[1]), F(e[2]), e.GetArrayLength() > 3 ? F(e[3]) : 1f);
            }
            if (type == typeof(string[]))
            {
                return e.EnumerateArray().Select(x => x.GetString() ?? string.Empty).ToArray();
            }
            if (type == typeof(int[]))
            {
                return e.EnumerateArray().Select(x => x.GetInt32()).ToArray();
            }
            if (type == typeof(List<string>))
            {
                return e.EnumerateArray().Select(x => x.GetString() ?? string.Empty).ToList();
            }
            if (typeof(EngineObject).IsAssignableFrom(type) && e.ValueKind == JsonValueKind.String)
            {
                return LoadAsset(type, e.GetString()!, what);
            }
            if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 0 && EmptyList(type) is { } empty)
            {
                return empty;
            }
        }
        catch (Exception ex) when (ex is InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentException or OverflowException)
        {
            throw new FormatException($"Field '{what}': {ex.Message}", ex);
        }
        throw new FormatException($"Field '{what}': values of type {type.Name} cannot be written in a template.");
    }

    // An empty JSON array fits any array or list field, whatever its elements would be.
    static object? EmptyList(Type type) => type.IsArray ? Array.CreateInstance(type.GetElementType()!, 0)
        : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? Activator.CreateInstance(type)
        : null;

    static EngineObject? LoadAsset(Type type, string path, string what)
    {
        if (path.Length == 0)
        {
            return null;
        }
        EngineObject? asset = type == typeof(Atlas) ? Resources.Load<Atlas>(path)
            : type == typeof(Texture) ? Resources.Load<Texture>(path)
            : type == typeof(TextAsset) ? Resources.Load<TextAsset>(path)
            : type == typeof(DynamicFont) ? (path == "Default" ? DynamicFont.Default : Resources.Load<DynamicFont>(path))
            : throw new FormatException($"assets of type {type.Name} cannot be named in a template");
        if (asset is null)
        {
            EngineLog.Warning($"View template field '{what}': resource '{path}' was not found");
        }
        return asset;
    }

    // Only the named values of an enumeration (any combination of them for flags), so a template
    // cannot hand a component a value that its switch statements do not know.
    static object EnumValue(JsonElement e, Type type)
    {
        var value = e.ValueKind == JsonValueKind.Number ? Enum.ToObject(type, e.GetInt32()) : Enum.Parse(type, e.GetString()!, ignoreCase: true);
        if (!type.IsDefined(typeof(FlagsAttribute), inherit: false) && !Enum.IsDefined(type, value))
        {
            throw new FormatException($"{e.GetRawText()} is not a {type.Name}");
        }
        return value;
    }

    static ColorF ParseHex(string s)
    {
        s = s.TrimStart('#');
        uint v = uint.Parse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        if (s.Length == 6)
        {
            v = (v << 8) | 0xFF;
        }
        else if (s.Length != 8)
        {
            throw new FormatException($"'{s}' is not #RRGGBB or #RRGGBBAA");
        }
        return new ColorF(((v >> 24) & 0xFF) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
    }

    // Owner is the component, or a record inside one (named after the component's node), or,
    // with an element index, the array or list that a list of references fills.
    sealed record PendingReference(object Owner, string OwnerName, MemberInfo Member, Type MemberType, string Path, string? ComponentName, int Element = -1)
    {
        public void Resolve(Node root)
        {
            var node = Path.Length == 0 ? root : root.FindPath(Path)
                ?? throw new FormatException($"Reference '{Path}' on {OwnerName} names no node of the template.");
            object? value;
            // A field that can hold any engine object takes the node itself unless a component type is named.
            if (MemberType == typeof(Node) || (ComponentName is null && !typeof(Component).IsAssignableFrom(MemberType)))
            {
                value = node;
            }
            else
            {
                var wanted = ComponentName is null ? MemberType : FindType(ComponentName) ?? throw new FormatException($"Unknown component type '{ComponentName}'.");
                value = node.GetComponent(wanted) ?? throw new FormatException($"Reference '{Path}': node {node.Name} has no {wanted.Name}.");
                if (!MemberType.IsInstanceOfType(value))
                {
                    throw new FormatException($"Reference '{Path}': a {wanted.Name} does not fit field {Member.Name}.");
                }
            }
            if (Element >= 0)
            {
                ((System.Collections.IList)Owner)[Element] = value;
                return;
            }
            SetMember(Owner, Member, value);
        }
    }
}
