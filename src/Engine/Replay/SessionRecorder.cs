using System.Diagnostics;

namespace Engine.Replay;

/// <summary>Writes what a session feeds the game, a line a frame, while it runs. The loop runs on
/// <see cref="clock"/>, which moves only at the start of a frame by the real time since the last, so the recorded
/// steps are exactly the times the game saw. Each line is flushed, so a session that ends in a crash keeps its
/// frames up to it.</summary>
public sealed class SessionRecorder : IDisposable
{
    readonly StreamWriter writer;
    readonly Stopwatch watch = Stopwatch.StartNew();
    double last;
    SessionFrame? before;

    public ManualClock clock { get; } = new();

    /// <summary>Frames recorded so far; the frame being stepped is the last of them.</summary>
    public int frames { get; private set; }

    /// <summary>Starts a recording in <paramref name="path"/>, replacing the file; the caller has checked that the
    /// path names a regular file or nothing.</summary>
    public SessionRecorder(string path, int seed, string machine)
    {
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { NewLine = "\n" };
        Write(SessionRecording.HeaderLine(seed, machine));
        SessionGate.recorder = this;
    }

    /// <summary>Moves the clock by the real time since the last frame and records it with the input the platform
    /// reported; call it once the input is in and before the frame is stepped.</summary>
    public void BeginFrame()
    {
        double now = watch.Elapsed.TotalSeconds;
        var frame = SessionFrame.Capture(now - last);
        last = now;
        clock.Advance(frame.step);
        Write(SessionRecording.FrameLine(frame, before));
        before = frame;
        frames++;
    }

    internal void Milestone(string name) =>
        Write(SessionRecording.MilestoneLine(new(name, Math.Max(0, frames - 1), MainLoop.stage.ToString())));

    void Write(string line)
    {
        writer.WriteLine(line);
        writer.Flush();
    }

    public void Dispose()
    {
        if (SessionGate.recorder == this) SessionGate.recorder = null;
        writer.Dispose();
    }
}
