/*
 * Decodes a PNG by hand, without an imaging library, just far enough to count its distinct
 * colours. CountColours walks the chunks, joins the compressed image data, inflates it row by row
 * and has Unfilter restore each row before its pixels are counted. Format problems surface as
 * InvalidDataException, which the top-level code turns into exit code 2 together with file errors.
 */
using System.Buffers.Binary;
using System.IO.Compression;

// Checks that a screenshot is a real picture: a readable 8-bit PNG with more than one colour.
// Exit codes: 0 fine, 1 a single colour, 2 missing or unreadable.
if (args.Length != 1)
{
    Console.Error.WriteLine("Usage: PngCheck FILE.png");
    return 2;
}

try
{
    // Counting stops at 64, so the message below must use the same number for its "64 or more".
    var (width, height, colours) = Png.CountColours(File.ReadAllBytes(args[0]), limit: 64);
    Console.WriteLine($"{args[0]}: {width} x {height}, {(colours >= 64 ? "64 or more" : colours.ToString())} colours");
    return colours > 1 ? 0 : 1;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"{args[0]}: {e.Message}");
    return 2;
}

internal static class Png
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];

    public static (int Width, int Height, int Colours) CountColours(byte[] file, int limit)
    {
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(Signature))
        {
            throw new InvalidDataException("not a PNG file");
        }

        int width = 0, height = 0, channels = 0;
        using var idat = new MemoryStream();
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, hence the 12
        // bytes added to each length. The checksum is not verified.
        for (int pos = 8; pos + 8 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            if (length < 0 || pos + 12 + length > file.Length)
            {
                throw new InvalidDataException("truncated chunk");
            }

            var data = file.AsSpan(pos + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0)
                {
                    throw new InvalidDataException("only 8-bit, non-interlaced PNGs are checked");
                }

                channels = data[9] switch
                {
                    0 => 1,
                    2 => 3,
                    4 => 2,
                    6 => 4,
                    _ => throw new InvalidDataException($"colour type {data[9]} is not checked"),
                };
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks form one zlib stream cut at arbitrary places, so they are joined
                // before inflating.
                idat.Write(data);
            }

            pos += 12 + length;
        }

        if (width <= 0 || height <= 0)
        {
            throw new InvalidDataException("no image header");
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        int stride = width * channels;
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var row = new byte[stride];
        var seen = new HashSet<uint>();
        for (int y = 0; y < height; y++)
        {
            int filter = z.ReadByte();
            // Data that ends early throws EndOfStreamException, an IOException, so the caller
            // reports the file as unreadable.
            z.ReadExactly(row);
            Unfilter(filter, row, previous, channels);
            // Once the limit is reached pixels are skipped, but later rows are still inflated and
            // unfiltered, so damage there is still noticed.
            for (int x = 0; x < width && seen.Count < limit; x++)
            {
                uint colour = 0;
                for (int c = 0; c < channels; c++)
                {
                    colour = (colour << 8) | row[x * channels + c];
                }

                seen.Add(colour);
            }

            (previous, row) = (row, previous);
        }

        return (width, height, seen.Count);
    }

    /// <summary>
    /// Works in place from left to right, because the left neighbour must already be restored. Sums
    /// wrap at 256: 250 + 10 gives 4.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] previous, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0;
            int b = previous[i];
            int c = i >= bpp ? previous[i - bpp] : 0;
            row[i] = (byte)(row[i] + filter switch
            {
                0 => 0,
                1 => a,
                2 => b,
                3 => (a + b) / 2,
                4 => Paeth(a, b, c),
                _ => throw new InvalidDataException($"unknown row filter {filter}"),
            });
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
