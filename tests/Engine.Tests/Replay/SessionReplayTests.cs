/*
 * Records a session of scripted input on a real clock, replays it from the file and expects the
 * walker to end in exactly the same state. Record and the replay tests both build their scene
 * through Start, where the walker becomes ready by way of the session gate; that milestone ties
 * work on another thread to a recorded frame. Other tests cover a milestone that never comes and
 * files that cannot be read. The main loop, screen and input are static, so Dispose resets the
 * loop with a fresh clock.
 */
using Engine;
using Engine.Replay;

namespace Engine.Tests.Replay;

/// <summary>Walks toward where the left button went down, once its "map" is in; notes the keys and text it got.</summary>
public sealed class Walker : ScriptBehaviour
{
    public bool ready;
    public Vector2 at, target;
    public readonly List<string> notes = new();

    protected override void Update()
    {
        // Input before the map is in leaves no trace, so the frame in which ready turns true
        // affects the final state. A replay has to hit that same frame.
        if (!ready) return;
        if (Input.GetMouseButtonDown(0)) target = (Vector2)Input.mousePosition;
        at = Vector2.MoveTowards(at, target, 100f * Time.deltaTime);
        if (Input.GetKeyDown(KeyCode.Space)) notes.Add($"space at {Time.time:F4}");
        if (Input.inputString.Length > 0) notes.Add("typed " + Input.inputString);
        if (Input.mouseScrollDelta.y != 0) notes.Add($"wheel {Input.mouseScrollDelta.y}");
        if (Screen.width != 640) notes.Add($"width {Screen.width}");
    }
}

public class SessionReplayTests : IDisposable
{
    readonly string file = Path.GetTempFileName();

    public void Dispose()
    {
        File.Delete(file);
        MainLoop.Reset(new ManualClock());
    }

    /// <summary>A walker whose "map" comes from another thread after <paramref name="loadMs"/>, through the gate.</summary>
    static Walker Start(IClock clock, int loadMs)
    {
        MainLoop.Reset(clock);
        Screen.SetSize(640, 480);
        var walker = new SceneNode("walker").AddComponent<Walker>();
        // The delay ends on a pool thread. Post hands the work to the main thread, and the gate
        // names it "map", so a replay can wait for it.
        Task.Delay(loadMs).ContinueWith(_ => MainThread.Post(() => SessionGate.Pass("map", () => walker.ready = true)));
        return walker;
    }

    /// <summary>
    /// The R format writes a float so that it reads back as the same value, which makes the
    /// comparison exact and not approximate.
    /// </summary>
    static string StateOf(Walker w) => $"{w.at.x:R},{w.at.y:R} t={Time.time:R} frames={Time.frameCount} | {string.Join("; ", w.notes)}";

    /// <summary>Records 90 frames of clicks, keys, text, the wheel and a resize, at uneven real frame times.</summary>
    string Record()
    {
        // Disposed when the method returns, after the state string is built, so the callers load
        // the file once the recorder is finished with it.
        using var recorder = new SessionRecorder(file, 42, "test");
        var walker = Start(recorder.clock, 40);
        for (int i = 0; i < 90; i++)
        {
            Input.SetMousePosition(100 + i, 50);
            // "and" binds tighter than "or": the button is down in frames 20 to 23 and 60 to 61.
            // The sleeps add up to about 76 ms before frame 20, so the 40 ms map is normally in by
            // the first click, at (120, 50).
            Input.SetMouseButton(0, i is >= 20 and < 24 or >= 60 and < 62);
            Input.SetKey(KeyCode.Space, i is 30 or 31 or 70);
            if (i == 40) Input.AddTypedCharacter('好');
            if (i == 45) Input.AddScroll(new Vector2(0, -1));
            if (i == 80) Screen.SetSize(800, 480);
            Thread.Sleep(i % 3 * 4);
            // Comes after the frame's input is set and before the step that uses it.
            recorder.BeginFrame();
            MainLoop.Step();
        }
        Assert.True(walker.ready, "the map never came");
        Assert.Contains(walker.notes, n => n.StartsWith("typed 好"));
        return StateOf(walker);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(300)]
    public void A_replay_reaches_the_recorded_state_however_long_the_outside_work_takes(int loadMs)
    {
        string recorded = Record();
        var recording = SessionRecording.Load(file);
        Assert.Equal(42, recording.seed);
        Assert.Equal(90, recording.frames.Count);
        var replay = new SessionReplay(recording);
        var walker = Start(replay.clock, loadMs);
        Assert.Equal(90, replay.Run());
        // Frames held while waiting for the map raise the frame count but not the recorded time.
        // With 5 held frames, a count of 95 is compared as 90.
        Assert.Equal(recorded, StateOf(walker).Replace($"frames={Time.frameCount}", $"frames={Time.frameCount - replay.heldFrames}"));
        // With no delay the map is there by its milestone and no frame is held; with 300 ms the
        // replay arrives first and must wait.
        Assert.Equal(loadMs > 100, replay.heldFrames > 0);
    }

    [Fact]
    public void A_replay_whose_milestone_never_comes_stops_with_a_timeout()
    {
        Record();
        // The replay waits 200 ms for a milestone that would take a minute.
        var replay = new SessionReplay(SessionRecording.Load(file), TimeSpan.FromMilliseconds(200));
        Start(replay.clock, 60_000);
        var e = Assert.Throws<TimeoutException>(() => replay.Run());
        Assert.Contains("\"map\"", e.Message);
    }

    [Theory]
    [InlineData("", "empty")]
    [InlineData("{\"format\":\"other\",\"version\":1,\"seed\":1}", "line 1: not a recorded session")]
    [InlineData("{\"format\":\"game-session\",\"version\":9,\"seed\":1}", "line 1: a recording of version 9")]
    [InlineData("{\"format\":\"game-session\",\"version\":1,\"seed\":1}\n{\"dt\":0.1}", "line 2: the first frame gives no size")]
    [InlineData("{\"format\":\"game-session\",\"version\":1,\"seed\":1}\n{\"dt\":-1,\"size\":[1,1]}", "line 2: a clock step of -1 s")]
    [InlineData("{\"format\":\"game-session\",\"version\":1,\"seed\":1}\n{\"dt\":0.1,\"size\":[0,5]}", "line 2: 0 is outside 1 to 16384")]
    [InlineData("{\"format\":\"game-session\",\"version\":1,\"seed\":1}\n{\"dt\":0.1,\"size\":[9,9],\"keys\":[\"Nope\"]}", "line 2: no key named 'Nope'")]
    [InlineData("{\"format\":\"game-session\",\"version\":1,\"seed\":1}\n{\"dt\":0.1,\"size\":[9,9],\"buttons\":8}", "line 2: 8 is outside 0 to 7")]
    [InlineData("{\"format\":\"game-session\",\"version\":1,\"seed\":1}\n{\"dt\":0.1,", "line 2:")]
    public void A_damaged_recording_is_refused_naming_the_line(string text, string reason)
    {
        File.WriteAllText(file, text);
        var e = Assert.Throws<InvalidDataException>(() => SessionRecording.Load(file));
        Assert.Contains(reason, e.Message);
    }
}
