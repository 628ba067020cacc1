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
    public void A_malformed_template_is_refused_with_the_reason(string json, string reason)
    {
        _ = EngineHost.CreateHeadless();
        var e = Assert.Throws<FormatException>(() => ViewTemplates.Parse(json, "Bad"));
        Assert.Contains(reason, e.Message);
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
