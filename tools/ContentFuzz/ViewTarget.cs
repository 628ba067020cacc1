using System.Text;
using CsCheck;
using Platform.Engine;
using Platform.Widgets;

namespace ContentFuzz;

/// <summary>
/// The view-template reader: parses a mutated view, and instances what it accepts as the loaders
/// do (the copy's references are pointed at the copy). Nodes are main-thread state, so one input
/// runs at a time.
/// </summary>
public sealed class ViewTarget : IFuzzTarget
{
    readonly IReadOnlyList<byte[]> _seeds;

    public ViewTarget(IReadOnlyList<byte[]> seeds)
    {
        _seeds = seeds;
        Inputs = MutationGen.Of(seeds.Count, 1, 3).Select(x => Mutator.ApplyJson(_seeds[x.Seed], x.Mutations));
        _ = EngineHost.CreateHeadless();
        // Textures are decoded through raylib, which reports every image it loads.
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        WidgetResources.Register();
        // The app's own components (the loading view and others) are named by views too.
        _ = typeof(Host.App.LoadingView);
    }

    public string Name => "view";

    public int Threads => 1;

    public Gen<byte[]> Inputs { get; }

    public bool Run(byte[] input)
    {
        Node template;
        try
        {
            template = ViewTemplates.Parse(Encoding.UTF8.GetString(input), "Fuzz");
        }
        catch (FormatException)
        {
            return false;
        }
        try
        {
            var copy = Node.Instantiate(template);
            EngineObject.DestroyImmediate(copy);
        }
        finally
        {
            EngineObject.DestroyImmediate(template);
        }
        return true;
    }
}
