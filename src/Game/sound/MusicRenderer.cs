/*
 * Turns a written score into finished loop samples in one pass. The static entry point builds an
 * instance whose constructor parses the chords, since their count fixes the beats and so the
 * length that all buffers share. The harmonic and rhythmic parts then turn tokens into pitches and
 * start samples, and the voices add their sound into one bus per part, wrapping at the end of the
 * buffer. The buses are mixed, sent through echo and room, filtered and finally brought to a
 * common loudness. The parts draw noise from one shared synth in turn, so adding, dropping or
 * reordering a draw changes the notes that come after it.
 */
using System.Globalization;
using Glidepath.Engine;

/// <summary>
/// Plays a <see cref="MusicScore"/> into one loop of mono samples. Every note is written around a ring as long as the
/// loop, so a note still ringing at the end rings on at the start; the filters, the echo and the room run round the
/// ring twice and keep the second turn, by which time what they carry from the turn before has died away. The end
/// then runs into the start like any two neighbouring samples. Held tones (the pad, the drone) take a whole number
/// of cycles per loop, so a chord tone shared by two bars carries on in step with itself instead of beating.
/// </summary>
internal sealed class MusicRenderer
{
    private const int TableSize = 2048;
    /// <summary>
    /// The final gain is the smaller of this over the mix's RMS and the ceiling over its peak. With
    /// an RMS of 0.1 and a peak of 0.5 the gains are 1.5 and 1.7, so loudness decides; with 0.05
    /// and 0.6 they are 3 and 1.42, so the peak decides.
    /// </summary>
    private const float TargetRms = 0.15f;
    private const float Ceiling = 0.85f;

    // One cycle of each waveform, with a guard sample for the interpolation.
    private static readonly float[] SineTable = Table((1, 1f));
    private static readonly float[] WarmTable = Table((1, 1f), (2, 0.33f), (3, 0.17f), (4, 0.1f), (5, 0.06f), (6, 0.035f), (7, 0.02f));
    /// <summary>
    /// Twenty harmonics at every pitch: the highest sounds at twenty times the note's frequency,
    /// which suits the low notes of the plucked bass that reads it. A high part reading this table
    /// would alias.
    /// </summary>
    private static readonly float[] SawTable = Table(Saw(20));
    private static readonly float[] RoundTable = Table((1, 1f), (2, 0.35f), (3, 0.12f));
    private static readonly float[] FluteTable = Table((1, 1f), (2, 0.22f), (3, 0.07f), (4, 0.025f));

    private readonly MusicScore _score;
    private readonly Synth _synth;
    private readonly int _rate;
    /// <summary>
    /// Length of every bus in samples, and the point where each write position wraps to 0.
    /// </summary>
    private readonly int _length;
    /// <summary>
    /// Kept unrounded. Start positions are computed from the beat each time, so rounding errors
    /// stay below a sample instead of adding up along the loop.
    /// </summary>
    private readonly double _samplesPerBeat;
    private readonly double _beats;
    /// <summary>
    /// One entry per bar, as a scale degree from 0 to 6.
    /// </summary>
    private readonly int[] _chordRoots;

    private MusicRenderer(MusicScore score, Synth synth)
    {
        _score = score;
        _synth = synth;
        _rate = synth.SampleRate;
        _chordRoots = ChordRoots(score);
        // Needs the chord roots first: a chord lasts one bar, so the number of chords sets the
        // beats, and the beats set the length. Eight chords of 4 beats at tempo 100 and 44100 Hz
        // give 32 beats of 26460 samples, 846720 in all.
        _beats = _chordRoots.Length * score.BeatsPerBar;
        _samplesPerBeat = _rate * 60.0 / score.Tempo;
        _length = (int)Math.Round(_beats * _samplesPerBeat);
    }

    /// <summary>The loop's length in seconds, from its chords and tempo.</summary>
    public static double Seconds(MusicScore score) => ChordRoots(score).Length * score.BeatsPerBar * 60.0 / score.Tempo;

    /// <summary>Plays the score once round; noise comes from <paramref name="synth"/>, so the same synth seed gives the same loop.</summary>
    public static float[] Render(MusicScore score, Synth synth) => new MusicRenderer(score, synth).Render();

    private float[] Render()
    {
        var pad = new float[_length];
        var bass = new float[_length];
        var lead = new float[_length];
        var arpeggio = new float[_length];
        var drums = new float[_length];

        Pads(pad);
        // The drone shares the pad's bus, so it goes through the same low-pass below and follows
        // the pad's level in the mix.
        if (_score.Drone) Drone(pad);
        LowPass(pad, _score.Pad == MusicScore.PadSound.Airy ? 4200f : 2000f);
        Melody(lead);
        Arpeggios(arpeggio);
        BassLine(bass);
        Drums(drums);

        var mix = new float[_length];
        var send = new float[_length];
        for (int i = 0; i < _length; i++)
        {
            float p = pad[i] * _score.PadLevel, l = lead[i] * _score.LeadLevel, a = arpeggio[i] * _score.ArpeggioLevel;
            float d = drums[i] * _score.DrumLevel;
            mix[i] = p + l + a + d + bass[i] * _score.BassLevel;
            // What the room hears: the pad and the drums are held back, and the bass is left out
            // so the low end stays dry.
            send[i] = p * 0.8f + l + a + d * 0.3f;
        }
        if (_score.Echo > 0f)
        {
            // A dotted eighth later, each repeat darker than the last.
            var echo = Echo(lead, (int)Math.Round(0.75 * _samplesPerBeat), 0.38f);
            // The echo is made from the bare lead bus, so the lead's level is applied here. The
            // repeats also go to the send, which puts them in the room along with the notes.
            for (int i = 0; i < _length; i++)
            {
                float e = echo[i] * _score.LeadLevel * _score.Echo;
                mix[i] += e;
                send[i] += e;
            }
        }
        // Comes after the send is filled, so the thunder gets no reverb, and before the final
        // levelling, which counts it in.
        if (_score.Thunder) Thunder(mix);
        if (_score.Reverb > 0f)
        {
            var room = Room(send);
            // Scales the room to the loudness of what was sent into it, so the score's Reverb is a
            // plain ratio whatever the combs add. With Reverb 0.3, a send at 0.1 and a room at
            // 0.4, the gain is 0.075. The tiny floor avoids dividing by zero when the send is
            // silent.
            float gain = _score.Reverb * Rms(send) / MathF.Max(Rms(room), 1e-9f);
            for (int i = 0; i < _length; i++) mix[i] += room[i] * gain;
        }
        // Both filters run before the measuring below, because they change the RMS and the peak
        // that the gain is computed from.
        HighPass(mix, 25f);
        LowPass(mix, 9000f);
        float rms = Rms(mix), peak = 0f;
        for (int i = 0; i < _length; i++) peak = MathF.Max(peak, MathF.Abs(mix[i]));
        // A silent mix has an RMS and a peak of 0 and would divide by zero, so it is returned as
        // it is.
        if (peak > 0f)
        {
            float level = MathF.Min(TargetRms / rms, Ceiling / peak);
            for (int i = 0; i < _length; i++) mix[i] *= level;
        }
        return mix;
    }

    // ---------------------------------------------------------------- harmony

    private static int[] ChordRoots(MusicScore score)
    {
        // One single-digit token a bar: "1 5 6 4" becomes 0, 4, 5, 3. An empty line is refused
        // because it would leave a loop of no length.
        var tokens = Tokens(score.Chords);
        if (tokens.Count == 0) throw new FormatException($"Music '{score.Name}': Chords names no chord");
        var roots = new int[tokens.Count];
        for (int i = 0; i < roots.Length; i++)
        {
            if (tokens[i].Length != 1 || tokens[i][0] < '1' || tokens[i][0] > '7')
                throw new FormatException($"Music '{score.Name}': Chords: '{tokens[i]}' is not a scale degree 1 to 7");
            roots[i] = tokens[i][0] - '1';
        }
        return roots;
    }

    /// <summary>Semitones above the tonic of a scale degree counted from 0, any number of octaves up.</summary>
    private int Degree(int degree) => _score.Mode[degree % 7] + 12 * (degree / 7);

    /// <summary>
    /// Also the number of tones after which a chord tone index moves up an octave.
    /// </summary>
    private int ToneCount => _score.Sevenths ? 4 : 3;

    /// <summary>The chord at <paramref name="beat"/>: its root degree.</summary>
    private int ChordAt(double beat) => _chordRoots[(int)(beat / _score.BeatsPerBar) % _chordRoots.Length];

    /// <summary>Semitones above the tonic of the chord's <paramref name="index"/>th tone counted up from its root.</summary>
    private int ChordTone(int root, int index) => Degree(root + 2 * (index % ToneCount)) + 12 * (index / ToneCount);

    /// <summary>
    /// Equal temperament with note 69 at 440 Hz; 12 more doubles it, and 60 gives about 261.6.
    /// </summary>
    private static double Hz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);

    // ---------------------------------------------------------------- parts

    private void Pads(float[] bus)
    {
        // The rounded bar is used only as a hold time. Each bar's start is rounded from its exact
        // position, so the chords don't drift away from the beat. The release rings past the bar
        // and overlaps the attack of the next chord.
        int bar = (int)Math.Round(_score.BeatsPerBar * _samplesPerBeat);
        bool airy = _score.Pad == MusicScore.PadSound.Airy;
        int attack = Samples(airy ? 0.9 : 0.45), release = Samples(airy ? 1.4 : 0.8);
        var table = airy ? SineTable : WarmTable;
        for (int b = 0; b < _chordRoots.Length; b++)
        {
            int start = (int)Math.Round(b * _score.BeatsPerBar * _samplesPerBeat);
            int root = _chordRoots[b];
            for (int t = 0; t < ToneCount; t++)
            {
                // Each tone in the octave nearest the middle, so the chords move by small steps.
                int tone = ChordTone(root, t) % 12;
                // Tones more than 6 semitones above the tonic go down an octave, which leaves them
                // between 5 below and 6 above. With a mode of 0 2 4 5 7 9 11, the chord on degree
                // 5 has tones 7, 11 and 2, played at -5, -1 and +2.
                int midi = _score.Tonic + tone;
                if (midi > _score.Tonic + 6) midi -= 12;
                float level = 0.32f;
                // Two copies 5 cents either side of the pitch beat slowly against each other,
                // which thickens the pad. Held moves each to a whole number of cycles, so the
                // beating also closes with the loop.
                Held(bus, start, bar, attack, release, Hz(midi) * Cents(-5), level, table);
                Held(bus, start, bar, attack, release, Hz(midi) * Cents(5), level, table);
                if (airy) Held(bus, start, bar, attack, release, Hz(midi + 12), level * 0.25f, table);
            }
            // The chord's root below the other tones, folded to lie 6 to 17 semitones under the
            // tonic. A root 7 above the tonic would land at -5, so it goes down to -17, while one
            // 6 above stays at -6.
            int low = _score.Tonic - 12 + Degree(root);
            if (low > _score.Tonic - 6) low -= 12;
            Held(bus, start, bar, attack, release, Hz(low), 0.22f, table);
        }
    }

    // The tonic and its fifth two octaves down, swelling twice a loop.
    private void Drone(float[] bus)
    {
        double root = Hz(_score.Tonic - 24), fifth = Hz(_score.Tonic - 17);
        // Rounding to whole cycles brings both phases back to their start when the loop ends, so
        // the drone has no seam although it never fades.
        double rootInc = Cycles(root) / _length, fifthInc = Cycles(fifth) / _length;
        double a = 0, b = 0;
        for (int i = 0; i < _length; i++)
        {
            // Moves between 0.5 and 1.
            float swell = 0.75f + 0.25f * Read(SineTable, Frac(2.0 * i / _length));
            bus[i] += (Read(WarmTable, a) * 0.45f + Read(WarmTable, b) * 0.3f) * swell;
            a += rootInc;
            if (a >= 1.0) a -= 1.0;
            b += fifthInc;
            if (b >= 1.0) b -= 1.0;
        }
    }

    /// <summary>
    /// Unlike the arpeggio and the drums, this part may not be empty: a line without tokens is
    /// refused by Fits.
    /// </summary>
    private void Melody(float[] bus)
    {
        int octave = _score.Tonic + 12 * _score.MelodyOctave;
        foreach (var note in Notes(_score.Melody, _score.MelodyStep, "Melody"))
        {
            int semitones = Note(note.Token, "Melody");
            int start = Jitter(note.Beat);
            // Jitter moves only the start; the hold keeps its written length. The timing is drawn
            // before the velocity, and swapping the two would change the loop a seed gives.
            Strike(bus, _score.Lead, start, Samples(note.Beats * 60.0 / _score.Tempo), Hz(octave + semitones), Velocity(note.Beat));
        }
    }

    private void Arpeggios(float[] bus)
    {
        // Having no voice or no line both mean no arpeggio. Without the first check Strike would
        // throw on the missing voice.
        if (_score.Arpeggio == MusicScore.Voice.None || _score.ArpeggioLine.Length == 0) return;
        foreach (var note in Notes(_score.ArpeggioLine, _score.ArpeggioStep, "ArpeggioLine"))
        {
            // Looked up by the written beat, before the jitter, so a note played slightly early on
            // a bar line still takes the new bar's chord.
            int root = ChordAt(note.Beat);
            int bottom = _score.Tonic + Degree(root);
            // Keeps the chord's root between 4 below and 7 above the tonic: a root 9 semitones up
            // starts at -3 instead.
            if (bottom > _score.Tonic + 7) bottom -= 12;
            int hold = Samples(note.Beats * 60.0 / _score.Tempo);
            float velocity = Velocity(note.Beat) * 0.85f;
            if (note.Token == "*")
            {
                // A strum: the chord's tones one after another, low to high.
                int from = Jitter(note.Beat);
                // The tones start 0, 12, 24 ms after one shared jittered start, so the strum moves
                // as a single gesture. The jittered start is already inside the loop, but the
                // added delay can pass its end, hence the wrap.
                for (int t = 0; t < ToneCount; t++)
                    Strike(bus, _score.Arpeggio, (from + Samples(0.012 * t)) % _length, hold, Hz(bottom + ChordTone(root, t) - Degree(root)), velocity * 0.7f);
                continue;
            }
            if (note.Token.Length != 1 || note.Token[0] < '0' || note.Token[0] > '9')
                throw new FormatException($"Music '{_score.Name}': ArpeggioLine: '{note.Token}' is not a chord tone 0 to 9 or a strum (*)");
            int index = note.Token[0] - '0';
            // ChordTone counts from the tonic, so the root's own degree is taken off to leave the
            // interval above the folded bottom. For a triad on the tonic with a third of 4
            // semitones, digit 4 is tone 1 one octave up: 4 + 12 = 16 semitones.
            Strike(bus, _score.Arpeggio, Jitter(note.Beat), hold, Hz(bottom + ChordTone(root, index) - Degree(root)), velocity);
        }
    }

    private void BassLine(float[] bus)
    {
        foreach (var note in Notes(_score.BassLine, _score.BassStep, "BassLine"))
        {
            int root = ChordAt(note.Beat);
            int bottom = Degree(root);
            // Folds the root to between 5 below and 6 above its base two octaves under the tonic,
            // so the bass line avoids wide leaps between chords.
            if (bottom > 6) bottom -= 12;
            // The digits are intervals above the chord's root, not scale degrees of the key. The
            // seventh is read straight from the scale, because in a score of triads the chord's
            // fourth tone would be the root an octave up.
            int above = note.Token switch
            {
                "1" => 0,
                "3" => ChordTone(root, 1) - Degree(root),
                "5" => ChordTone(root, 2) - Degree(root),
                "7" => Degree(root + 6) - Degree(root),
                "8" => 12,
                _ => throw new FormatException($"Music '{_score.Name}': BassLine: '{note.Token}' is not 1, 3, 5, 7 or 8"),
            };
            int hold = Samples(note.Beats * 60.0 / _score.Tempo);
            double hz = Hz(_score.Tonic - 24 + bottom + above);
            // No jitter here: the bass lands on the beat while the other parts move around it.
            int start = (int)Math.Round(note.Beat * _samplesPerBeat);
            if (_score.Bass == MusicScore.BassSound.Plucked) PluckedBass(bus, start, hold, hz, Velocity(note.Beat));
            else SoftBass(bus, start, hold, hz, Velocity(note.Beat));
        }
    }

    private void Drums(float[] bus)
    {
        // The drums share one bus, so they take a single level and a single share of the room.
        // Their order also sets which noise each one draws.
        Hits(bus, _score.Kick, nameof(MusicScore.Kick), Kick);
        Hits(bus, _score.Snare, nameof(MusicScore.Snare), Snare);
        Hits(bus, _score.Brush, nameof(MusicScore.Brush), Brush);
        Hits(bus, _score.HiHat, nameof(MusicScore.HiHat), HiHat);
        Hits(bus, _score.Shaker, nameof(MusicScore.Shaker), Shaker);
        Hits(bus, _score.LowDrum, nameof(MusicScore.LowDrum), LowDrum);
    }

    private void Hits(float[] bus, string line, string part, Action<float[], int, float> hit)
    {
        // An empty line means the drum is not used, so it must return before Fits, which refuses
        // lines without steps.
        if (line.Length == 0) return;
        // Drum lines are written without spaces, a character a step.
        var steps = line.Replace(" ", "", StringComparison.Ordinal).Replace("|", "", StringComparison.Ordinal);
        Fits(steps.Length, _score.DrumStep, part);
        // The line repeats until the loop is full: 16 steps of 0.25 last 4 beats and play 8 times
        // in 32. The small margin stops a sum that ends just under the loop's end from starting
        // one repeat too many.
        for (double beat = 0; beat < _beats - 1e-9; beat += steps.Length * _score.DrumStep)
        {
            for (int i = 0; i < steps.Length; i++)
            {
                float velocity = steps[i] switch
                {
                    'X' => 1f,
                    'x' => 0.7f,
                    'o' => 0.4f,
                    '.' => 0f,
                    _ => throw new FormatException($"Music '{_score.Name}': {part}: '{steps[i]}' is not a hit (X, x, o) or a rest (.)"),
                };
                // Rests leave before any noise is drawn, so only real hits advance the synth's
                // noise.
                if (velocity <= 0f) continue;
                double at = beat + i * _score.DrumStep;
                hit(bus, Jitter(at), velocity * (0.92f + 0.08f * _synth.Noise()));
            }
        }
    }

    /// <summary>
    /// Beat counts from the start of the loop; Beats is the hold, including the ties that follow
    /// the note.
    /// </summary>
    private readonly record struct Step(string Token, double Beat, double Beats);

    /// <summary>The notes of a line over the whole loop: each token with its beat and how many beats it holds.</summary>
    private List<Step> Notes(string line, double step, string part)
    {
        var tokens = Tokens(line);
        Fits(tokens.Count, step, part);
        var notes = new List<Step>();
        // Repeats the line as the drums do, with the same margin against rounding in the summed
        // beats.
        for (double from = 0; from < _beats - 1e-9; from += tokens.Count * step)
        {
            for (int i = 0; i < tokens.Count; i++)
            {
                string token = tokens[i];
                // A dot is a rest. A dash was already counted into the note before it, and after a
                // rest it only prolongs the silence.
                if (token == "." || token == "-") continue;
                // Counts the dashes after the note, going round to the start of the line, so a tie
                // can cross the repeat. In "- 3 5 -" the 5 holds three steps: its own, the last
                // dash and the first one.
                int held = 1;
                while (tokens[(i + held) % tokens.Count] == "-" && held < tokens.Count) held++;
                notes.Add(new Step(token, from + i * step, held * step));
            }
        }
        return notes;
    }

    private void Fits(int steps, double step, string part)
    {
        // A line must fit the loop a whole number of times, or its last repeat would be cut at the
        // seam. In a loop of 32 beats a line of 16 fits twice, while one of 12 fits 2.67 times and
        // is refused. With no steps the division gives infinity, not an exception, and the check
        // for zero steps catches it.
        double beats = steps * step;
        double repeats = _beats / beats;
        if (steps == 0 || Math.Abs(repeats - Math.Round(repeats)) > 1e-6)
            throw new FormatException(string.Create(CultureInfo.InvariantCulture,
                $"Music '{_score.Name}': {part} lasts {beats} beats, which does not divide the loop's {_beats}"));
    }

    /// <summary>
    /// A bar line is skipped only when spaces stand around it; in "1|2" it stays inside the token,
    /// and the callers refuse that token.
    /// </summary>
    private static List<string> Tokens(string line)
    {
        var tokens = new List<string>();
        foreach (var token in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            if (token != "|") tokens.Add(token);
        return tokens;
    }

    /// <summary>Semitones above the tonic of a melody token: <c>^5</c>, <c>_7</c>, <c>4#</c>.</summary>
    private int Note(string token, string part)
    {
        // Each mark before the digit moves a whole octave and each sign after it a semitone, and
        // both add up: "^^1b" is 0 + 24 - 1 = 23 when the mode starts at 0. A token of nothing but
        // marks ends at the check for a digit.
        int octave = 0, at = 0;
        for (; at < token.Length && token[at] is '^' or '_'; at++) octave += token[at] == '^' ? 12 : -12;
        if (at >= token.Length || token[at] < '1' || token[at] > '7')
            throw new FormatException($"Music '{_score.Name}': {part}: '{token}' is not a note (a degree 1 to 7, with ^ or _ before it, # or b after)");
        int semitones = Degree(token[at] - '1') + octave;
        for (at++; at < token.Length; at++)
        {
            semitones += token[at] switch
            {
                '#' => 1,
                'b' => -1,
                _ => throw new FormatException($"Music '{_score.Name}': {part}: '{token}' is not a note (a degree 1 to 7, with ^ or _ before it, # or b after)"),
            };
        }
        return semitones;
    }

    /// <summary>Slightly louder on the bar's first beat, never quite the same twice.</summary>
    private float Velocity(double beat)
    {
        double inBar = beat % _score.BeatsPerBar;
        // Three steps of accent: in bars of 4, beat 4 gets 1, beat 5 gets 0.88 and beat 5.5 gets
        // 0.78. The tolerances allow for beats that were summed from fractions.
        float accent = inBar < 1e-6 ? 1f : Math.Abs(inBar - Math.Round(inBar)) < 1e-6 ? 0.88f : 0.78f;
        return accent * (0.93f + 0.07f * _synth.Noise());
    }

    /// <summary>The sample a beat falls on, give or take three milliseconds, as a player's hand would.</summary>
    private int Jitter(double beat)
    {
        int at = (int)Math.Round(beat * _samplesPerBeat + 0.003 * _rate * _synth.Noise());
        // The remainder keeps its sign in C#, so a note pushed before beat 0 needs the added
        // length: -50 becomes the 50th sample from the end. The voices depend on a start from 0 to
        // length - 1, since they write first and wrap only on reaching the length exactly.
        return ((at % _length) + _length) % _length;
    }

    // ---------------------------------------------------------------- voices

    private void Strike(float[] bus, MusicScore.Voice voice, int start, int hold, double hz, float velocity)
    {
        // The struck voices up to the bell ignore the hold and ring for their own time; the others
        // damp or release when it ends. Each partial is given as a frequency ratio, a level and a
        // decay time in seconds.
        switch (voice)
        {
            case MusicScore.Voice.Marimba: Partials(bus, start, hz, velocity, 0.0015, [(1.0, 1f, 0.5), (3.93, 0.22f, 0.06), (9.2, 0.06f, 0.018)]); break;
            case MusicScore.Voice.MusicBox: Partials(bus, start, hz, velocity, 0.001, [(1.0, 1f, 1.1), (2.0, 0.28f, 0.3), (5.2, 0.1f, 0.05)]); break;
            case MusicScore.Voice.SteelPan: Partials(bus, start, hz, velocity, 0.006, [(1.0, 1f, 0.9), (2.0, 0.55f, 0.45), (3.0, 0.22f, 0.22), (4.02, 0.08f, 0.1)]); break;
            case MusicScore.Voice.Bell: Bell(bus, start, hz, velocity); break;
            case MusicScore.Voice.ElectricPiano: ElectricPiano(bus, start, hold, hz, velocity); break;
            case MusicScore.Voice.Vibraphone: Vibraphone(bus, start, hold, hz, velocity); break;
            case MusicScore.Voice.Pluck: Pluck(bus, start, hold, hz, velocity); break;
            case MusicScore.Voice.Flute: Flute(bus, start, hold, hz, velocity); break;
            default: throw new FormatException($"Music '{_score.Name}': a part plays with no voice");
        }
    }

    /// <summary>A struck tone of a few partials, each ringing down at its own rate (a mallet on wood, a tine).</summary>
    private void Partials(float[] bus, int start, double hz, float velocity, double attack, (double Ratio, float Level, double Decay)[] partials)
    {
        int rise = Math.Max(1, Samples(attack));
        foreach (var (ratio, partial, decay) in partials)
        {
            double f = hz * ratio;
            // At 44100 Hz the limit is 17640 Hz, so the marimba's partial at 9.2 times the pitch
            // is dropped for notes above about 1917 Hz. Left in, the highest ones would fold back
            // as false tones.
            if (f >= _rate * 0.4) continue; // nothing above what the rate can carry
            // Each partial rings until it is 50 dB down, then fades out.
            int length = Samples(Math.Min(decay * 6.0, 4.0));
            int fade = Fade(length);
            double phase = 0, inc = f / _rate;
            // Both decays are factors applied once per sample, which saves an exponential in the
            // loop.
            float level = partial * velocity, fall = Decay(decay);
            int at = start;
            for (int k = 0; k < length; k++)
            {
                bus[at] += Read(SineTable, phase) * level * Shape(k, rise, length, fade);
                level *= fall;
                phase += inc;
                if (phase >= 1.0) phase -= 1.0;
                // Carries the tail on from the start of the loop, where it adds to what is there.
                // A note longer than the whole loop goes round more than once.
                if (++at == _length) at = 0;
            }
        }
    }

    // Two-operator FM with the modulator at 3.5 times the carrier: a bell whose brightness dies before its tone.
    private void Bell(float[] bus, int start, double hz, float velocity)
    {
        int length = Samples(4.5);
        int fade = Fade(length);
        int rise = Samples(0.002);
        double c = 0, m = 0, cInc = hz / _rate, mInc = hz * 3.5 / _rate;
        float index = 1.1f, indexFall = Decay(0.3), level = velocity, fall = Decay(1.4);
        int at = start;
        for (int k = 0; k < length; k++)
        {
            // The modulator shifts the carrier's phase by up to index cycles either way, so the
            // sum can be negative or above 1 and Frac brings it back into the table's range.
            float v = Read(SineTable, Frac(c + index * Read(SineTable, m)));
            bus[at] += v * level * Shape(k, rise, length, fade);
            level *= fall;
            // The modulation falls with a time of 0.3 s against 1.4 s for the level, so the tone
            // settles towards a plain sine while it still rings.
            index *= indexFall;
            c += cInc;
            if (c >= 1.0) c -= 1.0;
            m += mInc;
            if (m >= 1.0) m -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    // FM with the modulator on the carrier: a soft electric piano whose bark fades as it sustains.
    private void ElectricPiano(float[] bus, int start, int hold, double hz, float velocity)
    {
        // Leaves 0.6 s after the hold for the damped tail, but no more than 4 s in all; a longer
        // note is faded out at that limit by Shape.
        int length = Math.Min(hold + Samples(0.6), Samples(4.0));
        int fade = Fade(length);
        int rise = Samples(0.003);
        double c = 0, m = 0, inc = hz / _rate;
        float index = 0.9f, indexFall = Decay(0.3), level = velocity, fall = Decay(1.3), damped = Decay(0.12);
        int at = start;
        for (int k = 0; k < length; k++)
        {
            float v = Read(SineTable, Frac(c + index * 0.5f * Read(SineTable, m)));
            bus[at] += v * level * Shape(k, rise, length, fade);
            // After the hold the faster factor takes over from the level reached, so the change
            // makes no step.
            level *= k < hold ? fall : damped;
            index *= indexFall;
            c += inc;
            if (c >= 1.0) c -= 1.0;
            m += inc;
            if (m >= 1.0) m -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    // A sine with its fourth and tenth partials, under a slow tremolo, damped when the note ends.
    private void Vibraphone(float[] bus, int start, int hold, double hz, float velocity)
    {
        int length = Math.Min(hold + Samples(0.8), Samples(3.5));
        int fade = Fade(length);
        int rise = Samples(0.002);
        double p1 = 0, p4 = 0, p10 = 0, wobble = 0, inc = hz / _rate, wobbleInc = 5.5 / _rate;
        // The tenth partial is silenced when it would pass 0.4 of the sample rate, the same limit
        // that Partials uses.
        float l1 = velocity, l4 = 0.2f * velocity, l10 = hz * 10 < _rate * 0.4 ? 0.05f * velocity : 0f;
        float f1 = Decay(2.0), f4 = Decay(0.25), f10 = Decay(0.05), damped = Decay(0.15);
        int at = start;
        for (int k = 0; k < length; k++)
        {
            float tremolo = 0.82f + 0.18f * Read(SineTable, wobble);
            float v = Read(SineTable, p1) * l1 + Read(SineTable, p4) * l4 + Read(SineTable, p10) * l10;
            bus[at] += v * tremolo * Shape(k, rise, length, fade);
            // Only the fundamental is damped at the end of the hold; the upper partials keep their
            // own short decays throughout.
            l1 *= k < hold ? f1 : damped;
            l4 *= f4;
            l10 *= f10;
            p1 += inc;
            if (p1 >= 1.0) p1 -= 1.0;
            p4 += inc * 4;
            if (p4 >= 1.0) p4 -= 1.0;
            p10 += inc * 10;
            if (p10 >= 1.0) p10 -= 1.0;
            wobble += wobbleInc;
            if (wobble >= 1.0) wobble -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    // A plucked string: a burst of soft noise circulating in a delay one period long, each pass a little duller.
    private void Pluck(float[] bus, int start, int hold, double hz, float velocity)
    {
        // The pitch is limited to whole periods: at 44100 Hz a note of 440 Hz gets 100 samples and
        // sounds close to 441. At least two samples are needed, because each is averaged with its
        // neighbour.
        int period = Math.Max(2, (int)Math.Round(_rate / hz));
        var line = new float[period];
        float lp = 0f, mean = 0f;
        for (int i = 0; i < period; i++)
        {
            lp += (_synth.Noise() - lp) * 0.55f;
            line[i] = lp;
            mean += lp;
        }
        // The averaging in the loop hardly damps a constant offset, keeping 0.997 of it each pass,
        // so the mean is taken out before the string starts or the note would sit on a slowly
        // fading shift.
        mean /= period;
        for (int i = 0; i < period; i++) line[i] = (line[i] - mean) * velocity * 1.6f;
        int length = Math.Min(hold + Samples(0.35), Samples(2.5));
        int fade = Fade(length);
        int rise = Samples(0.0015);
        int pos = 0, at = start;
        for (int k = 0; k < length; k++)
        {
            // The sample is played first and then replaced by the damped average for the next
            // pass. The average removes high tones fastest, which is why the string grows duller.
            // After the hold the factor 0.46 leaves at most 0.92 a pass, and the string dies
            // quickly.
            int next = pos + 1 == period ? 0 : pos + 1;
            float y = line[pos];
            float damping = k < hold ? 0.4985f : 0.46f; // half of the two-point average, less a little loss
            line[pos] = (line[pos] + line[next]) * damping;
            bus[at] += y * Shape(k, rise, length, fade);
            pos = next;
            if (++at == _length) at = 0;
        }
    }

    // A breathy flute: a nearly pure tone with a vibrato that grows in, over a little filtered breath.
    private void Flute(float[] bus, int start, int hold, double hz, float velocity)
    {
        int release = Samples(0.12);
        // No upper limit: the flute sounds for its whole hold, and its release comes on top.
        int length = hold + release;
        int rise = Samples(0.07);
        double phase = 0, vibrato = 0, vibratoInc = 5.0 / _rate;
        float breath = 0f, breathPole = _synth.LowPass(2500f), sag = Decay(3.0), level = velocity;
        int at = start;
        for (int k = 0; k < length; k++)
        {
            float grow = MathF.Min(1f, k / (0.35f * _rate));
            // The vibrato reaches 0.45 percent, about 8 cents, after 0.35 s. The phase adds up the
            // changing frequency, so the pitch bends without jumps in the wave.
            double f = hz * (1.0 + 0.0045 * grow * Read(SineTable, vibrato));
            breath += (_synth.Noise() - breath) * breathPole;
            // This voice shapes its own rise and release with Smooth instead of using Shape. The
            // two factors multiply, so a note shorter than its rise starts its release from the
            // level it had reached.
            float env = (k < rise ? Smooth(k / (float)rise) : 1f) * (k < hold ? 1f : Smooth(1f - (k - hold) / (float)release));
            bus[at] += (Read(FluteTable, phase) + breath * 0.22f) * level * env;
            level *= sag;
            phase += f / _rate;
            if (phase >= 1.0) phase -= 1.0;
            vibrato += vibratoInc;
            if (vibrato >= 1.0) vibrato -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    // A saw through a low-pass that closes quickly after the pluck, over its own sine an octave deep.
    private void PluckedBass(float[] bus, int start, int hold, double hz, float velocity)
    {
        int length = hold + Samples(0.08);
        int fade = Fade(length);
        int rise = Samples(0.004);
        double phase = 0, inc = hz / _rate;
        float a = 0f, b = 0f, pole = 0f, level = velocity, fall = Decay(0.7), damped = Decay(0.02);
        int at = start;
        for (int k = 0; k < length; k++)
        {
            // The cut-off starts at 1270 Hz and falls towards 170, passing about 575 after 90 ms.
            // It is worked out every 16 samples to save exponentials, and k = 0 sets it before the
            // first use.
            if ((k & 15) == 0) pole = _synth.LowPass(170f + 1100f * MathF.Exp(-k / (0.09f * _rate)));
            // Two one-pole stages in a row, for a steeper slope than a single one gives.
            a += (Read(SawTable, phase) - a) * pole;
            b += (a - b) * pole;
            // Saw and sine read the same phase, so they stay locked together; the sine keeps the
            // fundamental firm once the filter has closed.
            float v = b * 0.8f + Read(SineTable, phase) * 0.55f;
            bus[at] += v * level * Shape(k, rise, length, fade);
            level *= k < hold ? fall : damped;
            phase += inc;
            if (phase >= 1.0) phase -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    /// <summary>
    /// A fixed waveform of three harmonics with no filter, and a slower rise than the plucked bass,
    /// so the note starts without a pluck.
    /// </summary>
    private void SoftBass(float[] bus, int start, int hold, double hz, float velocity)
    {
        int length = hold + Samples(0.12);
        int fade = Fade(length);
        int rise = Samples(0.012);
        double phase = 0, inc = hz / _rate;
        float level = velocity, fall = Decay(1.6), damped = Decay(0.035);
        int at = start;
        for (int k = 0; k < length; k++)
        {
            bus[at] += Read(RoundTable, phase) * level * Shape(k, rise, length, fade);
            level *= k < hold ? fall : damped;
            phase += inc;
            if (phase >= 1.0) phase -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    /// <summary>A tone held from <paramref name="start"/> for <paramref name="hold"/> samples, in step with the loop's own cycles.</summary>
    private void Held(float[] bus, int start, int hold, int attack, int release, double hz, float level, float[] table)
    {
        // Rounding to whole cycles and taking the phase from the start position puts the tone on
        // one endless wave round the loop. In a loop of 19.2 s, 220.02 Hz becomes 4224 cycles,
        // exactly 220 Hz, and two bars holding that tone meet in phase.
        double cycles = Cycles(hz);
        double inc = cycles / _length, phase = Frac(cycles * start / _length);
        int length = hold + release;
        int at = start;
        for (int k = 0; k < length; k++)
        {
            // The release follows the hold, so the tone sounds for hold + release samples in all.
            // In a bar shorter than the attack it never reaches full level.
            float env = (k < attack ? Smooth(k / (float)attack) : 1f) * (k < hold ? 1f : Smooth(1f - (k - hold) / (float)release));
            bus[at] += Read(table, phase) * level * env;
            phase += inc;
            if (phase >= 1.0) phase -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    // ---------------------------------------------------------------- drums

    private void Kick(float[] bus, int start, float velocity)
    {
        int length = Samples(0.45);
        int fade = Fade(length);
        double phase = 0;
        float level = velocity, fall = Decay(0.16);
        int at = start, rise = Samples(0.001);
        for (int k = 0; k < length; k++)
        {
            // The pitch drops from 138 Hz towards 48 with a time of 35 ms, which gives the thump.
            double f = 48.0 + 90.0 * Math.Exp(-k / (0.035 * _rate));
            // Noise is drawn only during the first 2 ms, so a change to that length shifts the
            // noise of whatever is played later.
            float click = k < Samples(0.002) ? _synth.Noise() * 0.08f : 0f;
            bus[at] += (Read(SineTable, phase) + click) * level * Shape(k, rise, length, fade);
            level *= fall;
            phase += f / _rate;
            if (phase >= 1.0) phase -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    private void Snare(float[] bus, int start, float velocity)
    {
        int length = Samples(0.35);
        int fade = Fade(length);
        double phase = 0, inc = 190.0 / _rate;
        // Two low-passes on the same noise; the difference between them keeps the band from about
        // 900 to 7000 Hz.
        float low = 0f, high = 0f, lowPole = _synth.LowPass(900f), highPole = _synth.LowPass(7000f);
        // The 190 Hz tone falls about twice as fast as the noise, so it marks the stroke and the
        // rattle is what remains.
        float noise = velocity * 0.8f, tone = velocity * 0.45f, noiseFall = Decay(0.1), toneFall = Decay(0.045);
        int at = start, rise = Samples(0.001);
        for (int k = 0; k < length; k++)
        {
            float n = _synth.Noise();
            low += (n - low) * lowPole;
            high += (n - high) * highPole;
            bus[at] += ((high - low) * noise + Read(SineTable, phase) * tone) * Shape(k, rise, length, fade);
            noise *= noiseFall;
            tone *= toneFall;
            phase += inc;
            if (phase >= 1.0) phase -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    /// <summary>
    /// The numbers after the level are the attack and decay in seconds, then the lower and upper
    /// cut-off. The brush's 12 ms attack makes it a swish, where the hi-hat's 0.5 ms makes a tick.
    /// </summary>
    private void Brush(float[] bus, int start, float velocity) => Noise(bus, start, velocity * 0.5f, 0.012, 0.09, 1500f, 6000f);

    private void HiHat(float[] bus, int start, float velocity) => Noise(bus, start, velocity * 0.4f, 0.0005, 0.028, 6500f, 14000f);

    private void Shaker(float[] bus, int start, float velocity) => Noise(bus, start, velocity * 0.45f, 0.006, 0.035, 3500f, 9000f);

    /// <summary>A burst of noise between two cut-offs, rising over <paramref name="attack"/> and dying with <paramref name="decay"/>.</summary>
    private void Noise(float[] bus, int start, float velocity, double attack, double decay, float from, float to)
    {
        // After six decay times the level is down to about 0.25 percent, so little is left for the
        // final fade to cut.
        int length = Samples(decay * 6.0);
        int fade = Fade(length);
        int rise = Math.Max(1, Samples(attack));
        float low = 0f, high = 0f, lowPole = _synth.LowPass(from), highPole = _synth.LowPass(to), level = velocity, fall = Decay(decay);
        int at = start;
        for (int k = 0; k < length; k++)
        {
            float n = _synth.Noise();
            low += (n - low) * lowPole;
            high += (n - high) * highPole;
            bus[at] += (high - low) * level * Shape(k, rise, length, fade);
            // The decay waits for the rise to finish; otherwise a slow attack would eat into the
            // peak.
            if (k >= rise) level *= fall;
            if (++at == _length) at = 0;
        }
    }

    // A frame drum: a low sine that sinks a little as it rings, under a short thud of dark noise.
    private void LowDrum(float[] bus, int start, float velocity)
    {
        int length = Samples(0.9);
        int fade = Fade(length);
        double phase = 0;
        float thud = 0f, pole = _synth.LowPass(600f), level = velocity, fall = Decay(0.3), noise = velocity * 0.5f, noiseFall = Decay(0.03);
        int at = start, rise = Samples(0.002);
        for (int k = 0; k < length; k++)
        {
            // Sinks from 102 Hz towards 62. The thud dies ten times faster than the tone, so it
            // colours only the stroke.
            double f = 62.0 + 40.0 * Math.Exp(-k / (0.06 * _rate));
            thud += (_synth.Noise() - thud) * pole;
            bus[at] += (Read(SineTable, phase) * level + thud * noise) * Shape(k, rise, length, fade);
            level *= fall;
            noise *= noiseFall;
            phase += f / _rate;
            if (phase >= 1.0) phase -= 1.0;
            if (++at == _length) at = 0;
        }
    }

    // Distant thunder: dark noise that swells once a loop and dies away again.
    private void Thunder(float[] mix)
    {
        var rumble = new float[_length];
        for (int i = 0; i < _length; i++) rumble[i] = _synth.Noise();
        // Filtered twice for a steeper slope, leaving a dark rumble. Since the filter runs round
        // the ring, the noise also joins at the seam.
        LowPass(rumble, 110f);
        LowPass(rumble, 110f);
        // Filtering this low leaves little level, so the rumble is brought to 0.35 of the loudness
        // of the mix so far. That is measured once, before any thunder is added.
        float rms = MathF.Max(Rms(rumble), 1e-9f), target = Rms(mix) * 0.35f;
        for (int i = 0; i < _length; i++)
        {
            // A raised cosine that is 0 at the seam and 1 halfway through the loop. Squared and
            // laid over a floor, it takes the rumble from 0.15 through about 0.36 at a quarter of
            // the loop to 1 in the middle.
            float swell = 0.5f - 0.5f * Read(SineTable, Frac(0.25 + (double)i / _length));
            mix[i] += rumble[i] / rms * target * (0.15f + 0.85f * swell * swell);
        }
    }

    // ---------------------------------------------------------------- effects, each run round the ring twice

    private void LowPass(float[] x, float cutoff)
    {
        // The first pass only brings the filter's memory to the state it has at the end of the
        // loop. It must not write, or the second pass would filter samples that were already
        // filtered.
        float pole = _synth.LowPass(cutoff), y = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < x.Length; i++)
            {
                y += (x[i] - y) * pole;
                if (pass == 1) x[i] = y;
            }
        }
    }

    private void HighPass(float[] x, float cutoff)
    {
        float pole = _synth.LowPass(cutoff), y = 0f;
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < x.Length; i++)
            {
                y += (x[i] - y) * pole;
                // What the low-pass keeps is taken away, leaving the part above the cut-off. The
                // memory is updated from the sample before this line changes it.
                if (pass == 1) x[i] -= y;
            }
        }
    }

    /// <summary>The repeats alone: <paramref name="x"/> again every <paramref name="delay"/> samples, each <paramref name="feedback"/> as loud and duller.</summary>
    private float[] Echo(float[] x, int delay, float feedback)
    {
        var wet = new float[_length];
        float dull = 0f, pole = _synth.LowPass(2500f);
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < _length; i++)
            {
                // Reaches back past sample 0 to the end of the loop, which works only for delays
                // up to the loop's length.
                int back = i - delay < 0 ? i - delay + _length : i - delay;
                dull += (x[back] + wet[back] * feedback - dull) * pole;
                // Written in both passes, unlike the filters: the first repeats of the second pass
                // read the end of wet, which the first pass has filled. The dry sound only feeds
                // the line and is not in the result.
                wet[i] = dull;
            }
        }
        return wet;
    }

    /// <summary>A small room: four damped combs side by side, then two all-passes to smear them (the wet sound alone).</summary>
    private float[] Room(float[] x)
    {
        var wet = new float[_length];
        // The delays are given in samples at 44100 Hz and scaled to keep the same times at other
        // rates: 1557 becomes 1694 at 48000.
        double scale = _rate / 44100.0;
        foreach (int size in (ReadOnlySpan<int>)[1557, 1617, 1491, 1422])
        {
            var line = new float[Math.Max(1, (int)(size * scale))];
            float store = 0f;
            int at = 0;
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < _length; i++)
                {
                    float output = line[at];
                    store = output * 0.75f + store * 0.25f;
                    // The feedback goes through a small low-pass first, so high tones die sooner,
                    // as they do in a furnished room. The factor must stay below 1 or the comb
                    // would grow instead of dying away.
                    line[at] = x[i] + store * 0.84f;
                    // The position carries on from the first pass into the second instead of
                    // starting over, so the line's contents still match their delays at the seam.
                    if (++at == line.Length) at = 0;
                    if (pass == 1) wet[i] += output;
                }
            }
        }
        // These run one after the other, the second on the first one's output. They spread the
        // combs' echoes in time while leaving the balance of frequencies as it is.
        foreach (int size in (ReadOnlySpan<int>)[556, 441])
        {
            var line = new float[Math.Max(1, (int)(size * scale))];
            int at = 0;
            for (int pass = 0; pass < 2; pass++)
            {
                for (int i = 0; i < _length; i++)
                {
                    // The input is read before wet is overwritten below. Both passes therefore see
                    // the same input, since the first leaves wet alone.
                    float held = line[at], input = wet[i];
                    line[at] = input + held * 0.5f;
                    if (++at == line.Length) at = 0;
                    if (pass == 1) wet[i] = held - input;
                }
            }
        }
        return wet;
    }

    // ---------------------------------------------------------------- small helpers

    private int Samples(double seconds) => Math.Max(0, (int)Math.Round(seconds * _rate));

    /// <summary>The whole number of cycles per loop nearest to <paramref name="hz"/>.</summary>
    private double Cycles(double hz) => Math.Max(1.0, Math.Round(hz * _length / _rate));

    /// <summary>
    /// The factor per sample that takes a level to 1/e, about 37 percent, after the given seconds.
    /// </summary>
    private float Decay(double seconds) => (float)Math.Exp(-1.0 / (seconds * _rate));

    private static double Cents(double cents) => Math.Pow(2.0, cents / 1200.0);

    /// <summary>
    /// Also brings negative phases up: -0.25 gives 0.75, which the FM voices need.
    /// </summary>
    private static double Frac(double x) => x - Math.Floor(x);

    /// <summary>
    /// Eases from 0 to 1 with no slope at either end, and holds those values outside the range.
    /// </summary>
    private static float Smooth(float x) => x <= 0f ? 0f : x >= 1f ? 1f : x * x * (3f - 2f * x);

    /// <summary>A rise over the first samples and a fade over the last few milliseconds, so no note starts or stops with a step.</summary>
    private static float Shape(int k, int rise, int length, int fade)
    {
        // The first sample is 0, and the last is 1/fade rather than 0, one step above the silence
        // that follows.
        if (k < rise) return k / (float)rise;
        int left = length - k;
        return left < fade ? left / (float)fade : 1f;
    }

    /// <summary>How many samples a note of <paramref name="length"/> fades out over: 20 ms, or a quarter of a short one.</summary>
    private int Fade(int length) => Math.Max(1, Math.Min(length / 4, (int)(0.02f * _rate)));

    /// <summary>
    /// Linear interpolation; the phase is in cycles, from 0 up to 1. For the last entry, i + 1 is
    /// the guard sample, so no wrap is needed here.
    /// </summary>
    private static float Read(float[] table, double phase)
    {
        double x = phase * TableSize;
        int i = (int)x;
        if ((uint)i >= TableSize) return table[0]; // a phase rounded up to a whole cycle
        float f = (float)(x - i);
        return table[i] + f * (table[i + 1] - table[i]);
    }

    private static float Rms(float[] x)
    {
        // Summed in double, because a float total over hundreds of thousands of samples would lose
        // the small squares. An empty array gives 0.
        double sum = 0;
        for (int i = 0; i < x.Length; i++) sum += x[i] * (double)x[i];
        return (float)Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    private static (int Harmonic, float Level)[] Saw(int harmonics)
    {
        var list = new (int, float)[harmonics];
        // Each harmonic at one over its number, the series of a sawtooth.
        for (int h = 1; h <= harmonics; h++) list[h - 1] = (h, 1f / h);
        return list;
    }

    private static float[] Table(params (int Harmonic, float Level)[] harmonics)
    {
        var table = new float[TableSize + 1];
        float peak = 0f;
        for (int i = 0; i < TableSize; i++)
        {
            double v = 0;
            foreach (var (h, level) in harmonics) v += level * Math.Sin(2.0 * Math.PI * h * i / TableSize);
            table[i] = (float)v;
            peak = MathF.Max(peak, MathF.Abs(table[i]));
        }
        // Scaled to a peak of 1, so the voices' levels mean the same for each waveform; the listed
        // harmonics matter only relative to each other. The guard is copied after this, so that it
        // matches the scaled first sample.
        for (int i = 0; i < TableSize; i++) table[i] /= peak;
        table[TableSize] = table[0];
        return table;
    }
}
