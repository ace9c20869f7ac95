namespace Glidepath.Engine;

/// <summary>
/// Frame times measured by a host (the window from one presented frame to the next, the headless host per step). Every frame but the first
/// (window and shader start-up) counts, the frames that start a run included, so a hitch shows in the worst frame
/// and the 99th percentile.
/// <para>
/// The times go into a histogram of fixed size whatever the number of frames: bins whose edges grow by 1% from
/// 1 microsecond up, so the median and the percentiles are within 0.5% of the frame time they stand for (and never
/// outside the fastest and slowest frame; times under a microsecond share one bin). The worst frame, the fastest
/// frame and which frame was the worst are exact.
/// </para>
/// </summary>
public sealed class FrameStats
{
    /// <summary>The largest error of a median or percentile, relative to the frame time it stands for.</summary>
    public const double RelativeError = 0.005;

    private const double SmallestMs = 0.001;
    private const double LargestMs = 3_600_000; // an hour: anything longer is counted in the last bin
    private static readonly double BinGrowth = 1 + 2 * RelativeError;
    private static readonly double LogGrowth = Math.Log(BinGrowth);
    // Bin 0 holds times under SmallestMs; bin b > 0 holds [SmallestMs * g^(b-1), SmallestMs * g^b); the last also above.
    private static readonly int BinCount = (int)Math.Ceiling(Math.Log(LargestMs / SmallestMs) / LogGrowth) + 1;

    private readonly long[] _bins = new long[BinCount];

    public long Count { get; private set; }

    public double WorstMs { get; private set; }

    public double FastestMs { get; private set; }

    /// <summary>Which frame of the run was the worst (the first frame, never counted, is frame 1); 0 with none counted.</summary>
    public long WorstFrame { get; private set; }

    public void Clear()
    {
        Array.Clear(_bins);
        Count = 0;
        WorstMs = 0;
        FastestMs = 0;
        WorstFrame = 0;
    }

    public void Add(double milliseconds)
    {
        if (double.IsNaN(milliseconds) || milliseconds < 0) milliseconds = 0; // a clock that stepped back: as fast as can be
        Count++;
        _bins[Bin(milliseconds)]++;
        if (Count == 1 || milliseconds > WorstMs)
        {
            WorstMs = milliseconds;
            WorstFrame = Count + 1;
        }
        if (Count == 1 || milliseconds < FastestMs) FastestMs = milliseconds;
    }

    public double MedianMs
    {
        get
        {
            if (Count == 0) return 0;
            return Count % 2 == 1 ? AtRank(Count / 2 + 1) : (AtRank(Count / 2) + AtRank(Count / 2 + 1)) / 2;
        }
    }

    /// <summary>The time that <paramref name="percent"/> per cent of the frames took at most (nearest rank).</summary>
    public double PercentileMs(double percent)
    {
        if (!(percent > 0 && percent <= 100)) throw new ArgumentOutOfRangeException(nameof(percent), percent, "a percentile lies in (0, 100]");
        if (Count == 0) return 0;
        long rank = (long)Math.Ceiling(percent / 100.0 * Count);
        return AtRank(Math.Clamp(rank, 1, Count));
    }

    public double MedianFps => MedianMs > 0 ? 1000.0 / MedianMs : 0;

    private static int Bin(double ms)
    {
        if (ms < SmallestMs) return 0;
        double bin = Math.Floor(Math.Log(ms / SmallestMs) / LogGrowth) + 1;
        return bin >= BinCount - 1 ? BinCount - 1 : (int)bin;
    }

    // The rank-th fastest frame (from 1): the geometric middle of its bin, kept within the exact fastest and worst.
    private double AtRank(long rank)
    {
        long seen = 0;
        int bin = 0;
        for (; bin < BinCount - 1; bin++)
        {
            seen += _bins[bin];
            if (seen >= rank) break;
        }
        if (rank == Count) return WorstMs;
        if (rank == 1) return FastestMs;
        double middle = bin == 0 ? SmallestMs / 2 : SmallestMs * Math.Pow(BinGrowth, bin - 0.5);
        return Math.Clamp(middle, FastestMs, WorstMs);
    }
}
