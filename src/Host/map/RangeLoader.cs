using Engine;

namespace Host.Map;

/// <summary>Points of interest, each with a rectangular range in the map plane and a resource path: tells the
/// scripts when the followed node enters or leaves each range and lists the paths of the ranges it is in. The
/// entries live in parallel lists rather than per-entry objects.</summary>
public class RangeLoader : ScriptBehaviour
{
    public readonly List<Action<bool>?> onChangeList = new(100);
    public readonly List<Vector3> posList = new(100);
    /// <summary>Half the size of each range along x and along z.</summary>
    public readonly List<Vector2> rangeList = new(100);
    public readonly List<bool> stateList = new(100);
    public readonly List<string?> urlList = new(100);
    public readonly List<int> dicKeyList = new(100);
    public int count;
    /// <summary>The ranges are tested every this many frames.</summary>
    public int frame = 1;
    public int _frame;
    public NodeTransform? listener;

    /// <summary>Adds an entry, outside to begin with; the key is the callback's hash code, so the same callback
    /// added twice gives the same key.</summary>
    public int Add(Action<bool>? onChange, Vector3 pos, float checkRangeX, float checkRangeY, string? url)
    {
        int key = onChange?.GetHashCode() ?? 0;
        onChangeList.Add(onChange);
        posList.Add(pos);
        rangeList.Add(new Vector2(checkRangeX, checkRangeY));
        stateList.Add(false);
        urlList.Add(url);
        dicKeyList.Add(key);
        count++;
        return key;
    }

    /// <summary>Removes the first entry with the key; an unknown key does nothing.</summary>
    public void Remove(int dicKey)
    {
        int i = dicKeyList.IndexOf(dicKey);
        if (i < 0) return;
        onChangeList.RemoveAt(i);
        posList.RemoveAt(i);
        rangeList.RemoveAt(i);
        stateList.RemoveAt(i);
        urlList.RemoveAt(i);
        dicKeyList.RemoveAt(i);
        count--;
    }

    public void Clear()
    {
        onChangeList.Clear();
        posList.Clear();
        rangeList.Clear();
        stateList.Clear();
        urlList.Clear();
        dicKeyList.Clear();
        count = 0;
        _frame = 0;
    }

    /// <summary>The paths of the ranges the listener is in now, in entry order; those entries count as entered
    /// without their callbacks being called, so that the callbacks report only later changes.</summary>
    public string[] GetInRangeList()
    {
        if (listener == null) return [];
        var at = listener.position;
        var paths = new List<string>();
        for (int i = 0; i < count; i++)
        {
            if (!Inside(i, at)) continue;
            stateList[i] = true;
            if (!string.IsNullOrEmpty(urlList[i])) paths.Add(urlList[i]!);
        }
        return paths.ToArray();
    }

    bool Inside(int i, Vector3 at) =>
        MathF.Abs(posList[i].x - at.x) < rangeList[i].x && MathF.Abs(posList[i].z - at.z) < rangeList[i].y;

    protected override void Update()
    {
        if (listener == null || count == 0) return;
        if (++_frame < frame) return;
        _frame = 0;
        var at = listener.position;
        // From the last entry down, so that a callback may remove its own entry; one that removes others or
        // clears the list moves the index back within what is left.
        for (int i = count - 1; i >= 0; i--)
        {
            if (i >= count)
            {
                i = count;
                continue;
            }
            bool inside = Inside(i, at);
            if (inside == stateList[i]) continue;
            stateList[i] = inside;
            onChangeList[i]?.Invoke(inside);
        }
    }
}
