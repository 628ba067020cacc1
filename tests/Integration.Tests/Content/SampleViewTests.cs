using Host.App;
using Platform.Engine;
using Platform.Widgets;

namespace Integration.Tests.Content;

/// <summary>The sample's views set only what their components mark for templates, so every one of them still builds.</summary>
public sealed class SampleViewTests
{
    static string ViewsFolder => Path.Combine(ContentWorkspace.SampleFolder, "Resources", "UI");

    /// <summary>The built-in views, and the views that travel in bundles.</summary>
    public static TheoryData<string> Views() =>
        [.. Directory.GetFiles(ViewsFolder, "*.json", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".atlas.json", StringComparison.Ordinal))
            .Concat(Directory.GetFiles(Path.Combine(ContentWorkspace.SampleFolder, "Assets"), "*.view.json", SearchOption.AllDirectories))
            .Select(f => Path.GetRelativePath(ContentWorkspace.SampleFolder, f))
            .Order(StringComparer.Ordinal)];

    [Theory]
    [MemberData(nameof(Views))]
    public void A_sample_view_builds_with_every_field_it_sets(string view)
    {
        _ = EngineHost.CreateHeadless();
        // The loading view names the app's own component; make sure its assembly is loaded.
        _ = typeof(LoadingView);

        var template = ViewTemplates.Parse(File.ReadAllText(Path.Combine(ContentWorkspace.SampleFolder, view)), Path.GetFileNameWithoutExtension(view));

        Assert.True(template.IsAlive);
        EngineObject.DestroyImmediate(template);
    }

    [Fact]
    public void The_loading_view_template_points_its_percent_label_at_its_own_label()
    {
        _ = EngineHost.CreateHeadless();

        var template = ViewTemplates.Parse(File.ReadAllText(Path.Combine(ViewsFolder, "Reservation", "View", "Loading.json")), "Loading");

        Assert.Same(template.FindPath("ContentPanel/Percent")!.GetComponent<Label>(), template.GetComponent<LoadingView>()!.percentLabel);
        EngineObject.DestroyImmediate(template);
    }
}
