using Engine;

namespace Host.Util;

/// <summary>A gate that opens at most once per interval of real time.</summary>
public class IntervalChecker
{
    public float lastTime;
    public float interval;

    public IntervalChecker(float intervalSecond) => interval = intervalSecond;

    public bool check()
    {
        float now = Time.realtimeSinceStartup;
        if (now - lastTime < interval) return false;
        lastTime = now;
        return true;
    }
}
