namespace Varn.SoundGen;

/// <summary>One sound file: its name as the game requests it (without ".wav"), how it is made and mastered.</summary>
/// <remarks><paramref name="Drive"/> above 0 rounds the peaks off (tanh) before levelling, so busy music sounds fuller.</remarks>
public sealed record SoundDef(string Name, string Use, Func<Track> Render, double PeakDb = -3, double Drive = 0)
{
    public string FileName => Name + ".wav";
}

/// <summary>Every sound of the game, in C major pentatonic, rendered deterministically to 16-bit PCM WAV.</summary>
public static class SoundCatalogue
{
    public static IReadOnlyList<SoundDef> All { get; } =
    [
        new("球发射", "ball dropped", Effects.DropBall),
        new("球碰撞", "ball hits a peg (very frequent, so quieter)", Effects.PegHit, -6),
        new("球进洞1", "ball enters a hole", Effects.BallEnter),
        new("slotmachine", "a slot reel stops", Effects.SlotStop),
        new("老虎机转动新", "slot reels spinning (loop, under the music)", Effects.SlotSpinLoop, -6),
        new("滑动音效", "Fill booster lands", Effects.FillSlide),
        new("dropping ball2", "background music (loop)", Music.Calm, Drive: 1.5),
        new("狂热模式1", "fever music (loop)", Music.Fever, Drive: 2.5),
        new("UIClose", "close / default button", Effects.UiClose),
        new("Common", "common button", Effects.UiCommon),
        new("ClickReward", "reward button (coins)", Effects.UiReward),
        new("Nothanks", "no-thanks button", Effects.UiNoThanks),
        new("play", "play button", Effects.UiPlay),
        new("转动声音_1", "lucky spin highlight step", Effects.SpinTick, -6),
        new("气泡破碎_1", "bubble burst", Effects.BubblePop),
        new("普通中奖_1", "prize won", Effects.PrizeWin),
        new("碎片弹窗_1", "prize chip window shown", Effects.ChipPopup),
    ];

    public static SoundDef Find(string name) =>
        All.FirstOrDefault(d => d.Name == name) ?? throw new KeyNotFoundException($"No sound named '{name}'.");

    /// <summary>Renders and masters a sound: loops turn to a zero crossing, one-shots get click-free ends.</summary>
    public static byte[] RenderWav(SoundDef def)
    {
        var track = def.Render();
        var samples = track.Samples;
        if (def.Drive > 0)
        {
            Mastering.Normalise(samples, 0);
            Mastering.Saturate(samples, def.Drive);
        }

        Mastering.Normalise(samples, def.PeakDb);
        if (track.Loop)
        {
            samples = Mastering.RotateToZeroCrossing(samples, track.SampleRate / 50);
        }
        else
        {
            Mastering.FadeEnds(samples, track.SampleRate);
        }

        return Mastering.ToWav(samples, track.SampleRate);
    }
}
