/// <summary>
/// What one loop of music plays, written the way a musician would note it down: a key and a tempo, a chord for each
/// bar, and a line for each part. Lines are tokens separated by spaces, one per step of the part: a scale degree
/// (<c>1</c> to <c>7</c>; <c>^</c> before it for an octave up, <c>_</c> for an octave down, <c>#</c> or <c>b</c> after
/// it for a semitone up or down), <c>-</c> to hold the note before, <c>.</c> for a rest; <c>|</c> marks a bar and
/// sounds nothing. Arpeggio lines count chord tones from the chord's root (<c>0</c> the root, <c>3</c> the note above
/// the fifth) and strum the whole chord at <c>*</c>; bass lines name <c>1</c> the chord's root, <c>3</c> its third,
/// <c>5</c> its fifth, <c>8</c> the root an octave up. Drum lines hit at <c>x</c>, harder at <c>X</c>, softly at
/// <c>o</c>. A line shorter than the loop repeats.
/// </summary>
public sealed class MusicScore
{
    public static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];
    public static readonly int[] Minor = [0, 2, 3, 5, 7, 8, 10];
    public static readonly int[] Dorian = [0, 2, 3, 5, 7, 9, 10];
    public static readonly int[] Mixolydian = [0, 2, 4, 5, 7, 9, 10];
    public static readonly int[] Lydian = [0, 2, 4, 6, 7, 9, 11];

    public enum Voice { None, Marimba, Bell, ElectricPiano, Vibraphone, Pluck, Flute, MusicBox, SteelPan }

    public enum PadSound { Warm, Airy }

    public enum BassSound { Soft, Plucked }

    public required string Name { get; init; }

    /// <summary>The key's tonic as a MIDI note between C4 (60) and B4 (71); the parts sit in octaves around it.</summary>
    public required int Tonic { get; init; }

    public required int[] Mode { get; init; }
    public required float Tempo { get; init; }
    public int BeatsPerBar { get; init; } = 4;

    /// <summary>The scale degree of each bar's chord, 1 to 7.</summary>
    public required string Chords { get; init; }

    /// <summary>Whether the chords carry their seventh.</summary>
    public bool Sevenths { get; init; }

    public PadSound Pad { get; init; } = PadSound.Warm;
    public float PadLevel { get; init; } = 0.45f;

    /// <summary>A low open fifth on the tonic under the whole loop.</summary>
    public bool Drone { get; init; }

    public Voice Lead { get; init; }
    public required string Melody { get; init; }
    public float MelodyStep { get; init; } = 0.5f;

    /// <summary>The melody's octave against the tonic's (1: the octave above it).</summary>
    public int MelodyOctave { get; init; } = 1;

    public float LeadLevel { get; init; } = 0.5f;

    public Voice Arpeggio { get; init; }
    public string ArpeggioLine { get; init; } = "";
    public float ArpeggioStep { get; init; } = 0.5f;
    public float ArpeggioLevel { get; init; } = 0.25f;

    public BassSound Bass { get; init; }
    public required string BassLine { get; init; }
    public float BassStep { get; init; } = 1f;
    public float BassLevel { get; init; } = 0.55f;

    public string Kick { get; init; } = "";
    public string Snare { get; init; } = "";
    public string Brush { get; init; } = "";
    public string HiHat { get; init; } = "";
    public string Shaker { get; init; } = "";
    public string LowDrum { get; init; } = "";
    public float DrumStep { get; init; } = 0.25f;
    public float DrumLevel { get; init; } = 0.35f;

    /// <summary>Distant thunder: low rumbling noise that swells once a loop.</summary>
    public bool Thunder { get; init; }

    /// <summary>How much of the melody repeats a dotted eighth later, 0..1.</summary>
    public float Echo { get; init; }

    /// <summary>How much of the room is heard, 0..1.</summary>
    public float Reverb { get; init; } = 0.25f;
}
