/*
 * Turns premultiplied pixels into the bytes of a complete PNG held in memory. Encode divides the
 * alpha back out, filters and compresses the picture row by row, then wraps the result in header,
 * data and end chunks, in that order. Chunk frames each one with a big-endian length and a
 * checksum taken from a table built once for the type.
 */
using System.IO.Compression;

namespace Varn.ModelGen;

/// <summary>A small PNG writer (RGBA, 8 bits, a filter chosen per row) for the figures' icons.</summary>
public static class Png
{
    private static readonly uint[] s_Crc = MakeCrcTable();

    /// <summary>Encodes premultiplied RGBA pixels as a straight-alpha PNG.</summary>
    public static byte[] Encode(byte[] premultiplied, int width, int height)
    {
        var stride = width * 4;
        var raw = new byte[premultiplied.Length];
        for (var i = 0; i < premultiplied.Length; i += 4)
        {
            var a = premultiplied[i + 3];
            raw[i + 3] = a;
            // Skipping clear pixels avoids a division by zero and leaves their colour at 0, which
            // compresses well.
            if (a == 0)
            {
                continue;
            }

            for (var c = 0; c < 3; c++)
            {
                // Adding half of alpha rounds to nearest: 64 at alpha 128 gives (16320 + 64) / 128
                // = 128. The cap catches a colour larger than its alpha.
                raw[i + c] = (byte)Math.Min(255, ((premultiplied[i + c] * 255) + (a / 2)) / a);
            }
        }

        using var compressed = new MemoryStream();
        // The block must end before the buffer is read, because disposing the compressor writes
        // its last data; leaveOpen keeps the buffer usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Starts as zeros, which is what PNG prescribes as the row above the first.
            var prev = new byte[stride];
            var best = new byte[stride];
            var trial = new byte[stride];
            for (var y = 0; y < height; y++)
            {
                var row = raw.AsSpan(y * stride, stride);
                var bestFilter = 0;
                var bestScore = long.MaxValue;
                for (var filter = 0; filter < 5; filter++)
                {
                    long score = 0;
                    for (var x = 0; x < stride; x++)
                    {
                        int left = x >= 4 ? row[x - 4] : 0;
                        int up = prev[x];
                        int upLeft = x >= 4 ? prev[x - 4] : 0;
                        var predicted = filter switch
                        {
                            1 => left,
                            2 => up,
                            3 => (left + up) / 2,
                            4 => Paeth(left, up, upLeft),
                            _ => 0,
                        };
                        // The cast wraps modulo 256, and a decoder's addition wraps back: 10 - 250
                        // becomes 16, and 250 + 16 gives 10 again.
                        var value = (byte)(row[x] - predicted);
                        trial[x] = value;
                        // Counts the byte as a signed distance from zero, so 255 costs 1. A low
                        // sum usually compresses better.
                        score += value < 128 ? value : 256 - value;
                    }

                    // On a tie the lower filter number stays. The row is copied because the next
                    // filter overwrites trial.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        bestFilter = filter;
                        trial.CopyTo(best, 0);
                    }
                }

                z.WriteByte((byte)bestFilter);
                z.Write(best);
                // Prediction needs the unfiltered row, not the filtered bytes just written.
                row.CopyTo(prev);
            }
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        // Eight bits per channel, colour type 6 (RGBA); the three bytes left at 0 select deflate,
        // the standard filters and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties must go to left, then up, as decoders do. For 10, 20 and 15 the estimate is 15, so
        // c wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        s.Write(length);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length.
        var crc = 0xFFFFFFFFu;
        foreach (var b in typeBytes)
        {
            crc = s_Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        foreach (var b in data)
        {
            crc = s_Crc[(crc ^ b) & 0xFF] ^ (crc >> 8);
        }

        var end = new byte[4];
        WriteBigEndian(end, 0, crc ^ 0xFFFFFFFFu);
        s.Write(end);
    }

    private static void WriteBigEndian(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++)
            {
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            }

            table[n] = c;
        }

        return table;
    }
}
