using Host.Content;
using Host.Tests.App;
using Host.UI;
using Parcelio;
using Platform.Engine;
using Platform.Rendering;
using Platform.Widgets;

namespace Host.Tests.UI.Periphery;

/// <summary>The sample's periphery scenes, loaded from the app's own packaged content by their asset paths as the sample's script loads them.</summary>
public sealed class SamplePeripheryViewTests : IDisposable
{
    const string Folder = "Assets/UI/Periphery/";

    readonly bool _logWas = EngineLog.Enabled;
    readonly TempAppFolders _folders = new();
    readonly EngineHost _host;
    readonly LogCapture _log;

    public SamplePeripheryViewTests()
    {
        Versions.Reset();
        VessaBlurEffect1.ResetStatics();
        EngineLog.Enabled = true;
        _host = EngineHost.CreateHeadless(new ManualClock());
        _log = EngineLog.Capture();
        EffectShaders.Register();
        Folders.Configure(_folders.Data, _folders.Cache, Path.Combine(AppContext.BaseDirectory, "content"));
        IMO.OnRelease();
        var start = Versions.InitializeAsync();
        for (int i = 0; i < 200 && !start.isDone; i++)
        {
            _host.Step(0.02);
            SpinWait.SpinUntil(() => start.isDone, 5);
        }
        Assert.Equal(OperationStatus.Success, start.status);
    }

    public void Dispose()
    {
        VessaBlurEffect1.ResetStatics();
        IMO.OnRelease();
        _log.Dispose();
        _host.Shutdown();
        Versions.Reset();
        _folders.Dispose();
        EngineLog.Enabled = _logWas;
    }

    [Fact]
    public void The_four_periphery_views_load_with_their_components()
    {
        var list = VersionManager.LoadAndInstance(Folder + "LargeListView.view.json", "LargeListView");
        var carousel = VersionManager.LoadAndInstance(Folder + "CarouselView.view.json", "CarouselView");
        var guide = VersionManager.LoadAndInstance(Folder + "GuideView.view.json", "GuideView");
        var dialog = VersionManager.LoadAndInstance(Folder + "BlurDialogView.view.json", "BlurDialogView");
        _host.Step(0.02);

        // The list's rows are cloned by the script from two hidden templates.
        var content = list.FindPath("List/Content")!;
        Assert.NotNull(list.FindPath("List")!.GetComponent<UIScrollViewForLargeList>());
        Assert.Equal((ScrollMovement.Vertical, 100f), (list.FindPath("List")!.GetComponent<ScrollView>()!.movement, content.GetComponent<UIGridForLargeList>()!.cellHeight));
        Assert.False(list.FindPath("RowA")!.ActiveSelf);
        Assert.False(list.FindPath("RowB")!.ActiveSelf);

        var cards = carousel.FindPath("Carousel/Cards")!;
        var curve = cards.GetComponent<GridCurve>()!;
        Assert.Equal(15, cards.ChildCount);
        Assert.Equal((80f, 1.2f), (curve.posValue, curve.scaleCurve.Evaluate(0.5f)));

        Assert.NotNull(guide.FindPath("Guide")!.GetComponent<GuideMask>());
        Assert.Same(EffectShaders.GuideMask, guide.FindPath("Guide/Mask")!.GetComponent<TextureWidget>()!.shader);
        Assert.NotNull(guide.FindPath("Button")!.GetComponent<Sprite>());

        var blur = dialog.FindPath("BlurCamera")!.GetComponent<VessaBlurEffect1>()!;
        Assert.Same(EffectShaders.Blur, blur.blurShader);
        Assert.Same(blur, VessaBlurEffect1.instance);
        Assert.True(dialog.FindPath("BlurCamera")!.GetComponent<Camera>()!.depth is > 1 and < 2, "the blur camera draws after the lobby's and before the dialog's");
        Assert.All(new[] { dialog, dialog.FindPath("Window")! }, n => Assert.Equal(LayerMask.NameToLayer("Effect"), n.Layer));

        // A field a template names but cannot fill is only a warning; here it is a fault too.
        var faults = _log.Entries
            .Where(e => e.Type is LogType.Error or LogType.Exception || (e.Type == LogType.Warning && e.Condition.StartsWith("View template", StringComparison.Ordinal)))
            .Select(e => e.Condition).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        foreach (var view in new[] { list, carousel, guide, dialog })
        {
            EngineObject.Destroy(view);
        }
    }
}
