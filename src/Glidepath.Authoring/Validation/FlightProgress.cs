using System.Diagnostics;
using System.Globalization;

namespace Glidepath.Authoring;

/// <summary>
/// How far the validator has got, told while its flights run: on a terminal one line rewritten in place as each flight
/// ends; into a file or a pipe a plain line at each tenth of the flights, so a log shows progress without a line per
/// flight. The time left is the time so far shared out over the flights still to come.
/// </summary>
public sealed class FlightProgress
{
    /// <summary>A terminal's line is rewritten at most this often, but always for the last flight.</summary>
    public static readonly TimeSpan TerminalInterval = TimeSpan.FromMilliseconds(100);

    private readonly TextWriter _output;
    private readonly bool _terminal;
    private readonly int _total;
    private readonly Func<TimeSpan> _clock;
    private readonly object _gate = new();
    private int _done;
    private int _tenthsShown;
    private int _lineLength;
    private TimeSpan? _shownAt;

    /// <param name="clock">Time since the flights started; the wall clock when null.</param>
    public FlightProgress(TextWriter output, bool terminal, int total, Func<TimeSpan>? clock = null)
    {
        _output = output;
        _terminal = terminal;
        _total = total;
        if (clock == null)
        {
            var watch = Stopwatch.StartNew();
            clock = () => watch.Elapsed;
        }
        _clock = clock;
    }

    /// <summary>One more flight has ended; safe to call from the flights' threads.</summary>
    public void Flown()
    {
        lock (_gate)
        {
            _done++;
            var now = _clock();
            if (_terminal)
            {
                if (_done < _total && _shownAt is { } shownAt && now - shownAt < TerminalInterval) return;
                _shownAt = now;
                string line = Line(now);
                // Spaces wipe what a longer line before it left.
                _output.Write("\r" + line.PadRight(_lineLength));
                _lineLength = line.Length;
                if (_done == _total) _output.WriteLine();
                _output.Flush();
                return;
            }
            int tenths = _total == 0 ? 10 : _done * 10 / _total;
            if (tenths <= _tenthsShown) return;
            _tenthsShown = tenths;
            _output.WriteLine(Line(now));
        }
    }

    private string Line(TimeSpan elapsed)
    {
        string text = $"flown {Text(_done)} of {Text(_total)} flights in {Seconds(elapsed)}";
        if (_done >= _total || _done == 0) return text;
        var left = elapsed * ((double)(_total - _done) / _done);
        return text + $", about {Seconds(left)} left";
    }

    private static string Seconds(TimeSpan t) => t.TotalSeconds.ToString(t.TotalSeconds < 10 ? "0.0" : "0", CultureInfo.InvariantCulture) + " s";

    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);
}
