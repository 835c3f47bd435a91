namespace Engine;

/// <summary>Something a resumable task can wait on.</summary>
public abstract class TaskWait { }

/// <summary>Waits the given seconds of game time.</summary>
public sealed class WaitSeconds : TaskWait
{
    public readonly float seconds;
    public WaitSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits the given seconds of real time.</summary>
public sealed class WaitRealSeconds : TaskWait
{
    public readonly float seconds;
    public WaitRealSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Waits, checked once per frame, for as long as <see cref="keepWaiting"/> says.</summary>
public abstract class CustomTaskWait : TaskWait
{
    public abstract bool keepWaiting { get; }
}

public sealed class WaitUntil : CustomTaskWait
{
    readonly Func<bool> predicate;
    public WaitUntil(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => !predicate();
}

public sealed class WaitWhile : CustomTaskWait
{
    readonly Func<bool> predicate;
    public WaitWhile(Func<bool> predicate) => this.predicate = predicate;
    public override bool keepWaiting => predicate();
}
