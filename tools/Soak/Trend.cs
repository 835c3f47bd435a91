namespace Soak;

/// <summary>How fast a figure moves over a run: the median of the slopes between every pair of samples
/// (Theil-Sen), so a few wild samples of a noisy figure neither hide a steady climb nor fake one.</summary>
public static class Trend
{
    /// <summary>Units per minute; 0 with fewer than two samples.</summary>
    public static double PerMinute(IReadOnlyList<(double seconds, double value)> points)
    {
        var slopes = new List<double>();
        for (int i = 0; i < points.Count; i++)
            for (int j = i + 1; j < points.Count; j++)
            {
                double dt = points[j].seconds - points[i].seconds;
                if (dt > 0) slopes.Add((points[j].value - points[i].value) / dt);
            }
        if (slopes.Count == 0) return 0;
        slopes.Sort();
        int mid = slopes.Count / 2;
        double perSecond = slopes.Count % 2 == 1 ? slopes[mid] : (slopes[mid - 1] + slopes[mid]) / 2;
        return perSecond * 60;
    }

    /// <summary>The curve in one line of block characters, lowest to highest sample.</summary>
    public static string Curve(IReadOnlyList<double> values)
    {
        const string blocks = "▁▂▃▄▅▆▇█";
        if (values.Count == 0) return "";
        double low = values.Min(), high = values.Max();
        var line = new char[values.Count];
        for (int i = 0; i < values.Count; i++)
            line[i] = high == low ? blocks[0] : blocks[(int)Math.Round((values[i] - low) / (high - low) * (blocks.Length - 1))];
        return new string(line);
    }
}
