using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

public sealed class ViewTemplateTests
{
    const string View = """
        {
          "name": "Dialog", "layer": "UI",
          "components": [
            { "component": "Panel", "depth": 4 },
            { "component": "ReferenceHolder", "count": 3, "title": { "ref": "Body/Title" }, "target": { "ref": "Body" } }
          ],
          "children": [
            { "name": "Body", "position": [10, 20, 0],
              "children": [
                { "name": "Title", "components": [ { "component": "Label", "text": "Hello", "fontSize": 30, "color": "#FF000080", "pivot": "TopLeft" } ] }
              ] }
          ]
        }
        """;

    [Fact]
    public void A_template_builds_nodes_components_and_fields_and_stays_inactive()
    {
        _ = EngineHost.CreateHeadless();
        var template = ViewTemplates.Parse(View, "fallback");

        Assert.Equal("Dialog", template.Name);
        Assert.False(template.ActiveInHierarchy);
        Assert.Equal(4, template.GetComponent<Panel>()!.depth);
        var title = template.FindPath("Body/Title")!.GetComponent<Label>()!;
        Assert.Equal("Hello", title.text);
        Assert.Equal(Pivot.TopLeft, title.pivot);
        Assert.Equal(new ColorF(1, 0, 0, 128 / 255f), title.color);
        Assert.Equal(5, title.Node.Layer);
        Assert.Same(title, template.GetComponent<ReferenceHolder>()!.title);
    }

    [Fact]
    public void Instancing_points_the_copy_references_at_the_copy()
    {
        _ = EngineHost.CreateHeadless();
        var template = ViewTemplates.Parse(View, "fallback");

        var copy = Node.Instantiate(template);

        var holder = copy.GetComponent<ReferenceHolder>()!;
        Assert.True(copy.ActiveInHierarchy);
        Assert.Same(copy.FindPath("Body/Title")!.GetComponent<Label>(), holder.title);
        Assert.Same(copy.FindChild("Body"), holder.target);
        Assert.Equal(3, holder.count);
        Assert.NotSame(template.GetComponent<ReferenceHolder>()!.title, holder.title);
    }

    [Theory]
    [InlineData("""{ "components": [ { "component": "NoSuchThing" } ] }""", "Unknown component type")]
    [InlineData("""{ "components": [ { "component": "Label", "nope": 1 } ] }""", "has no field 'nope'")]
    [InlineData("""{ "components": [ { "component": "ReferenceHolder", "target": { "ref": "Missing" } } ] }""", "names no node")]
    [InlineData("""[1, 2]""", "not a node object")]
    [InlineData("""{ "name": 5 }""", "'name' is a number")]
    [InlineData("""{ "active": "yes" }""", "'active'")]
    [InlineData("""{ "layer": -4 }""", "not a layer number")]
    [InlineData("""{ "layer": 32 }""", "not a layer number")]
    [InlineData("""{ "layer": 1.5 }""", "not a layer number")]
    [InlineData("""{ "layer": [5] }""", "'layer' is an array")]
    [InlineData("""{ "components": [2] }""", "is a number, not an object")]
    [InlineData("""{ "components": { "component": "Label" } }""", "'components' of node Bad is an object")]
    [InlineData("""{ "children": [ "Title" ] }""", "is a text, not a node object")]
    [InlineData("""{ "components": [ { "component": 5 } ] }""", "'component' is a number")]
    [InlineData("""{ "components": [ { "component": "Label", "text": 5 } ] }""", "Field 'text'")]
    [InlineData("""{ "components": [ { "component": "Label", "color": "#123456789" } ] }""", "Field 'color'")]
    [InlineData("""{ "components": [ { "component": "Label", "effectDistance": [1e39, 0] } ] }""", "not a finite number")]
    [InlineData("""{ "components": [ { "component": "Label", "pivot": 99 } ] }""", "not a Pivot")]
    [InlineData("""{ "components": [ { "component": "Label", "pivot": "99" } ] }""", "not a Pivot")]
    [InlineData("""{ "components": [ { "component": "ReferenceHolder", "count": { "ref": "" } } ] }""", "not a node or a component")]
    [InlineData("""{ "components": [ { "component": "ReferenceHolder", "target": { "ref": 5 } } ] }""", "'ref' is a number")]
    public void A_malformed_template_is_refused_with_the_reason(string json, string reason)
    {
        _ = EngineHost.CreateHeadless();
        var e = Assert.Throws<FormatException>(() => ViewTemplates.Parse(json, "Bad"));
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("Label", "_text")]
    [InlineData("Label", "_depth")]
    [InlineData("Label", "fillGeometry")]
    [InlineData("Label", "printedSize")]
    [InlineData("Panel", "_alpha")]
    [InlineData("ReferenceHolder", "secret")]
    public void A_template_sets_only_what_the_component_marks_for_templates(string component, string field)
    {
        _ = EngineHost.CreateHeadless();
        var json = $$"""{ "components": [ { "component": "{{component}}", "{{field}}": 1 } ] }""";

        var e = Assert.Throws<FormatException>(() => ViewTemplates.Parse(json, "Bad"));
        Assert.Contains($"has no field '{field}'", e.Message);
    }

    static string Nested(int levels)
    {
        var json = new System.Text.StringBuilder();
        for (int i = 1; i < levels; i++)
        {
            json.Append($$"""{ "name": "N{{i}}", "children": [""");
        }
        json.Append($$"""{ "name": "N{{levels}}", "components": [ { "component": "Label", "pivot": "TopLeft", "effectDistance": [1, 1] } ] }""");
        for (int i = 1; i < levels; i++)
        {
            json.Append("] }");
        }
        return json.ToString();
    }

    [Fact]
    public void A_template_may_nest_nodes_as_deep_as_the_limit_and_no_deeper()
    {
        _ = EngineHost.CreateHeadless();

        var deepest = ViewTemplates.Parse(Nested(ViewTemplates.MaxDepth), "Deep");
        var path = string.Join("/", Enumerable.Range(2, ViewTemplates.MaxDepth - 1).Select(i => "N" + i));
        Assert.NotNull(deepest.FindPath(path)!.GetComponent<Label>());

        var e = Assert.Throws<FormatException>(() => ViewTemplates.Parse(Nested(ViewTemplates.MaxDepth + 1), "Deep"));
        Assert.Contains($"deeper than {ViewTemplates.MaxDepth}", e.Message);
    }

    [Fact]
    public void A_template_nested_thousands_deep_is_refused_not_a_stack_overflow()
    {
        _ = EngineHost.CreateHeadless();

        Assert.Throws<FormatException>(() => ViewTemplates.Parse(Nested(100_000), "Deep"));
    }

    public static TheoryData<string> KeptInputs() =>
        [.. Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Widgets", "Cases"), "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    /// <summary>Templates that once crashed the reader with another error than its own.</summary>
    [Theory]
    [MemberData(nameof(KeptInputs))]
    public void A_kept_crashing_template_is_refused_with_the_format_error(string file)
    {
        _ = EngineHost.CreateHeadless();
        var text = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Widgets", "Cases", file));

        Assert.Throws<FormatException>(() => ViewTemplates.Parse(text, "Kept"));
    }

    static string Chain(int levels)
    {
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < levels; i++)
        {
            text.Append("{ \"name\": \"n").Append(i).Append("\", \"children\": [");
        }
        text.Append("{ \"name\": \"leaf\" }");
        for (int i = 0; i < levels; i++)
        {
            text.Append("] }");
        }
        return text.ToString();
    }

    [Fact]
    public void Views_nest_over_a_hundred_nodes_deep_and_deeper_text_is_refused_with_the_limit()
    {
        _ = EngineHost.CreateHeadless();

        var deep = ViewTemplates.Parse(Chain(120), "Deep");
        var node = deep;
        int depth = 0;
        while (node.ChildCount > 0)
        {
            node = node.GetChild(0);
            depth++;
        }
        Assert.Equal(("leaf", 120), (node.Name, depth));

        var e = Assert.Throws<FormatException>(() => ViewTemplates.Parse(Chain(200), "TooDeep"));
        Assert.Contains($"View template TooDeep: objects and arrays nest deeper than {ViewTemplates.MaxNesting} levels", e.Message);
        var broken = Assert.Throws<FormatException>(() => ViewTemplates.Parse("{ \"name\": ", "Broken"));
        Assert.DoesNotContain("nest deeper", broken.Message);
    }
}
