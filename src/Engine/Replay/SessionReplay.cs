using System.Diagnostics;

namespace Engine.Replay;

/// <summary>Plays a recorded session again without a window: each frame gets its recorded input, screen size and
/// clock step on <see cref="clock"/>. Frames follow each other at the recorded pace, so work on other threads
/// (decoding, reading files) keeps up as it did; milestones (<see cref="SessionGate"/>) are passed in their recorded
/// frames, the frames standing still, their clock not moving, while one waits for its work.</summary>
public sealed class SessionReplay
{
    readonly SessionRecording recording;
    readonly Queue<SessionRecording.Milestone> expected;
    readonly List<(string name, Action then)> arrived = new();
    readonly List<(MainLoop.Stage stage, Action then)> due = new();
    readonly TimeSpan patience;

    public ManualClock clock { get; } = new();

    /// <summary>Frames held while a milestone's work was not done yet.</summary>
    public int heldFrames { get; private set; }

    public SessionReplay(SessionRecording recording, TimeSpan? patience = null)
    {
        this.recording = recording;
        expected = new(recording.milestones);
        this.patience = patience ?? TimeSpan.FromSeconds(60);
    }

    /// <summary>Plays the recorded frames, or the first <paramref name="frameLimit"/> (0: all), until quit is
    /// requested; calls <paramref name="afterFrame"/> after each. Throws <see cref="TimeoutException"/> when a
    /// milestone's work is not done within the patience. The number of recorded frames played.</summary>
    public int Run(int frameLimit = 0, Action? afterFrame = null)
    {
        var watch = Stopwatch.StartNew();
        double until = 0;
        int played = 0;
        SessionGate.replay = this;
        MainLoop.stageBegins = HandOver;
        try
        {
            foreach (var frame in recording.frames)
            {
                if (Application.isQuitting || frameLimit > 0 && played >= frameLimit) break;
                while (expected.TryPeek(out var m) && m.frame <= played) PassAt(m, frame);
                frame.Feed();
                clock.Advance(frame.step);
                MainLoop.Step();
                afterFrame?.Invoke();
                played++;
                until += frame.step;
                double wait = until - watch.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
        }
        finally
        {
            if (SessionGate.replay == this) SessionGate.replay = null;
            MainLoop.stageBegins = null;
        }
        return played;
    }

    void PassAt(SessionRecording.Milestone m, SessionFrame frame)
    {
        var deadline = Stopwatch.StartNew();
        int at;
        while ((at = arrived.FindIndex(a => a.name == m.name)) < 0)
        {
            if (deadline.Elapsed > patience)
                throw new TimeoutException($"the replay waited {patience.TotalSeconds:0} s for \"{m.name}\", which the recording passed in frame {m.frame}");
            Screen.SetSize(frame.width, frame.height);
            MainLoop.Step();
            heldFrames++;
            Thread.Sleep(2);
        }
        due.Add((Enum.Parse<MainLoop.Stage>(m.stage), arrived[at].then));
        arrived.RemoveAt(at);
        expected.Dequeue();
    }

    // The work runs in the part of the frame where it ran when recorded: what it starts then ticks from the same frame.
    void HandOver(MainLoop.Stage stage)
    {
        if (due.Count == 0) return;
        foreach (var (_, then) in due.Where(d => d.stage == stage).ToArray()) then();
        due.RemoveAll(d => d.stage == stage);
    }

    internal void Arrive(string name, Action then)
    {
        // A milestone the recording never passed (the replay went another way) is not held back.
        if (!expected.Any(m => m.name == name))
        {
            Debug.LogWarning($"replay: \"{name}\" was not passed in the recording");
            then();
            return;
        }
        arrived.Add((name, then));
    }
}
