/*
 * Runs an iterator in slices, one Step at a time, and remembers what it is waiting for in between.
 * Step first asks Ready whether the last wait is over, then advances the innermost iterator until
 * one yields a wait or the stack is empty. Yielded iterators are pushed and run in place, while a
 * yielded ResumableTask is only waited for. Once isDone is set, by Stop or by reaching the end,
 * Step returns false.
 */
using System.Collections;

namespace Engine;

/// <summary>A running resumable task of a behaviour: a stack of iterators, the innermost on top.</summary>
public sealed class ResumableTask : TaskWait
{
    internal readonly ScriptBehaviour owner;
    readonly Stack<IEnumerator> stack = new();
    internal readonly IEnumerator rootRoutine;
    int resumeFrame;
    double resumeGameTime = double.NegativeInfinity;
    double resumeRealTime = double.NegativeInfinity;
    CustomTaskWait? custom;
    ResumableTask? nested;

    internal ResumableTask(ScriptBehaviour owner, IEnumerator routine)
    {
        this.owner = owner;
        rootRoutine = routine;
        stack.Push(routine);
    }

    public bool isDone { get; private set; }

    /// <summary>
    /// Already done from the start, so a task that yields it goes on in the next frame.
    /// </summary>
    internal static ResumableTask Finished(ScriptBehaviour owner)
    {
        var c = new ResumableTask(owner, Enumerable.Empty<object>().GetEnumerator());
        c.isDone = true;
        return c;
    }

    internal void Stop()
    {
        isDone = true;
        stack.Clear();
    }

    bool Ready()
    {
        // The conditions add up. A wait of 0 seconds yielded in frame 10 still holds until frame
        // 11, because resumeFrame is set for every yield.
        if (Time.frameCount < resumeFrame) return false;
        if (Time.time < resumeGameTime) return false;
        if (Time.realtimeSinceStartupAsDouble < resumeRealTime) return false;
        // Stopping the nested task also sets its isDone, so the waiting task is released then too.
        if (nested != null && !nested.isDone) return false;
        if (custom != null && custom.keepWaiting) return false;
        return true;
    }

    /// <summary>Runs the task up to its next wait; false once it has ended.</summary>
    internal bool Step(bool first)
    {
        if (isDone) return false;
        if (!first && !Ready()) return true;
        // Old waits are cleared before the iterator runs, since the next yield sets only its own
        // kind.
        custom = null;
        nested = null;
        resumeGameTime = resumeRealTime = double.NegativeInfinity;
        try
        {
            while (stack.Count > 0)
            {
                var top = stack.Peek();
                if (!top.MoveNext())
                {
                    // The outer iterator goes on in the same step, so returning from an inner one
                    // costs no frame.
                    stack.Pop();
                    continue;
                }
                resumeFrame = Time.frameCount + 1;
                switch (top.Current)
                {
                    case null:
                        return true;
                    case WaitSeconds w:
                        // With Time.time at 5 and a wait of 2, the task is ready once the game
                        // clock reads 7 or more.
                        resumeGameTime = Time.time + w.seconds;
                        return true;
                    case WaitRealSeconds w:
                        resumeRealTime = Time.realtimeSinceStartupAsDouble + w.seconds;
                        return true;
                    case CustomTaskWait c:
                        custom = c;
                        return true;
                    case ResumableTask c:
                        nested = c;
                        return true;
                    case IEnumerator e:
                        stack.Push(e);
                        continue;
                    default:
                        // A value of no known kind waits one frame, just like null.
                        return true;
                }
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e, owner);
        }
        // Reached at the normal end and after an exception, which therefore ends the outer
        // iterators as well as the one that threw.
        Stop();
        return false;
    }
}
