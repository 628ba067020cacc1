/*
 * Drives the sample machine's view from C# with no script involved: the view is parsed,
 * instantiated and activated, and its controller is taken from the node. Each reel is given a
 * strip and started, then given its three answer symbols once it has been turning. The order
 * matters, as a reel needs its strip before it spins. The end callback is counted while frames are
 * stepped.
 */
using Host.Games.Slots;
using Platform.Engine;
using Platform.Widgets;

namespace Host.Tests.Games.Slots;

/// <summary>The sample machine's view, read as the app reads it, spins and stops on a server's answer.</summary>
public sealed class SampleSlotsViewTests : IDisposable
{
    readonly bool _logWas = EngineLog.Enabled;
    readonly XorShift128 _randomWas = EngineRandom.State;
    readonly EngineHost _host = EngineHost.CreateHeadless();

    public void Dispose()
    {
        _host.Shutdown();
        EngineRandom.State = _randomWas;
        EngineLog.Enabled = _logWas;
    }

    [Fact]
    public void The_sample_machine_stops_its_five_reels_on_the_answer_and_ends_once()
    {
        var path = Path.Combine(AppContext.BaseDirectory, "content", "Assets", "UI", "Slots", "SlotMachine.view.json");
        if (!File.Exists(path))
        {
            // The packaged copy may be bundled; the source tree holds the same file.
            path = Path.Combine(RepositoryRoot.Path, "content", "sample", "Assets", "UI", "Slots", "SlotMachine.view.json");
        }
        var template = ViewTemplates.Parse(File.ReadAllText(path), "SlotMachine");
        var view = Node.Instantiate(template);
        view.SetActive(true);
        var machine = SlotsController.FromNode(view)!;
        Assert.Equal(5, machine.slotReels.Length);
        Assert.Equal(5, machine.SymbolPbjMap.Count);
        int ends = 0;
        void OnEnd() => ends++;
        machine.spinEndCallBack += OnEnd;
        string[] strip = ["A", "B", "C", "D", "E", "A", "C", "E", "B", "D", "A", "E"];
        string[][] answer = [["A", "B", "C"], ["D", "D", "D"], ["E", "A", "B"], ["C", "E", "A"], ["B", "C", "E"]];
        for (int c = 0; c < 5; c++)
        {
            // Each reel gets its own copy of the strip, so a change one reel might make to its
            // array cannot reach the others.
            machine.slotReels[c].InitData((string[])strip.Clone(), c);
            machine.StartReelSpin(machine.slotReels[c]);
        }
        // 45 frames of 1/30 s let the reels turn for 1.5 s before they are told to stop.
        _host.Step(1.0 / 30, 45);
        for (int c = 0; c < 5; c++)
        {
            machine.StopReelSpin(machine.slotReels[c], answer[c]);
        }
        // The limit of 200 frames, about 6.7 s, ends the wait if no callback comes, and the count
        // below then fails at 0.
        for (int i = 0; i < 200 && ends == 0; i++)
        {
            _host.Step(1.0 / 30);
        }

        Assert.Equal(1, ends);
        for (int c = 0; c < 5; c++)
        {
            Assert.Equal(answer[c], SlotMachineFixture.Names(machine.slotReels[c])[..3]);
            // The cell's sprite must be the component on its own node; a reference still pointing
            // into the template would draw on the wrong object.
            Assert.Same(machine.slotReels[c].slotsCells[0].GetComponent<Sprite>(), machine.slotReels[c].slotsCells[0].sprite);
        }
        machine.spinEndCallBack -= OnEnd;
        EngineObject.Destroy(view);
        EngineObject.Destroy(template);
    }
}
