/*
 * Turns the bytes of a WAV file into raw 16-bit samples with their rate and channel count.
 * ResourceStore enters through FromFile, which turns away other file types by extension and passes
 * the rest to FromWav, where the chunks are walked until the sound data is found. Malformed input
 * throws InvalidDataException, which ResourceStore.Load catches and logs.
 */
using System.Buffers.Binary;

namespace Varn.Engine;

/// <summary>Sound data: 16-bit PCM from a RIFF WAV file.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, byte[] pcm16, int sampleRate, int channels)
    {
        Name = name;
        Pcm16 = pcm16;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Interleaved little-endian 16-bit samples.</summary>
    public byte[] Pcm16 { get; }

    public int SampleRate { get; }

    public int Channels { get; }

    /// <summary>
    /// A sample takes two bytes, so 176400 bytes in stereo at 44100 Hz give 1 second; a zero rate
    /// or channel count gives 0.
    /// </summary>
    public float Length => SampleRate <= 0 || Channels <= 0 ? 0 : Pcm16.Length / 2f / Channels / SampleRate;

    /// <summary>Anything the host attaches (its sound object).</summary>
    public object? HostData { get; set; }

    internal static AudioClip? FromFile(string path, string filePath, byte[] bytes)
    {
        if (!filePath.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"Audio '{path}': only WAV files are played ({Path.GetFileName(filePath)}).");
            return null;
        }

        return FromWav(path, bytes);
    }

    /// <summary>Reads a 16-bit PCM WAV file.</summary>
    public static AudioClip FromWav(string name, ReadOnlySpan<byte> wav)
    {
        if (wav.Length < 12 || !wav[..4].SequenceEqual("RIFF"u8) || !wav.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            throw new InvalidDataException($"'{name}' is not a RIFF WAVE file.");
        }

        int channels = 0, rate = 0, bits = 0;
        var offset = 12;
        while (offset + 8 <= wav.Length)
        {
            var id = wav.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(offset + 4, 4));
            var body = offset + 8;
            // A negative size, such as 0xFFFFFFFF read as -1, is replaced by the bytes that
            // remain.
            if (size < 0 || body + size > wav.Length)
            {
                size = wav.Length - body;
            }

            // The bit depth sits at bytes 14 and 15 of the body, hence the minimum of 16.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                var format = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(body, 2));
                channels = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(wav.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadInt16LittleEndian(wav.Slice(body + 14, 2));
                if (format != 1 || bits != 16)
                {
                    throw new InvalidDataException($"'{name}': only 16-bit PCM WAV is supported.");
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels == 0)
                {
                    throw new InvalidDataException($"'{name}': data before format.");
                }

                // Clearing the lowest bit drops half a sample: 7 bytes become 6.
                return new AudioClip(name, wav.Slice(body, size & ~1).ToArray(), rate, channels);
            }

            // Chunks are padded to an even length, so an odd size skips one more byte: 5 bytes at
            // 20 lead to 26.
            offset = body + size + (size & 1);
        }

        throw new InvalidDataException($"'{name}' has no sound data.");
    }
}
