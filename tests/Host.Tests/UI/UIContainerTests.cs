using Host.UI;
using Platform.Engine;
using Platform.Scripting;
using Platform.Widgets;
using Mold = Host.UI.ContainerItemBase.Mold;

namespace Host.Tests.UI;

/// <summary>Named-item containers filling script tables through the real VM and the generated bindings.</summary>
public sealed class UIContainerTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();
    readonly LuaState _lua;

    public UIContainerTests()
    {
        _ = typeof(UIContainer);
        _lua = new LuaState(new LuaStateOptions { RegisterAllClasses = true });
    }

    public void Dispose()
    {
        _lua.Dispose();
        _host.Shutdown();
    }

    static ContainerItem Plain(string name, EngineObject? value) => new(Mold.Node) { name = name, type = value };

    static ContainerItem2 Plain2(string name, EngineObject? value) => new(Mold.Node) { name = name, type = value };

    static ContainerItem Group(Mold mold, string name, params ContainerItem2?[] children)
    {
        var item = new ContainerItem(mold) { name = name };
        item.client.AddRange(children);
        return item;
    }

    Node View(params ContainerItem?[] items)
    {
        var view = new Node("view");
        view.AddComponent<UIContainer>().items.AddRange(items);
        _lua.SetGlobal("view", view);
        return view;
    }

    object?[] Run(string lua) => _lua.DoString(lua);

    [Fact]
    public void Plain_items_go_in_by_name_and_a_table_group_as_a_sub_table()
    {
        var ok = new Node("ok");
        var a = new Node("a");
        var b = new Node("b").AddComponent<InvisibleWidget>();
        View(Plain("ok", ok), Group(Mold.Table, "items", Plain2("a", a), Plain2("b", b), Plain2("  ", a)));
        _lua.SetGlobal("widget", b);

        var results = Run("""
            local t = { node = view }
            UIContainer.FillProperty(t)
            local n = 0
            for _ in pairs(t.items) do n = n + 1 end
            return t.ok.Name, t.items.a.Name, t.items.b == widget, n
            """);

        Assert.Equal(["ok", "a", true, 2.0], results);
    }

    [Fact]
    public void An_array_group_stores_by_position_and_a_group_inside_it_by_name_taking_its_position()
    {
        var x = new Node("x");
        var y = new Node("y");
        var inner = new ContainerItem2(Mold.Table) { name = "sub" };
        inner.client.Add(Plain2("z", x));
        View(Group(Mold.Array, "cells", Plain2("ignored", x), inner, Plain2("", y)));

        var results = Run("""
            local t = {}
            UIContainer.FillProperty(view, t)
            local c = t.cells
            return c[1].Name, c[2], c.sub.z.Name, c[3].Name
            """);

        Assert.Equal(new object?[] { "x", null, "x", "y" }, results);
    }

    [Theory]
    [InlineData("node = other_component")]
    [InlineData("node = 5")]
    [InlineData("")]
    public void A_table_without_a_node_under_node_is_an_error_and_stays_as_it_was(string field)
    {
        View(Plain("ok", new Node("ok")));
        _lua.SetGlobal("other_component", new Node("c").AddComponent<InvisibleWidget>());

        var results = Run($$"""
            local t = { {{field}} }
            local before = t.node
            local ok, err = pcall(UIContainer.FillProperty, t)
            return ok, tostring(err), t.ok == nil, t.node == before
            """);

        Assert.Equal(false, results[0]);
        Assert.Contains("needs a node", (string)results[1]!);
        Assert.Equal(true, results[2]);
        Assert.Equal(true, results[3]);
    }

    [Fact]
    public void A_second_fill_replaces_each_group_table_and_overwrites_plain_keys_and_a_node_without_container_fills_nothing()
    {
        View(Plain("ok", new Node("first")), Group(Mold.Table, "items", Plain2("a", new Node("a"))));

        var results = Run("""
            local t = {}
            UIContainer.FillProperty(view, t)
            local firstItems = t.items
            firstItems.extra = 1
            t.ok = "overwritten?"
            UIInterface.UIContainer_FillProperty(view, t)
            local bare = {}
            UIInterface.UIContainer_FillProperty(Node.New("bare"), bare)
            return t.items ~= firstItems, t.items.extra, t.ok.Name, next(bare), UIInterface.New() ~= nil
            """);

        Assert.Equal(new object?[] { true, null, "first", null, true }, results);
    }

    [Fact]
    public void A_view_template_s_container_points_at_the_copy_s_nodes_and_components_after_instancing()
    {
        var template = ViewTemplates.Parse("""
            { "name": "Dialog", "components": [
                { "component": "UIContainer", "items": [
                  { "name": "title", "mold": "Node", "type": { "ref": "Title", "type": "InvisibleWidget" }, "node": { "ref": "Title" } },
                  { "name": "buttons", "mold": "Array", "client": [
                    { "name": "ok", "type": { "ref": "Buttons/Ok" }, "node": { "ref": "Buttons/Ok" } },
                    { "name": "extra", "mold": "Table", "client": [ { "record": "ContainerItem2", "name": "deep", "type": { "ref": "" } } ] },
                    { "name": "no", "type": { "ref": "Buttons/No" } } ] } ] } ],
              "children": [
                { "name": "Title", "components": [ { "component": "InvisibleWidget" } ] },
                { "name": "Buttons", "children": [ { "name": "Ok" }, { "name": "No" } ] } ] }
            """, "Dialog");
        var copy = Node.Instantiate(template);
        _lua.SetGlobal("view", copy);

        var results = Run("""
            local t = { node = view }
            UIContainer.FillProperty(t)
            return t.title.Node == view:FindChild("Title"), t.buttons[1] == view:FindPath("Buttons/Ok"),
                   t.buttons[3] == view:FindPath("Buttons/No"), t.buttons.extra.deep == view
            """);

        Assert.Equal([true, true, true, true], results);
        var container = copy.GetComponent<UIContainer>()!;
        Assert.Same(copy.FindChild("Title"), container.TryGetNodeByName("itl"));
        Assert.Null(container.TryGetNodeByName("deep"));
        Assert.Same(copy.FindPath("Buttons/Ok"), container.TryGetNodeByName("ok"));
        Assert.NotSame(template.GetComponent<UIContainer>()!.items[0], container.items[0]);
    }

    [Fact]
    public void A_top_level_item_keeps_only_second_level_children_when_its_list_is_set()
    {
        var item = new ContainerItem(Mold.Table);
        var keep = new ContainerItem2(Mold.Node);
        item.Client = [keep, new ContainerItem(Mold.Node), null];

        Assert.Equal(new ContainerItem2?[] { keep, null, null }, item.client);
        var copy = item.Client;
        copy.Clear();
        Assert.Equal(3, item.client.Count);
        Assert.True(keep._isShowName);
        Assert.Equal(string.Empty, keep.name);
    }
}
