namespace Engine.Replay;

/// <summary>Milestones of a session that hang on work outside the game's clock (downloads, files read on other
/// threads). A recording notes the frame in which each was passed; a replay passes it in that same frame, holding
/// the recorded frames until the work is done, or keeping the work back until the frame comes.</summary>
public static class SessionGate
{
    internal static SessionRecorder? recorder;
    internal static SessionReplay? replay;

    /// <summary>Passes the milestone <paramref name="name"/>: runs <paramref name="then"/> now, or in a replay in the
    /// frame the recording passed it.</summary>
    public static void Pass(string name, Action then)
    {
        if (replay != null)
        {
            replay.Arrive(name, then);
            return;
        }
        recorder?.Milestone(name);
        then();
    }
}
