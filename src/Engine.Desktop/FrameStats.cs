namespace Glidepath.Desktop;

/// <summary>
/// Frame times measured by the window host, from one presented frame to the next. The first frame (shader
/// compilation, first upload) is left out so the numbers describe the steady game.
/// </summary>
public sealed class FrameStats
{
    private double[] _ms = new double[1024];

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
            var sorted = _ms.AsSpan(0, Count).ToArray();
            Array.Sort(sorted);
            return Count % 2 == 1 ? sorted[Count / 2] : (sorted[Count / 2 - 1] + sorted[Count / 2]) / 2;
        }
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

    public double MedianFps => MedianMs > 0 ? 1000.0 / MedianMs : 0;
}
