/*
 * Checks the two sides of one-shot sounds. The first test swaps a counting output into a headless
 * runtime and sees which calls reach it; the second drives the silent output directly, past the
 * end of its history, and measures its allocations.
 */
namespace Varn.Engine.Tests.Audio;

/// <summary>Sounds nobody controls afterwards need no voice, and the headless output's memory of them stays bounded.</summary>
[Collection(WorldCollection.Name)]
public sealed class OneShotTests
{
    [Fact]
    public void One_shots_ask_the_output_for_no_voice_while_a_played_source_keeps_its_own()
    {
        using var host = new HeadlessHost();
        var output = new CountingOutput();
        // Set before anything plays, so the source and the UI both reach the counter.
        host.Runtime.Audio = output;
        var clip = new AudioClip("Sound/chime", new byte[64], 22050, 1);
        var source = new GameObject("speaker").AddComponent<AudioSource>();

        source.PlayOneShot(clip);
        host.Runtime.UI.PlayOneShotSound(clip);
        Assert.Equal((2, 0), (output.OneShots, output.Voices));

        source.Clip = clip;
        source.Play();
        Assert.Equal((2, 1), (output.OneShots, output.Voices));
    }

    [Fact]
    public void The_silent_output_remembers_the_latest_sounds_in_order_and_then_allocates_no_more()
    {
        var output = new SilentAudioOutput();
        var clips = Enumerable.Range(0, 10).Select(i => new AudioClip("Sound/" + i, [], 22050, 1)).ToArray();
        // 904 plays more than the history holds push out the first 904, so the oldest one left is
        // number 904, and 904 % 10 makes it Sound/4.
        var extra = SilentAudioOutput.HistoryLength + 904;
        for (var i = 0; i < extra; i++)
        {
            ((IAudioOutput)output).PlayOneShot(clips[i % 10], 1f, 0f);
        }

        Assert.Equal(SilentAudioOutput.HistoryLength, output.Played.Count);
        Assert.Equal("Sound/4", output.Played[0]);
        Assert.Equal("Sound/" + ((extra - 1) % 10), output.Played[^1]);
        // The predicate forces a real enumeration, so the enumerator is checked against the Count
        // property.
        Assert.Equal(output.Played.Count, output.Played.Count(_ => true));

        // Measured only now that the history is full, so each further play has to replace an old
        // entry.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            ((IAudioOutput)output).PlayOneShot(clips[i % 10], 1f, 0f);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        output.ClearHistory();
        Assert.Empty(output.Played);
    }

    /// <summary>
    /// Counts both kinds of call. Play must return a voice, so it borrows one from a silent output.
    /// </summary>
    private sealed class CountingOutput : IAudioOutput
    {
        private readonly SilentAudioOutput m_Silent = new();

        public int Voices { get; private set; }

        public int OneShots { get; private set; }

        public IVoice Play(AudioClip clip, float volume, float pitch, bool loop)
        {
            Voices++;
            return m_Silent.Play(clip, volume, pitch, loop);
        }

        public void PlayOneShot(AudioClip clip, float volume, float pitch) => OneShots++;
    }
}
