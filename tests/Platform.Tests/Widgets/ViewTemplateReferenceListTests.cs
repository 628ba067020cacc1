using Platform.Engine;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

/// <summary>Arrays and lists of references in templates, pointed at the copy by instancing.</summary>
public sealed class ViewTemplateReferenceListTests
{
    const string View = """
        {
          "name": "Rig",
          "components": [ { "component": "ReferenceListHolder",
            "nodes": [ { "ref": "A" }, { "ref": "B/C" }, { "ref": "" } ],
            "labels": [ { "ref": "B/C", "type": "Label" }, { "ref": "A" } ],
            "numbers": [3, 4] } ],
          "children": [
            { "name": "A", "components": [ { "component": "Label", "text": "a" } ] },
            { "name": "B", "children": [ { "name": "C", "components": [ { "component": "Label", "text": "c" } ] } ] }
          ]
        }
        """;

    [Fact]
    public void A_list_of_references_fills_an_array_or_list_in_order_and_the_copy_points_at_its_own_nodes()
    {
        _ = EngineHost.CreateHeadless();
        var template = ViewTemplates.Parse(View, "fallback");

        var copy = Node.Instantiate(template);

        var holder = copy.GetComponent<ReferenceListHolder>()!;
        Assert.Equal(new[] { copy.FindChild("A"), copy.FindPath("B/C"), copy }, holder.nodes);
        Assert.Equal(new[] { "c", "a" }, holder.labels.Select(l => l.text));
        Assert.Same(copy.FindChild("A")!.GetComponent<Label>(), holder.labels[1]);
        Assert.Equal(new[] { 3, 4 }, holder.numbers);
        Assert.Same(template.FindChild("A"), template.GetComponent<ReferenceListHolder>()!.nodes[0]);
    }

    [Theory]
    [InlineData("""{ "components": [ { "component": "ReferenceListHolder", "nodes": [ { "ref": "Missing" } ] } ] }""", "names no node")]
    [InlineData("""{ "components": [ { "component": "ReferenceListHolder", "numbers": [ { "ref": "" } ] } ] }""", "list of references needs")]
    [InlineData("""{ "components": [ { "component": "ReferenceListHolder", "labels": [ { "ref": "" } ] } ] }""", "has no Label")]
    public void A_list_that_names_no_node_or_does_not_fit_its_field_refuses_the_template(string json, string message)
    {
        _ = EngineHost.CreateHeadless();

        var e = Assert.Throws<FormatException>(() => ViewTemplates.Parse(json, "Bad"));

        Assert.Contains(message, e.Message);
    }
}
