using System.Collections;
using Host.App;
using Norvale;
using Platform.Engine;

namespace Host.Tests.App;

public sealed class SceneSingletonTests
{
    public sealed class Solo : SceneSingleton<Solo>
    {
        public static int Initialized;

        public override void Initialize() => Initialized++;
    }

    [Fact]
    public void Instance_creates_one_node_named_after_the_type_and_initialises_once()
    {
        EngineHost.CreateHeadless();
        Solo.Initialized = 0;
        Assert.False(Solo.IsValid);
        var first = Solo.Instance;
        var second = Solo.Instance;
        Assert.Same(first, second);
        Assert.Equal(1, Solo.Initialized);
        Assert.Equal(typeof(Solo).FullName, first.Node.Name);
        Assert.True(first.Node.KeepAcrossLoads);
        Assert.Single(Objects.FindAllActive<Solo>());
    }

    [Fact]
    public void Destroying_the_registered_node_clears_it_and_the_next_instance_is_new()
    {
        EngineHost.CreateHeadless();
        var first = Solo.Instance;
        var node = first.Node;
        EngineObject.Destroy(node);
        Assert.False(Solo.IsValid);
        var second = Solo.Instance;
        Assert.NotSame(first, second);
        Assert.NotSame(node, second.Node);
    }

    [Fact]
    public void A_second_scene_with_its_own_instance_loses_its_node_and_the_first_stays()
    {
        var host = EngineHost.CreateHeadless();
        Node? secondNode = null;
        SceneManager.Register("A", _ => new Node("a-holder").AddComponent<Solo>());
        SceneManager.Register("B", _ => secondNode = new Node("b-holder").AddComponent<Solo>().Node);
        SceneManager.LoadScene("A");
        SceneManager.LoadScene("B", additive: true);
        host.Step(0.01);
        Assert.Equal("a-holder", Solo.Instance.Node.Name);
        Assert.False(secondNode!.IsAlive);
        Assert.Single(Objects.FindAllActive<Solo>());
    }

    [Fact]
    public void A_destroyed_duplicate_leaves_the_registration_alone_and_quit_clears_it()
    {
        var host = EngineHost.CreateHeadless();
        var registered = Solo.Instance;
        new Node("dup").AddComponent<Solo>();
        Assert.Same(registered, Solo.Instance);
        host.Shutdown();
        Assert.False(Solo.IsValid);
    }

    [Fact]
    public void Routine_manager_runs_waits_and_stop_all_ends_them_without_a_further_step()
    {
        var host = EngineHost.CreateHeadless();
        var steps = new List<double>();
        IEnumerator ThreeSeconds()
        {
            for (int i = 0; i < 3; i++)
            {
                steps.Add(Time.TimeSinceStart);
                yield return new WaitForSeconds(1);
            }
            steps.Add(Time.TimeSinceStart);
        }
        var done = RoutineManager.AddRoutine(ThreeSeconds());
        Assert.Single(steps);
        host.Step(0.1, 30);
        Assert.True(done.IsDone);
        Assert.Equal(4, steps.Count);
        Assert.Equal(3.0, steps[^1], 6);

        steps.Clear();
        var stopped = RoutineManager.AddRoutine(ThreeSeconds());
        host.Step(0.5, 3);
        RoutineManager.StopAllRoutine();
        host.Step(0.5, 10);
        Assert.True(stopped.IsDone);
        Assert.Equal(2, steps.Count);
    }

    [Fact]
    public void Delay_active_hides_the_node_after_its_delay_in_scaled_time()
    {
        var host = EngineHost.CreateHeadless();
        var node = new Node("banner");
        var d = node.AddComponent<DelayActive>();
        d.delayTime = 2;
        Time.TimeScale = 2;
        host.Step(0.5); // the start hook runs and the delay begins
        host.Step(0.45, 2); // 1.8 scaled seconds
        Assert.True(node.ActiveSelf);
        host.Step(0.1); // 2.0
        Assert.False(node.ActiveSelf);
    }

    [Fact]
    public void Delay_active_is_cancelled_by_deactivating_the_node_first()
    {
        var host = EngineHost.CreateHeadless();
        var node = new Node("banner");
        node.AddComponent<DelayActive>().delayTime = 2;
        host.Step(0.1);
        node.SetActive(false);
        host.Step(3);
        node.SetActive(true);
        host.Step(3);
        Assert.True(node.ActiveSelf);
    }
}
