/*
 * Counts down by the milliseconds between Update calls, whose argument must be on the same clock
 * as NowInMs. The constructor and ResetTimer start a countdown; Stop only marks the timer dead and
 * drops its callbacks. Update serves the interval callback first, then the main countdown, which a
 * loop of 0 repeats without end.
 */
using Engine;
using Host.Boot;
using Host.Diag;

namespace Host.Util;

/// <summary>A millisecond countdown on real time that fires once, a number of times or forever, with an
/// optional independent interval callback. It runs from construction in the global container.</summary>
public class Timer
{
    public TimerContainer? container;
    public uint loop;
    public int lastUpdateInMs;
    public Action<Timer>? callback;
    public int leftInterval;
    public Action<Timer>? intervalCallback;

    public string Name { get; set; }
    public bool Dead { get; set; }
    public int MaxTime { get; set; }
    public int LeftTime { get; set; }
    public int CallCount { get; set; }
    public int CallCountDelta { get; set; }
    public int TargetInterval { get; set; }
    public uint Loop => loop;

    public Timer(string name, int time, uint loop, Action<Timer>? callback)
    {
        Name = name;
        LeftTime = MaxTime = time;
        this.loop = loop;
        this.callback = callback;
        lastUpdateInMs = NowInMs();
        root.timerContainer.Add(this);
    }

    /// <summary>Real time since start-up in milliseconds, rounded to the nearest with ties to even.</summary>
    public static int NowInMs() => (int)Math.Round((double)(Time.realtimeSinceStartup * 1000f), MidpointRounding.ToEven);

    public void SetIntervalCall(int interval, Action<Timer>? intervalCallback)
    {
        if (interval > 0)
        {
            TargetInterval = leftInterval = interval;
            this.intervalCallback = intervalCallback;
        }
        else
        {
            TargetInterval = leftInterval = 0;
            this.intervalCallback = null;
        }
    }

    public void ResetTimer(int time, uint loop, Action<Timer>? callback)
    {
        LeftTime = MaxTime = time;
        this.loop = loop;
        CallCount = 0;
        CallCountDelta = 0;
        // A reset drops the interval callback, so SetIntervalCall has to follow it.
        intervalCallback = null;
        this.callback = callback;
        Dead = false;
        lastUpdateInMs = NowInMs();
        if (container == null) root.timerContainer.Add(this);
    }

    public void Stop()
    {
        Dead = true;
        callback = null;
        intervalCallback = null;
    }

    public void Update(int nowInMs)
    {
        int elapsed = nowInMs - lastUpdateInMs;
        lastUpdateInMs = nowInMs;
        if (Dead) return;

        if (intervalCallback != null)
        {
            leftInterval -= elapsed;
            if (leftInterval <= 0)
            {
                // Carries the lateness over: with an interval of 100, a value of -30 becomes 70.
                // Several missed intervals still make one call.
                leftInterval = TargetInterval + leftInterval % TargetInterval;
                intervalCallback(this);
            }
        }

        LeftTime -= elapsed;
        if (LeftTime > 0) return;

        // A late update can cover several rounds: with MaxTime 1000 and LeftTime -2500 the delta
        // is 3, the callback runs once, and a continuing timer has 500 left. A MaxTime of zero or
        // less counts one round per update and avoids dividing by zero.
        CallCountDelta = MaxTime > 0 ? -LeftTime / MaxTime + 1 : 1;
        CallCount += CallCountDelta;
        if (loop != 0 && (long)CallCount >= (long)loop)
        {
            LeftTime = 0;
            Dead = true;
        }
        else if (MaxTime <= 0) LeftTime = MaxTime;
        else LeftTime = MaxTime + LeftTime % MaxTime;

        // Also null when the interval callback has just called Stop. Dead and LeftTime are already
        // settled here, so the callback can restart the timer with ResetTimer.
        if (callback == null) return;
        var profiler = Profiler.Ins;
        profiler.Push(Name);
        try { callback(this); }
        finally { profiler.Pop(); }
    }
}
