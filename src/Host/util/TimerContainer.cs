
namespace Host.Util;

/// <summary>Holds the running timers and steps them once per fixed tick of the boot component.</summary>
public class TimerContainer
{
    public readonly List<Timer> timerList = new(100);
    public int count;

    public int Count => count;

    public void Add(Timer timer)
    {
        timer.container = this;
        timerList.Add(timer);
        count++;
    }

    /// <summary>One pass, newest first, so a removal leaves the indices still to visit alone. A callback's
    /// error ends the pass; the timers not yet visited keep their stamps and lose no time.</summary>
    public virtual void Update()
    {
        if (count <= 0) return;
        int now = Timer.NowInMs();
        for (int i = count - 1; i >= 0; i--)
        {
            // A callback may have emptied the container.
            if (i >= timerList.Count) continue;
            var timer = timerList[i];
            timer.Update(now);
            if (!timer.Dead) continue;
            timerList.RemoveAt(i);
            timer.Dead = true;
            timer.callback = null;
            timer.intervalCallback = null;
            timer.container = null;
            count--;
        }
    }

    /// <summary>Stops and drops every timer; cleared timers are detached, so a later reset adds them again.</summary>
    public void Clear()
    {
        foreach (var timer in timerList)
        {
            timer.Dead = true;
            timer.callback = null;
            timer.intervalCallback = null;
            timer.container = null;
        }
        timerList.Clear();
        count = 0;
    }
}
