/*
 * Checks two components that watch a position from frame to frame. MapViewportChecker tells its
 * listener when the camera has moved far enough, and RangeLoader tells each entry's callback when
 * the watched transform enters or leaves its rectangle. The tests move a node, step the runner and
 * compare what the callbacks wrote to calls. For RangeLoader the order of calls matters as well,
 * since callbacks may change its lists while they are being walked.
 */
using Engine;
using Host.Map;

namespace Host.Tests.Map;

public class ViewportAndRangeTests
{
    readonly HeadlessRunner runner = new();
    readonly SceneNode cameraNode = new("camera");
    readonly List<string> calls = new();

    void At(float x, float z)
    {
        cameraNode.transform.position = new Vector3(x, 3f, z);
        runner.Step();
    }

    [Fact]
    public void The_viewport_reports_first_then_on_moves_past_the_distance_with_depth_counting_half()
    {
        var checker = cameraNode.AddComponent<MapViewportChecker>();
        checker.SetListener((x, y, z) => calls.Add($"{x},{y},{z}"));
        At(0, 0);
        At(1.5f, 0);
        // The depth change of 1.5 counts as 0.75, which is too little to report.
        At(1.5f, 1.5f);
        // The distance is measured from the last reported position, not the last frame, so depth
        // has now changed by 2.5 and counts as 1.25.
        At(1.5f, 2.5f);
        At(1.5f, 2.5f);
        Assert.Equal(["0,3,0", "1.5,3,0", "1.5,3,2.5"], calls);
    }

    [Fact]
    public void A_new_listener_hears_the_last_position_and_a_reset_reports_on_the_next_frame()
    {
        var checker = cameraNode.AddComponent<MapViewportChecker>();
        checker.SetListener((x, y, z) => calls.Add("first"));
        At(2, 2);
        // This listener is called at once with the known position, so the next frame at the same
        // place adds nothing.
        checker.SetListener((x, y, z) => calls.Add($"second {x},{z}"));
        At(2, 2);
        checker.Reset();
        At(2, 2);
        checker.SetCheckDis(5);
        // A move of 4 stays under the new distance of 5.
        At(6, 2);
        Assert.Equal(["first", "second 2,2", "second 2,2"], calls);
    }

    [Fact]
    public void Nothing_is_checked_without_a_listener()
    {
        var checker = cameraNode.AddComponent<MapViewportChecker>();
        At(0, 0);
        checker.SetListener((x, y, z) => calls.Add($"{x},{z}"));
        // The frame without a listener stored no position, so there is nothing to hand over on
        // binding.
        Assert.Empty(calls);
    }

    RangeLoader Loader(NodeTransform listener)
    {
        var loader = new SceneNode("ranges").AddComponent<RangeLoader>();
        loader.listener = listener;
        return loader;
    }

    /// <summary>A callback of its own (keys are callbacks' hash codes, which closures share with each other).</summary>
    Action<bool> Note(string name, Action? then = null) => inside =>
    {
        // The call is noted before the follow-up runs, so it is recorded even when that removes
        // the entry.
        calls.Add(name + " " + inside);
        then?.Invoke();
    };

    [Fact]
    public void A_range_is_entered_strictly_inside_its_half_sizes_and_left_again()
    {
        var unit = new SceneNode("unit");
        var loader = Loader(unit.transform);
        loader.Add(Note("a"), Vector3.zero, 5, 5, "maps/a");
        // x is inside but z = 6 is beyond the half size of 5; both axes have to fit.
        unit.transform.position = new Vector3(4, 0, 6);
        runner.Step();
        unit.transform.position = new Vector3(4, 0, 4);
        runner.Step();
        runner.Step();
        // x = 5 is exactly the half size and already counts as outside.
        unit.transform.position = new Vector3(5, 0, 4);
        runner.Step();
        Assert.Equal(["a True", "a False"], calls);
    }

    [Fact]
    public void A_callback_may_remove_its_own_entry_or_clear_them_all()
    {
        var unit = new SceneNode("unit");
        var loader = Loader(unit.transform);
        // The variable exists before the callback does, because the callback reads the key that
        // Add returns later.
        int keyB = 0;
        loader.Add(Note("a"), Vector3.zero, 5, 5, null);
        keyB = loader.Add(Note("b", () => loader.Remove(keyB)), Vector3.zero, 5, 5, null);
        loader.Add(Note("c", loader.Clear), new Vector3(20, 0, 0), 5, 5, null);
        runner.Step();
        // b was added after a but is called first: entries are walked from the last to the first,
        // so removing the current one doesn't shift those still to come.
        Assert.Equal(["b True", "a True"], calls);
        Assert.Equal(2, loader.count);
        unit.transform.position = new Vector3(20, 0, 0);
        runner.Step();
        // a has been left too, but c is walked first and clears the lists, so a gets no leave
        // call.
        Assert.Equal(["b True", "a True", "c True"], calls);
        Assert.Equal(0, loader.count);
        // The lists run in parallel, one slot per entry, so all of them have to be emptied
        // together.
        Assert.All(new System.Collections.IList[] { loader.posList, loader.stateList, loader.urlList, loader.dicKeyList, loader.rangeList, loader.onChangeList },
            l => Assert.Empty(l));
    }

    [Fact]
    public void With_frame_3_the_ranges_are_tested_on_every_third_frame()
    {
        var unit = new SceneNode("unit");
        var loader = Loader(unit.transform);
        loader.frame = 3;
        loader.Add(inside => calls.Add($"{Time.frameCount} {inside}"), Vector3.zero, 1, 1, null);
        runner.RunFrames(2);
        Assert.Empty(calls);
        runner.Step();
        int first = Time.frameCount;
        Assert.Equal([$"{first} True"], calls);
        unit.transform.position = new Vector3(9, 0, 0);
        runner.RunFrames(3);
        // The move happens right after a test, so the leave is noticed three frames later.
        Assert.Equal([$"{first} True", $"{first + 3} False"], calls);
    }

    [Fact]
    public void The_in_range_list_marks_entries_entered_without_callbacks_and_skips_empty_paths()
    {
        var unit = new SceneNode("unit");
        var loader = Loader(unit.transform);
        loader.Add(Note("a"), Vector3.zero, 5, 5, "maps/a");
        loader.Add(Note("b"), Vector3.zero, 5, 5, "");
        loader.Add(Note("c"), new Vector3(50, 0, 0), 5, 5, "maps/c");
        loader.Add(Note("d"), new Vector3(2, 0, 2), 5, 5, "maps/d");
        // b is in range and is marked as entered, but its empty path is left out of the result.
        Assert.Equal(["maps/a", "maps/d"], loader.GetInRangeList());
        Assert.Equal([true, true, false, true], loader.stateList);
        runner.Step();
        // The entries are already marked as entered, so the next frame sees no change to report.
        Assert.Empty(calls);
        // Without a transform to measure from, the list is empty.
        Assert.Empty(Loader(null!).GetInRangeList());
    }

    [Fact]
    public void The_same_callback_gives_the_same_key_and_an_unknown_key_removes_nothing()
    {
        var loader = Loader(new SceneNode("unit").transform);
        Action<bool> a = Note("a"), b = Note("b");
        int first = loader.Add(a, Vector3.zero, 1, 1, null);
        Assert.Equal(first, loader.Add(a, Vector3.one, 1, 1, null));
        int other = loader.Add(b, Vector3.zero, 1, 1, null);
        Assert.NotEqual(first, other);
        // A key made from the other two with one bit flipped, to match neither of them.
        loader.Remove(first ^ other ^ 1);
        Assert.Equal(3, loader.count);
        loader.Remove(first);
        Assert.Equal(2, loader.count);
        // One entry is removed per call, the first with that key. The second entry of the same
        // callback moves up to the front.
        Assert.Equal(Vector3.one, loader.posList[0]);
    }
}
