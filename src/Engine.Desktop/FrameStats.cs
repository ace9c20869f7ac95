namespace Glidepath.Desktop;

/// <summary>
/// Frame times measured by the window host, from one presented frame to the next. Every frame but the first
/// (window and shader start-up) counts, the frames that start a run included, so a hitch shows in the worst frame
/// and the 99th percentile.
/// </summary>
public sealed class FrameStats
{
    private double[] _ms;

    /// <summary>Room for <paramref name="capacity"/> frames before the store grows (growing allocates).</summary>
    public FrameStats(int capacity = 1024) => _ms = new double[Math.Max(capacity, 16)];

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    public void Add(double milliseconds)
    {
        if (Count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2);
        _ms[Count++] = milliseconds;
    }

    public double MedianMs
    {
        get
        {
            if (Count == 0) return 0;
            var sorted = Sorted();
            return Count % 2 == 1 ? sorted[Count / 2] : (sorted[Count / 2 - 1] + sorted[Count / 2]) / 2;
        }
    }

    /// <summary>The time that <paramref name="percent"/> per cent of the frames took at most (nearest rank).</summary>
    public double PercentileMs(double percent)
    {
        if (Count == 0) return 0;
        if (!(percent > 0 && percent <= 100)) throw new ArgumentOutOfRangeException(nameof(percent), percent, "a percentile lies in (0, 100]");
        int rank = (int)Math.Ceiling(percent / 100.0 * Count);
        return Sorted()[Math.Clamp(rank, 1, Count) - 1];
    }

    public double WorstMs
    {
        get
        {
            double worst = 0;
            for (int i = 0; i < Count; i++) worst = Math.Max(worst, _ms[i]);
            return worst;
        }
    }

    /// <summary>Which frame of the run was the worst (the first frame, never counted, is frame 1); 0 with none counted.</summary>
    public int WorstFrame
    {
        get
        {
            int at = -1;
            for (int i = 0; i < Count; i++)
                if (at < 0 || _ms[i] > _ms[at]) at = i;
            return at < 0 ? 0 : at + 2;
        }
    }

    public double MedianFps => MedianMs > 0 ? 1000.0 / MedianMs : 0;

    private double[] Sorted()
    {
        var sorted = _ms.AsSpan(0, Count).ToArray();
        Array.Sort(sorted);
        return sorted;
    }
}
