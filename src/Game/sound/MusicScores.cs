/*
 * Maps a mood to the written score of its loop, as plain data: nothing is played or parsed here. A
 * caller passes a MusicMood to the one method, which builds a MusicScore from the matching arm and
 * keeps no state between calls. The static import lets the arms name the scales and the nested
 * voice, pad and bass enums without the MusicScore prefix. The parts share no length field, so the
 * lines have to agree by counting: the chord string gives the bars, the melody fills them, and
 * shorter bass, arpeggio and drum lines repeat beneath.
 */
using static MusicScore;

/// <summary>
/// The score of every loop: a key, a tempo and a band of its own for each mood, so that no two sound alike. The menu
/// invites; the morning and noon are bright and busy, the dawn, snow and night slow and spacious, the harvest a
/// waltz, the highlands a pipe over a drone, the coast a steel pan, the storm driving and dark.
/// </summary>
public static class MusicScores
{
    /// <summary>
    /// Each call builds a new score, but its Mode is the shared static array, so writing to an
    /// element would alter that scale for every score using it. Properties an arm omits keep their
    /// defaults: evening sets no Arpeggio, so it gets Voice.None and an empty line. A bar holds
    /// BeatsPerBar divided by the part's step: 4 / 0.5 = 8 melody tokens and 4 / 0.25 = 16 drum
    /// characters, or 6 and 12 in harvest's three beats. Harvest's six bass tokens, one beat each,
    /// span two bars and so fit its twelve chords six times. Keep the space after a bar mark where
    /// melody strings are joined, since spaces separate tokens. An unlisted mood throws.
    /// </summary>
    public static MusicScore For(MusicMood mood) => mood switch
    {
        MusicMood.Menu => new()
        {
            Name = "menu", Tonic = 60, Mode = Major, Tempo = 98, Chords = "1 5 6 4 1 5 4 5",
            Lead = Voice.ElectricPiano, LeadLevel = 0.55f,
            Melody = "3 - 5 - ^1 - 7 - | 5 - - - 2 - 4 3 | 3 - 1 - 6 - 5 - | 4 - 6 - ^1 - 6 - | "
                + "5 - ^1 - 7 - 5 - | 2 - 5 - 7 - ^2 - | ^1 - 6 - 4 - 6 - | 5 - - - . . 2 -",
            Arpeggio = Voice.Pluck, ArpeggioLine = "0 1 2 1 3 1 2 1", ArpeggioLevel = 0.2f,
            Bass = BassSound.Soft, BassLine = "1 - 5 -",
            Shaker = "..x...x...x...x.", Kick = "o.......o.......", DrumLevel = 0.3f,
            Reverb = 0.3f,
        },
        MusicMood.Morning => new()
        {
            Name = "morning", Tonic = 67, Mode = Major, Tempo = 112, Chords = "1 4 6 5 1 4 2 5",
            Lead = Voice.Marimba, MelodyOctave = 0, LeadLevel = 0.6f,
            Melody = "5 - 3 5 ^1 - 7 5 | 6 - 4 6 ^1 - 6 4 | 3 - 1 3 5 - 3 - | 2 - 7 5 2 - - - | "
                + "1 - 3 5 ^1 - 5 3 | 4 - 6 ^1 6 - 4 - | 6 - 4 2 4 - 6 - | 5 7 ^2 - ^1 7 6 -",
            Arpeggio = Voice.Pluck, ArpeggioLine = "0 2 1 2 3 2 1 2", ArpeggioLevel = 0.18f,
            Bass = BassSound.Plucked, BassLine = "1 - - 5 8 - 5 -", BassStep = 0.5f,
            Kick = "x.......x.x.....", HiHat = "..x...x...x...x.", Shaker = "oxoxoxoxoxoxoxox", DrumLevel = 0.32f,
            Reverb = 0.2f,
        },
        MusicMood.Dawn => new()
        {
            Name = "dawn", Tonic = 62, Mode = Lydian, Tempo = 70, Chords = "1 2 1 2", Sevenths = true,
            Pad = PadSound.Airy, PadLevel = 0.55f,
            Lead = Voice.Bell, MelodyOctave = 0, MelodyStep = 1f, LeadLevel = 0.5f, Echo = 0.45f,
            Melody = "^3 - - 5 | ^2 - - 6 | 5 - ^1 ^3 | ^4 - - .",
            Arpeggio = Voice.MusicBox, ArpeggioLine = ". 2 . 4", ArpeggioStep = 1f, ArpeggioLevel = 0.15f,
            Bass = BassSound.Soft, BassLine = "1 - - -", BassLevel = 0.45f,
            Reverb = 0.45f,
        },
        MusicMood.Evening => new()
        {
            Name = "evening", Tonic = 65, Mode = Major, Tempo = 84, Chords = "1 6 4 5 2 5", Sevenths = true,
            Lead = Voice.Vibraphone, MelodyOctave = 0, LeadLevel = 0.55f,
            Melody = "3 - 5 - 7 - - - | ^1 - 6 - 5 - 3 - | ^1 - 6 - 4 - 3 - | 2 - 4 - 5 - - - | 4 - 6 - ^1 - 6 - | 7 - 2 - 5 - . .",
            Bass = BassSound.Soft, BassLine = "1 - - 5",
            Kick = "x.........x.....", Brush = "....x.......x...", DrumLevel = 0.3f,
            Reverb = 0.3f,
        },
        MusicMood.Harvest => new()
        {
            Name = "harvest", Tonic = 69, Mode = Mixolydian, Tempo = 120, BeatsPerBar = 3, Chords = "1 7 4 1 1 7 4 5 6 7 4 1",
            Lead = Voice.Pluck, MelodyOctave = 0, LeadLevel = 0.6f,
            Melody = "1 2 3 - 5 3 | 4 3 2 - _7 - | 1 - 6 - 4 - | 3 2 1 - - . | 5 - 6 5 3 - | 4 - 2 4 5 - | "
                + "6 - 4 6 ^1 - | 7 - 5 - 2 - | 3 - 1 - 6 - | _7 - 2 - 4 - | 4 6 ^1 - 6 4 | 3 - 1 - - .",
            Arpeggio = Voice.Pluck, ArpeggioLine = ". * *", ArpeggioStep = 1f, ArpeggioLevel = 0.2f,
            Bass = BassSound.Plucked, BassLine = "1 . . 5 . .",
            LowDrum = "x...........", HiHat = "....x...x...", Shaker = "..x...x...x.", DrumLevel = 0.3f,
            Reverb = 0.15f,
        },
        MusicMood.Highlands => new()
        {
            Name = "highlands", Tonic = 62, Mode = Dorian, Tempo = 92, Chords = "1 7 4 1 3 7",
            Pad = PadSound.Airy, PadLevel = 0.35f, Drone = true,
            Lead = Voice.Flute, LeadLevel = 0.5f,
            Melody = "1 - - 3 5 - 4 3 | 2 - - 1 _7 - - - | _7 1 2 - 4 - 3 2 | 1 - - - - - 5 7 | ^1 - 7 - 5 - 3 - | 4 - 2 - 1 - _7 -",
            Bass = BassSound.Soft, BassLine = "1 - - -", BassLevel = 0.35f,
            LowDrum = "x.....x.x.......", DrumLevel = 0.3f,
            Reverb = 0.35f,
        },
        MusicMood.Snow => new()
        {
            Name = "snow", Tonic = 64, Mode = Major, Tempo = 76, BeatsPerBar = 3, Chords = "1 6 4 5 1 6 2 5",
            Pad = PadSound.Airy, PadLevel = 0.5f,
            Lead = Voice.MusicBox, LeadLevel = 0.5f, Echo = 0.3f,
            Melody = "5 - 3 - 1 - | 6 - ^1 - ^3 - | ^1 - 6 - 4 - | 5 - - - 7 - | ^1 - 7 - 5 - | 6 - 5 - 3 - | 4 - 2 - 6 - | 5 - - - 2 -",
            Arpeggio = Voice.MusicBox, ArpeggioLine = "0 1 2 3 2 1", ArpeggioLevel = 0.12f,
            Bass = BassSound.Soft, BassLine = "1 - -", BassLevel = 0.4f,
            Reverb = 0.5f,
        },
        MusicMood.Noon => new()
        {
            Name = "noon", Tonic = 70, Mode = Major, Tempo = 126, Chords = "1 6 2 5 1 6 4 5",
            Lead = Voice.Marimba, MelodyOctave = 0, LeadLevel = 0.55f,
            Melody = "1 - 3 5 ^1 - 5 3 | 6 - ^1 6 5 - 3 - | 4 - 2 4 6 - 4 2 | 5 - 7 - ^2 - ^1 7 | "
                + "^1 - 5 ^1 ^3 - ^1 5 | ^1 - 6 - 3 - 6 - | 4 - 6 ^1 6 - 4 - | 5 - 2 - 7 - 5 -",
            Arpeggio = Voice.Pluck, ArpeggioLine = "0 2 1 3 0 2 1 3", ArpeggioLevel = 0.16f,
            Bass = BassSound.Plucked, BassLine = "1 . 1 5 . 5 8 5", BassStep = 0.5f, BassLevel = 0.5f,
            Kick = "x.....x...x.....", Snare = "....x.......x...", HiHat = "o.x.o.x.o.x.o.x.", DrumLevel = 0.33f,
            Reverb = 0.15f,
        },
        MusicMood.Coast => new()
        {
            Name = "coast", Tonic = 63, Mode = Major, Tempo = 104, Chords = "1 4 5 1 1 4 5 5",
            Lead = Voice.SteelPan, MelodyOctave = 0, LeadLevel = 0.55f,
            Melody = "5 - 5 3 - 1 3 - | 4 - 4 6 - ^1 6 - | 5 - 7 - ^2 - 7 5 | ^1 - - - 5 - - - | "
                + "3 5 ^1 - 5 3 1 - | ^1 6 4 - 6 4 1 - | 2 4 5 - 7 5 4 - | 5 - - - 7 - ^2 -",
            Arpeggio = Voice.Pluck, ArpeggioLine = ". * . * . * . *", ArpeggioLevel = 0.18f,
            Bass = BassSound.Plucked, BassLine = "1 - - . 5 - 8 -", BassStep = 0.5f,
            Kick = "x.......x.......", Snare = "........o.......", Shaker = "..x...x...x...x.", DrumLevel = 0.3f,
            Reverb = 0.2f,
        },
        MusicMood.Dusk => new()
        {
            Name = "dusk", Tonic = 64, Mode = Minor, Tempo = 88, Chords = "1 6 3 7 1 7", Sevenths = true,
            Lead = Voice.ElectricPiano, MelodyOctave = 0, LeadLevel = 0.55f, Echo = 0.25f,
            Melody = "5 - - 3 1 - 3 - | 6 - - 5 3 - - - | 2 - 3 - 5 - 7 - | ^1 - 7 - 6 - 4 - | 5 - 3 - 1 - - - | 2 - 4 - 7 - - .",
            Arpeggio = Voice.Pluck, ArpeggioLine = "0 . 2 . 1 . 3 .", ArpeggioLevel = 0.15f,
            Bass = BassSound.Soft, BassLine = "1 - - 1 5 - - -", BassStep = 0.5f, BassLevel = 0.5f,
            Kick = "x.........x.....", HiHat = "..o...o...o...o.", DrumLevel = 0.28f,
            Reverb = 0.3f,
        },
        MusicMood.Night => new()
        {
            Name = "night", Tonic = 69, Mode = Minor, Tempo = 66, Chords = "1 4 1 6", Sevenths = true,
            Pad = PadSound.Airy, PadLevel = 0.5f,
            Lead = Voice.Bell, MelodyOctave = 0, MelodyStep = 1f, LeadLevel = 0.45f, Echo = 0.5f,
            Melody = "5 - ^1 - | 6 - 4 - | 3 - 5 2 | 1 - - .",
            Bass = BassSound.Soft, BassLine = "1 - - -", BassLevel = 0.45f,
            Reverb = 0.5f,
        },
        MusicMood.Sunset => new()
        {
            Name = "sunset", Tonic = 68, Mode = Major, Tempo = 96, Chords = "1 3 6 4 2 5", Sevenths = true,
            Lead = Voice.Flute, MelodyOctave = 0, LeadLevel = 0.5f,
            Melody = "3 - - 5 ^1 - 7 - | 5 - - 3 7 - - - | 6 - ^1 - ^3 - ^1 - | ^1 - 6 - 4 - 3 - | 2 - 4 - 6 - 4 - | 5 - - - 2 - 7 -",
            Arpeggio = Voice.ElectricPiano, ArpeggioLine = "0 1 2 3 2 1 2 1", ArpeggioLevel = 0.15f,
            Bass = BassSound.Soft, BassLine = "1 - 5 -", BassLevel = 0.5f,
            Kick = "x.......x.......", Shaker = "..x...x...x...x.", DrumLevel = 0.25f,
            Reverb = 0.3f,
        },
        MusicMood.Storm => new()
        {
            Name = "storm", Tonic = 60, Mode = Minor, Tempo = 132, Chords = "1 6 7 1 1 6 3 7",
            PadLevel = 0.35f, Thunder = true,
            Lead = Voice.Pluck, MelodyOctave = 0, LeadLevel = 0.7f,
            Melody = "1 - - 3 5 - 4 3 | 3 - - 1 _6 - - - | 2 - 4 - 7 - 4 2 | 1 - - - - - . . | "
                + "5 - 6 5 3 - 1 - | 6 - 5 3 1 - - - | 3 - 5 - 7 - ^1 7 | ^2 - 7 - 4 - 2 -",
            Arpeggio = Voice.Marimba, ArpeggioLine = "0 2 1 2", ArpeggioStep = 0.25f, ArpeggioLevel = 0.2f,
            Bass = BassSound.Plucked, BassLine = "1 1 8 1 1 1 5 1", BassStep = 0.5f, BassLevel = 0.45f,
            Kick = "x.....x.x.......", Snare = "....x.......x...", HiHat = "xoxoxoxoxoxoxoxo", DrumLevel = 0.3f,
            Reverb = 0.25f,
        },
        _ => throw new ArgumentOutOfRangeException(nameof(mood), mood, "no such music"),
    };
}
