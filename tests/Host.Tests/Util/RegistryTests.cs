/*
 * Checks two process-wide registries: the lazily made singleton and the list of nodes kept across
 * scene loads. The singleton test races two threads, while the others add nodes to the shared
 * list, step the runner and ask which nodes are still alive. Because that list is static, the
 * constructor empties it before each test.
 */
using Engine;
using Host.Util;

namespace Host.Tests.Util;

public class RegistryTests
{
    readonly HeadlessRunner runner = new();

    public RegistryTests() => DonotDestroyManager.list.Clear();

    sealed class Counted : Singleton<Counted>
    {
        public static int made;
        public Counted()
        {
            Interlocked.Increment(ref made);
            // Widens the gap in which a second thread could also start constructing, so missing
            // synchronisation would show as made = 2.
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void Two_threads_asking_at_once_get_the_same_single_instance()
    {
        // Releases both threads together, so neither finishes before the other asks.
        using var start = new Barrier(2);
        Counted? a = null, b = null;
        var t1 = new Thread(() => { start.SignalAndWait(); a = Counted.ins; });
        var t2 = new Thread(() => { start.SignalAndWait(); b = Counted.ins; });
        t1.Start(); t2.Start(); t1.Join(); t2.Join();
        Assert.Same(a, b);
        Assert.Equal(1, Counted.made);
    }

    [Fact]
    public void Kept_nodes_survive_scene_loads_until_removed()
    {
        SceneControl.RegisterScene("s", () => { });
        var go = new SceneNode("keep");
        DonotDestroyManager.Add(go);
        // Adding the same node twice must leave one entry.
        DonotDestroyManager.Add(go);
        Assert.Single(DonotDestroyManager.list);

        SceneControl.LoadScene("s");
        runner.Step();
        Assert.True(EngineObject.IsAlive(go));

        var stranger = new SceneNode("stranger");
        // Removing a node that was not added must leave it alive, whereas removing a kept one
        // destroys it.
        DonotDestroyManager.Remove(stranger);
        runner.Step();
        Assert.True(EngineObject.IsAlive(stranger));

        DonotDestroyManager.Remove(go);
        runner.Step();
        Assert.False(EngineObject.IsAlive(go));
    }

    [Fact]
    public void Clear_destroys_every_kept_node_and_log_lists_them()
    {
        var lines = new List<string>();
        Application.logMessageReceived += (m, _, _) => lines.Add(m);
        // Clearing an empty list must log nothing, since lines is compared whole below.
        DonotDestroyManager.Clear();
        var a = new SceneNode("a");
        var b = new SceneNode("b");
        DonotDestroyManager.Add(a);
        DonotDestroyManager.Add(b);
        DonotDestroyManager.Log();
        Assert.Equal(new[] { "count:2", "a", "b" }, lines);

        DonotDestroyManager.Clear();
        runner.Step();
        Assert.False(EngineObject.IsAlive(a));
        Assert.False(EngineObject.IsAlive(b));
        Assert.Empty(DonotDestroyManager.list);
    }
}
