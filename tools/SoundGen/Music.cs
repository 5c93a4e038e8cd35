/*
 * Composes two looping music tracks from small score tables. Calm and Fever work alike: a first
 * pass walks the bars and lays pads, bass, arpeggios and drums from s_Chords, then a second places
 * melody tables over them in sixteen-beat phrases. Synth returns each voice as a finished array,
 * which is added into one looping Track. Start positions are counted in samples and voice lengths
 * in seconds, both from the same tempo. SoundCatalogue.RenderWav levels the result afterwards, so
 * the gains here set the balance between voices, not the final loudness.
 */
using static Varn.SoundGen.Synth;

namespace Varn.SoundGen;

/// <summary>
/// The two music loops (22.05 kHz mono). The tempo is chosen so that a beat is a whole number of
/// samples, every phrase is an exact number of bars and every note tail wraps into the loop's start.
/// </summary>
internal static class Music
{
    public const int Rate = 22050;

    /// <summary>One bar per chord, all notes in C pentatonic: C6, Am7, Dsus4, G6sus.</summary>
    private static readonly Chord[] s_Chords =
    [
        new(48, [60, 64, 67, 69]),
        new(45, [57, 60, 64, 67]),
        new(50, [62, 67, 69, 74]),
        new(43, [55, 57, 62, 64]),
    ];

    /// <summary>Melody notes as (beat, length in beats, scale degree above C5).</summary>
    private static readonly Note[] s_CalmA =
    [
        new(0, 1, 2), new(1, 0.5, 3), new(1.5, 0.5, 4), new(2, 1.5, 3), new(3.5, 0.5, 2),
        new(4, 1, 0), new(5, 1, 2), new(6, 2, -1),
        new(8, 0.5, 1), new(8.5, 0.5, 2), new(9, 1, 3), new(10, 1, 4), new(11, 1, 3),
        new(12, 1, 2), new(13, 0.5, 1), new(13.5, 0.5, 0), new(14, 2, 1),
    ];

    /// <summary>
    /// The slice counts notes, not beats, so adding or removing a note early in s_CalmA changes
    /// which ones carry over. Static initialisers run in textual order, so s_CalmA must stay
    /// declared above.
    /// </summary>
    private static readonly Note[] s_CalmA2 =
    [
        .. s_CalmA[..12],
        new(12, 1, 3), new(13, 1, 2), new(14, 2, 3),
    ];

    private static readonly Note[] s_CalmB =
    [
        new(0, 1.5, 5), new(1.5, 0.5, 4), new(2, 1, 3), new(3, 1, 2),
        new(4, 1, 4), new(5, 1, 3), new(6, 1, 2), new(7, 1, 0),
        new(8, 1, 1), new(9, 0.5, 2), new(9.5, 0.5, 3), new(10, 2, 4),
        new(12, 1, 3), new(13, 1, 2), new(14, 2, 1),
    ];

    /// <summary>
    /// The notes fill all sixteen beats without a rest; the last starts at 15.5 and lasts 0.5, so
    /// the next phrase follows directly.
    /// </summary>
    private static readonly Note[] s_FeverRiff =
    [
        new(0, 0.5, 5), new(0.5, 0.5, 4), new(1, 0.5, 3), new(1.5, 0.5, 4), new(2, 1, 5), new(3, 0.5, 3), new(3.5, 0.5, 2),
        new(4, 0.5, 4), new(4.5, 0.5, 3), new(5, 0.5, 2), new(5.5, 0.5, 0), new(6, 1, 2), new(7, 1, 4),
        new(8, 0.5, 6), new(8.5, 0.5, 5), new(9, 0.5, 4), new(9.5, 0.5, 3), new(10, 1, 4), new(11, 0.5, 6), new(11.5, 0.5, 5),
        new(12, 1, 3), new(13, 0.5, 4), new(13.5, 0.5, 3), new(14, 1.5, 2), new(15.5, 0.5, 1),
    ];

    /// <summary>"dropping ball2": relaxed, 100 BPM, 12 bars (28.8 s): bells over a pad, soft plucks and a shaker.</summary>
    public static Track Calm()
    {
        const int bpm = 100;
        const int bars = 12;
        // Integer division drops any remainder, so the tempo must divide Rate * 60: 1,323,000 /
        // 100 gives exactly 13,230 samples.
        var beat = Rate * 60 / bpm;
        var track = new Track(Rate, bars * 4 * beat, loop: true);
        var beatSeconds = 60.0 / bpm;
        // One generator feeds every shaker hit in turn, so adding or reordering hits changes the
        // noise of later ones and the rendered bytes.
        var noise = new Noise(21);
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = s_Chords[bar % 4];
            var start = bar * 4 * beat;
            foreach (var note in chord.Pad)
            {
                // The 0.7 s release sounds on past the bar's 2.4 s and overlaps the next chord; in
                // the last bar it wraps to the loop's start.
                track.Mix(Pad(Rate, Hz(note), 4 * beatSeconds, 0.5, 0.7), start, 0.07);
            }

            track.Mix(Bass(Rate, Hz(chord.Bass), 1.8 * beatSeconds, 0.6), start, 0.35);
            track.Mix(Bass(Rate, Hz(chord.Bass), 1.8 * beatSeconds, 0.6), start + (2 * beat), 0.28);
            int[] arpeggio = [0, 2, 1, 3, 2, 1, 3, 2];
            for (var i = 0; i < arpeggio.Length; i++)
            {
                track.Mix(Pluck(Rate, Hz(chord.Pad[arpeggio[i]] + 12), 0.6, 0.2, 0.3), start + (i * beat / 2), 0.08);
            }

            track.Mix(Kick(Rate, 0.3, 110, 45), start, 0.25);
            track.Mix(Kick(Rate, 0.3, 110, 45), start + (2 * beat), 0.2);
            for (var i = 0; i < 4; i++)
            {
                track.Mix(NoiseHit(Rate, noise, 0.08, 0.004, 0.025, 5000, 10000), start + (i * beat) + (beat / 2), 0.07);
            }
        }

        Note[][] phrases = [s_CalmA, s_CalmA2, s_CalmB];
        for (var p = 0; p < phrases.Length; p++)
        {
            foreach (var note in phrases[p])
            {
                var seconds = (note.Length * beatSeconds) + 0.4;
                // Each phrase is 16 beats, so three fill the 12 bars exactly. Beat 1.5 of the
                // second phrase lands at 211,680 + 19,845 samples.
                var at = (p * 16 * beat) + (int)Math.Round(note.Beat * beat);
                // Longer notes also decay more slowly: tau is 0.475 s for half a beat and 0.85 s
                // for two.
                track.Mix(Bell(Rate, Hz(Pent(note.Degree, 72)), seconds, 0.35 + (0.25 * note.Length), 1.0), at, 0.3);
            }
        }

        return track;
    }

    /// <summary>"狂热模式1": fever, 140 BPM, 16 bars (27.4 s): four-on-the-floor, claps, hats, a bright lead an octave higher.</summary>
    public static Track Fever()
    {
        const int bpm = 140;
        const int bars = 16;
        // 1,323,000 / 140 is exactly 9,450 samples. A quarter beat is 2,362.5, so sixteenth
        // positions are cut to a whole sample, but each is worked out from the bar's start and the
        // error never builds up.
        var beat = Rate * 60 / bpm;
        var track = new Track(Rate, bars * 4 * beat, loop: true);
        var beatSeconds = 60.0 / bpm;
        var noise = new Noise(22);
        for (var bar = 0; bar < bars; bar++)
        {
            var chord = s_Chords[bar % 4];
            var start = bar * 4 * beat;
            foreach (var note in chord.Pad)
            {
                track.Mix(Pad(Rate, Hz(note + 12), 4 * beatSeconds, 0.2, 0.4), start, 0.04);
            }

            for (var i = 0; i < 8; i++)
            {
                var octave = i % 2 == 0 ? 0 : 12;
                track.Mix(Bass(Rate, Hz(chord.Bass + octave), 0.5 * beatSeconds, 0.12), start + (i * beat / 2), 0.3);
            }

            int[] arpeggio = [0, 1, 2, 3, 2, 3, 1, 2];
            for (var i = 0; i < 16; i++)
            {
                var note = chord.Pad[arpeggio[i % arpeggio.Length]] + 12;
                track.Mix(Pluck(Rate, Hz(note), 0.3, 0.08, 0.9), start + (i * beat / 4), 0.07);
            }

            for (var i = 0; i < 4; i++)
            {
                var at = start + (i * beat);
                track.Mix(Kick(Rate, 0.25, 150, 48), at, 0.5);
                // Odd i picks the second and fourth beats for the clap.
                if (i % 2 == 1)
                {
                    track.Mix(NoiseHit(Rate, noise, 0.15, 0.002, 0.05, 900, 4000), at, 0.3);
                }

                track.Mix(NoiseHit(Rate, noise, 0.05, 0.001, 0.015, 6000, 10500), at + (beat / 2), 0.1);
                track.Mix(NoiseHit(Rate, noise, 0.03, 0.001, 0.008, 6000, 10500), at + (beat / 4), 0.04);
                track.Mix(NoiseHit(Rate, noise, 0.03, 0.001, 0.008, 6000, 10500), at + (3 * beat / 4), 0.04);
            }

            // Degree 10 gives MIDI note 96 on even bars, degree 8 gives 91 on odd ones.
            track.Mix(Bell(Rate, Hz(Pent(bar % 2 == 0 ? 10 : 8, 72)), 0.8, 0.3, 1.5), start, 0.08);
        }

        // Four phrases of four bars: the riff, the riff doubled an octave up, the riff moved up the scale, the doubled riff.
        (int Shift, bool Double)[] phrases = [(0, false), (0, true), (2, false), (0, true)];
        for (var p = 0; p < phrases.Length; p++)
        {
            foreach (var note in s_FeverRiff)
            {
                // Sounding for 90% of the written length leaves a small gap that keeps repeated
                // notes distinct.
                var seconds = note.Length * beatSeconds * 0.9;
                var at = (p * 16 * beat) + (int)Math.Round(note.Beat * beat);
                var degree = note.Degree + phrases[p].Shift;
                track.Mix(Lead(Rate, Hz(Pent(degree, 72)), seconds, 0.25), at, 0.2);
                if (phrases[p].Double)
                {
                    // Five degrees make one octave in Pent, so adding 5 doubles the lead 12
                    // semitones higher.
                    track.Mix(Bell(Rate, Hz(Pent(degree + 5, 72)), seconds + 0.2, 0.2, 1.2), at, 0.1);
                }
            }
        }

        return track;
    }

    /// <summary>
    /// Bass and Pad are MIDI notes. Both arpeggios index Pad from 0 to 3, so it needs at least four
    /// entries.
    /// </summary>
    private sealed record Chord(int Bass, int[] Pad);

    /// <summary>
    /// Beat counts from the phrase's start. Degree may be negative: -1 from root 72 gives 72 - 12 +
    /// 9 = 69.
    /// </summary>
    private readonly record struct Note(double Beat, double Length, int Degree);
}
