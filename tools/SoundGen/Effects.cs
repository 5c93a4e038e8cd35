using static Varn.SoundGen.Synth;

namespace Varn.SoundGen;

/// <summary>The one-shot effects and the slot machine's spin loop (44.1 kHz mono).</summary>
internal static class Effects
{
    public const int Rate = 44100;

    /// <summary>Ball launched: a soft plink that glides up a little, with a puff of air.</summary>
    public static Track DropBall()
    {
        var track = Track.OfSeconds(Rate, 0.28);
        track.MixAt(Glide(Rate, Hz(Pent(3, 72)), Hz(Pent(5, 72)), 0.025, 0.28, 0.06, 0.35), 0);
        track.MixAt(NoiseHit(Rate, new Noise(11), 0.06, 0.002, 0.015, 800, 4000), 0, 0.25);
        return track;
    }

    /// <summary>Peg hit: a short bright bell on E6. The board may raise its pitch on a chain of hits.</summary>
    public static Track PegHit()
    {
        var track = Track.OfSeconds(Rate, 0.2);
        track.MixAt(Bell(Rate, Hz(Pent(2, 84)), 0.2, 0.055, 1.2), 0);
        track.MixAt(NoiseHit(Rate, new Noise(12), 0.02, 0.0005, 0.003, 2000, 8000), 0, 0.15);
        return track;
    }

    /// <summary>Ball into a hole: a quick rising arpeggio of bells with a high sparkle.</summary>
    public static Track BallEnter()
    {
        var track = Track.OfSeconds(Rate, 0.85);
        int[] degrees = [0, 2, 3, 5];
        for (var i = 0; i < degrees.Length; i++)
        {
            track.MixAt(Bell(Rate, Hz(Pent(degrees[i], 84)), 0.6, 0.22, 1.0), i * 0.06, 0.6);
        }

        track.MixAt(Bell(Rate, Hz(Pent(4, 96)), 0.5, 0.12, 0.6), 0.2, 0.2);
        return track;
    }

    /// <summary>A reel stops: a wooden thud, a latch click and a small ding.</summary>
    public static Track SlotStop()
    {
        var track = Track.OfSeconds(Rate, 0.4);
        track.MixAt(Kick(Rate, 0.15, 170, 70), 0, 0.8);
        track.MixAt(NoiseHit(Rate, new Noise(13), 0.03, 0.0005, 0.004, 1000, 6000), 0, 0.5);
        track.MixAt(Bell(Rate, Hz(Pent(3, 72)), 0.35, 0.12, 0.8), 0.01, 0.35);
        return track;
    }

    /// <summary>
    /// Reels spinning: ratchet ticks 15 times a second over a low whirr, 1.2 s long. Every part
    /// repeats a whole number of times in the loop, so it joins without a seam.
    /// </summary>
    public static Track SlotSpinLoop()
    {
        const double seconds = 1.2;
        var track = Track.OfSeconds(Rate, seconds, loop: true);
        var samples = track.Samples;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (double)i / Rate;
            var wobble = 0.6 + (0.4 * DetMath.SinCycles(15 * t));
            samples[i] = 0.12 * wobble * (DetMath.SinCycles(110 * t) + (0.5 * DetMath.SinCycles(220 * t)) + (0.25 * DetMath.SinCycles(330 * t)));
        }

        var noise = new Noise(14);
        const int ticks = 18;
        for (var k = 0; k < ticks; k++)
        {
            var at = k * seconds / ticks;
            track.MixAt(NoiseHit(Rate, noise, 0.02, 0.0005, 0.004, 1500, 7000), at, 0.5);
            track.MixAt(Pluck(Rate, Hz(k % 2 == 0 ? Pent(3, 84) : Pent(4, 84)), 0.03, 0.008, 0.6), at, 0.3);
        }

        for (var k = 0; k < 4; k++)
        {
            track.MixAt(Kick(Rate, 0.12, 120, 60), k * seconds / 4, 0.25);
        }

        return track;
    }

    /// <summary>Fill booster: a fast run up the scale over an airy swish.</summary>
    public static Track FillSlide()
    {
        var track = Track.OfSeconds(Rate, 0.75);
        for (var d = 0; d <= 10; d++)
        {
            track.MixAt(Pluck(Rate, Hz(Pent(d, 72)), 0.25, 0.08, 0.5), d * 0.035, 0.35);
        }

        track.MixAt(NoiseHit(Rate, new Noise(15), 0.6, 0.25, 0.12, 1000, 6000), 0, 0.5);
        track.MixAt(Bell(Rate, Hz(Pent(10, 72)), 0.4, 0.15, 0.8), 0.36, 0.3);
        return track;
    }

    /// <summary>Close or back: two soft notes stepping down.</summary>
    public static Track UiClose()
    {
        var track = Track.OfSeconds(Rate, 0.18);
        track.MixAt(Pluck(Rate, Hz(Pent(3, 72)), 0.1, 0.035, 0.4), 0);
        track.MixAt(Pluck(Rate, Hz(Pent(0, 72)), 0.12, 0.04, 0.4), 0.05);
        return track;
    }

    /// <summary>The common button click: a short wood tick.</summary>
    public static Track UiCommon()
    {
        var track = Track.OfSeconds(Rate, 0.1);
        track.MixAt(Pluck(Rate, Hz(Pent(4, 72)), 0.1, 0.022, 0.8), 0);
        track.MixAt(NoiseHit(Rate, new Noise(16), 0.01, 0.0003, 0.002, 2000, 9000), 0, 0.2);
        return track;
    }

    /// <summary>A reward button: two coin tings over a warm bell.</summary>
    public static Track UiReward()
    {
        var track = Track.OfSeconds(Rate, 0.5);
        track.MixAt(Bell(Rate, Hz(Pent(0, 84)), 0.45, 0.15, 0.8), 0, 0.4);
        track.MixAt(Bell(Rate, Hz(Pent(2, 96)), 0.35, 0.1, 2.0), 0, 0.5);
        track.MixAt(Bell(Rate, Hz(Pent(4, 96)), 0.4, 0.13, 2.0), 0.07, 0.5);
        return track;
    }

    /// <summary>"No thanks": a muted step down.</summary>
    public static Track UiNoThanks()
    {
        var track = Track.OfSeconds(Rate, 0.22);
        track.MixAt(Pluck(Rate, Hz(Pent(1, 72)), 0.12, 0.045, 0.2), 0);
        track.MixAt(Pluck(Rate, Hz(Pent(-1, 72)), 0.16, 0.055, 0.2), 0.06);
        return track;
    }

    /// <summary>Play: four notes rising to the octave.</summary>
    public static Track UiPlay()
    {
        var track = Track.OfSeconds(Rate, 0.5);
        int[] degrees = [0, 2, 3, 5];
        for (var i = 0; i < degrees.Length; i++)
        {
            var last = i == degrees.Length - 1;
            track.MixAt(Pluck(Rate, Hz(Pent(degrees[i], 72)), last ? 0.35 : 0.15, last ? 0.14 : 0.05, 0.5), i * 0.05);
        }

        return track;
    }

    /// <summary>One step of the lucky-spin highlight: a tiny tick (it repeats every 0.1 s or more).</summary>
    public static Track SpinTick()
    {
        var track = Track.OfSeconds(Rate, 0.07);
        track.MixAt(Pluck(Rate, Hz(Pent(3, 84)), 0.07, 0.015, 0.6), 0);
        track.MixAt(NoiseHit(Rate, new Noise(17), 0.01, 0.0003, 0.002, 2500, 9000), 0, 0.25);
        return track;
    }

    /// <summary>A bubble bursts: a round bloop that jumps up, with a pop.</summary>
    public static Track BubblePop()
    {
        var track = Track.OfSeconds(Rate, 0.14);
        track.MixAt(Glide(Rate, 350, 1400, 0.04, 0.14, 0.035, 0.1), 0);
        track.MixAt(NoiseHit(Rate, new Noise(18), 0.015, 0.0003, 0.004, 1500, 8000), 0.005, 0.3);
        return track;
    }

    /// <summary>A prize won: an arpeggio up the scale that lands on a bell chord.</summary>
    public static Track PrizeWin()
    {
        var track = Track.OfSeconds(Rate, 1.3);
        int[] degrees = [0, 2, 3, 4, 5, 7];
        for (var i = 0; i < degrees.Length; i++)
        {
            track.MixAt(Pluck(Rate, Hz(Pent(degrees[i], 72)), 0.3, 0.1, 0.6), i * 0.07, 0.4);
        }

        foreach (var degree in (int[])[5, 7, 8])
        {
            track.MixAt(Bell(Rate, Hz(Pent(degree, 72)), 0.85, 0.35, 1.0), 0.42, 0.3);
        }

        return track;
    }

    /// <summary>The chip window appears: a swish and two bells.</summary>
    public static Track ChipPopup()
    {
        var track = Track.OfSeconds(Rate, 0.7);
        track.MixAt(NoiseHit(Rate, new Noise(19), 0.3, 0.12, 0.07, 1500, 8000), 0, 0.4);
        track.MixAt(Bell(Rate, Hz(Pent(3, 84)), 0.5, 0.18, 1.2), 0.1, 0.45);
        track.MixAt(Bell(Rate, Hz(Pent(5, 84)), 0.55, 0.22, 1.2), 0.16, 0.45);
        return track;
    }
}
