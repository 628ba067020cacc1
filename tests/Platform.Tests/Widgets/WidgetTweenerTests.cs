using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Platform.Tests.Widgets;

/// <summary>Widget tweeners on a headless tree, driven frame by frame.</summary>
public sealed class WidgetTweenerTests
{
    readonly WidgetFixture _f = new();

    Node Node(string name = "node") => WidgetFixture.Child(name, _f.Root);

    [Fact]
    public void A_begun_tweener_waits_out_its_delay_plays_once_then_disables_itself_and_calls_its_finished_list()
    {
        var node = Node();
        var tweener = Tweener.Begin<TweenPosition>(node, 1f);
        tweener.delay = 0.5f;
        tweener.Restart(1f);
        tweener.from = Vector3.Zero;
        tweener.to = new Vector3(10, 0, 0);
        int finished = 0;
        tweener.onFinished.Add(() => finished++);

        // Step: the delay passes over the first two frames.
        _f.Host.Step(0.25);
        _f.Host.Step(0.25);
        Assert.Equal(Vector3.Zero, node.LocalPosition);
        // Step: half the duration after the delay.
        _f.Host.Step(0.5);
        Assert.Equal(5f, node.LocalPosition.X, 3);
        // Step: the end.
        _f.Host.Step(0.5);
        Assert.Equal(new Vector3(10, 0, 0), node.LocalPosition);
        Assert.False(tweener.Enabled);
        Assert.Equal(1, finished);
        _f.Host.Step(0.5);
        Assert.Equal(1, finished);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void Beginning_with_no_length_puts_the_end_value_at_once_and_leaves_the_tweener_disabled(float seconds)
    {
        var node = Node();
        node.AddComponent<TweenScale>().to = new Vector3(3, 3, 1);

        var tweener = Tweener.Begin<TweenScale>(node, seconds);

        Assert.Equal(new Vector3(3, 3, 1), node.LocalScale);
        Assert.False(tweener.Enabled);
        _f.Host.Step(1.0);
        Assert.Equal(new Vector3(3, 3, 1), node.LocalScale);
    }

    [Fact]
    public void Beginning_again_drops_the_finish_callbacks_and_keeps_the_delay_and_curve()
    {
        var node = Node();
        var tweener = Tweener.Begin<TweenAlpha>(node, 1f);
        var curve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        tweener.animationCurve = curve;
        tweener.delay = 0.25f;
        int calls = 0;
        tweener.onFinished.Add(() => calls++);

        var again = Tweener.Begin<TweenAlpha>(node, 2f);

        Assert.Same(tweener, again);
        Assert.Equal(0, tweener.onFinished.Count);
        Assert.Same(curve, tweener.animationCurve);
        Assert.Equal(0.25f, tweener.delay);
        Assert.Equal(TweenStyle.Once, tweener.style);
        Assert.Equal(0f, tweener.tweenFactor);
        _f.Host.Step(3.0);
        Assert.Equal(0, calls);
    }

    [Fact]
    public void Ping_pong_runs_back_and_forth_and_loop_starts_over()
    {
        var a = Node("a").AddComponent<TweenWidth>();
        a.Node.AddComponent<InvisibleWidget>();
        a.from = 100;
        a.to = 200;
        a.style = TweenStyle.PingPong;
        var b = Node("b").AddComponent<TweenHeight>();
        b.Node.AddComponent<InvisibleWidget>();
        b.from = 100;
        b.to = 200;
        b.style = TweenStyle.Loop;

        _f.Host.Step(0);
        _f.Host.Step(1.25);

        Assert.Equal(175, a.value);
        Assert.Equal(-1, a.direction);
        Assert.Equal(125, b.value);
        Assert.True(a.Enabled && b.Enabled);
    }

    [Fact]
    public void Fill_colour_and_alpha_tweeners_reach_the_widget_on_their_node()
    {
        var sprite = _f.AddSprite(_f.Root, "a", 0);
        sprite.type = SpriteType.Filled;
        var fill = sprite.Node.AddComponent<TweenFill>();
        fill.from = 1f;
        fill.to = 0f;
        var colour = sprite.Node.AddComponent<TweenColor>();
        colour.from = ColorF.White;
        colour.to = new ColorF(0f, 0f, 1f, 1f);
        var texture = Node("texture").AddComponent<TextureWidget>();
        var textureFill = texture.Node.AddComponent<TweenFill>();
        textureFill.to = 0.5f;

        _f.Host.Step(0);
        _f.Host.Step(0.5);

        Assert.Equal(0.5f, sprite.fillAmount, 2);
        Assert.Equal(0.5f, sprite.color.r, 2);
        Assert.Equal(1f, sprite.color.b, 2);
        Assert.Equal(0.75f, texture.fillAmount, 2);
    }

    [Fact]
    public void A_tweener_in_a_view_template_takes_its_curve_and_copies_carry_their_own()
    {
        var template = ViewTemplates.Parse("""
            { "name": "Pulse", "components": [
              { "component": "TweenScale", "from": [1, 1, 1], "to": [2, 2, 1], "duration": 0.5, "style": "PingPong",
                "animationCurve": { "keys": [ { "time": 0, "value": 0 }, { "time": 1, "value": 1 } ], "postWrapMode": "Loop" } } ] }
            """, "Pulse");

        var copy = Platform.Engine.Node.Instantiate(template);
        var original = template.GetComponent<TweenScale>()!;
        var copied = copy.GetComponent<TweenScale>()!;

        Assert.Equal(2, copied.animationCurve.length);
        Assert.Equal(WrapMode.Loop, copied.animationCurve.postWrapMode);
        Assert.NotSame(original.animationCurve, copied.animationCurve);
        Assert.NotSame(original.onFinished, copied.onFinished);
        Assert.Equal(0.5f, copied.duration);
        Assert.Equal(TweenStyle.PingPong, copied.style);
    }
}
