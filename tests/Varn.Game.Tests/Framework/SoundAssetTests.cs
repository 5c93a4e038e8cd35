/*
 * Checks the committed WAV files against the SoundGen catalogue and against rules for clean
 * playback. The folder must hold exactly the catalogued files, and three chosen sounds are
 * rendered again and compared byte for byte. Every catalogued sound is then decoded to 16-bit
 * samples to test its level and its ends.
 */
using System.Buffers.Binary;
using Varn.Engine;
using Varn.SoundGen;

namespace Varn.Game.Tests.Framework;

/// <summary>The committed sound files: made by SoundGen, clean to play and to loop.</summary>
public sealed class SoundAssetTests
{
    private static readonly string s_SoundFolder = Path.Combine(ResourceStore.FindAssetsRoot(), "Sound");

    /// <summary>
    /// These are judged by how the end meets the start; a sound not listed here must begin and end
    /// on silence. A new looping sound has to be added.
    /// </summary>
    private static readonly HashSet<string> s_Loops = ["dropping ball2", "狂热模式1", "老虎机转动新"];

    public static TheoryData<string> CommittedSounds() => [.. SoundCatalogue.All.Select(d => d.Name)];

    [Theory]
    [InlineData("球碰撞")]
    [InlineData("UIClose")]
    [InlineData("老虎机转动新")]
    public void RegeneratingASoundGivesTheCommittedBytes(string name)
    {
        var rendered = SoundCatalogue.RenderWav(SoundCatalogue.Find(name));

        Assert.True(rendered.AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(s_SoundFolder, name + ".wav"))),
            $"{name}.wav differs from what SoundGen renders: run `dotnet run --project tools/SoundGen` and commit the result.");
    }

    [Fact]
    public void TheSoundFolderHoldsExactlyTheGeneratedSounds()
    {
        var files = Directory.GetFiles(s_SoundFolder).Select(Path.GetFileName).Order(StringComparer.Ordinal);

        // Both sides are sorted ordinally, since the order of a directory listing is not
        // guaranteed. A stray file fails the test just like a missing one.
        Assert.Equal(SoundCatalogue.All.Select(d => d.FileName).Order(StringComparer.Ordinal), files);
    }

    [Theory]
    [MemberData(nameof(CommittedSounds))]
    public void ASoundNeverClipsAndJoinsSilenceOrItselfWithoutAStep(string name)
    {
        var clip = AudioClip.FromWav(name, File.ReadAllBytes(Path.Combine(s_SoundFolder, name + ".wav")));
        var samples = new int[clip.Pcm16.Length / 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // A sample takes two bytes, so sample i begins at byte 2i.
            samples[i] = BinaryPrimitives.ReadInt16LittleEndian(clip.Pcm16.AsSpan(2 * i));
        }

        Assert.Equal(1, clip.Channels);
        Assert.Contains(clip.SampleRate, (int[])[22050, 44100]);
        // Peaks are mastered to -3 dBFS (or lower); nothing reaches full scale.
        Assert.InRange(samples.Max(s => Math.Abs(s)), 1000, 23400);

        if (s_Loops.Contains(name))
        {
            // The jump heard when playback wraps from the last sample to the first.
            var seamStep = Math.Abs(samples[0] - samples[^1]);
            var stepsBeside = Math.Max(Math.Abs(samples[1] - samples[0]), Math.Abs(samples[^1] - samples[^2]));
            // A loop also starts out of silence, so its first sample has to lie near zero.
            Assert.InRange(Math.Abs(samples[0]), 0, 1500);
            // The seam may be up to twice the larger neighbouring step plus 64: with steps of 100
            // beside it, a jump of 264 still passes. The constant keeps very quiet seams from
            // failing over tiny differences.
            Assert.True(seamStep <= (2 * stepsBeside) + 64, $"{name}: loop seam jumps by {seamStep} (steps beside it: {stepsBeside}).");
        }
        else
        {
            Assert.Equal(0, samples[0]);
            Assert.Equal(0, samples[^1]);
        }
    }
}
