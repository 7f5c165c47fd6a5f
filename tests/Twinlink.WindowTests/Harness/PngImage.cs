/*
 * Decodes a PNG into a flat RGBA array so that tests can ask about single pixels. Decode walks the
 * chunks, joins the compressed data, inflates it, and undoes the row filters one row at a time,
 * each row relying on the decoded one above. RGB input gets an alpha of 255, so the accessors need
 * only one layout. FromPixels skips all this and wraps pixels already in that layout.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Twinlink.WindowTests.Harness;

/// <summary>An 8-bit RGB or RGBA PNG (what the game's --screenshot writes), decoded to pixels.</summary>
public sealed class PngImage
{
    /// <summary>
    /// Four bytes per pixel, rows from the top without padding. The array is kept as given, not
    /// copied.
    /// </summary>
    private readonly byte[] rgba;

    private PngImage(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        this.rgba = rgba;
    }

    public int width { get; }
    public int height { get; }

    public (byte r, byte g, byte b, byte a) this[int x, int y]
    {
        get
        {
            // In a picture 10 wide, (3,2) starts at (2 * 10 + 3) * 4 = 92. x must be below width:
            // x equal to width would land on the next row's first pixel.
            var i = (y * width + x) * 4;
            return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
        }
    }

    /// <summary>How many different colours the picture holds (1 for a flat picture).</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Packs the three channels into one int; alpha is left out, so pixels differing only in
        // transparency count as one colour.
        for (var i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
        return set.Count;
    }

    /// <summary>True when the pixel is within <paramref name="tolerance"/> of the colour on every channel.</summary>
    public bool Near(int x, int y, (int r, int g, int b) colour, int tolerance = 12)
    {
        var p = this[x, y];
        // Each channel is judged alone and the limit is inclusive: with 12, a red of 100 matches
        // 88 to 112.
        return Math.Abs(p.r - colour.r) <= tolerance && Math.Abs(p.g - colour.g) <= tolerance && Math.Abs(p.b - colour.b) <= tolerance;
    }

    public string Describe(int x, int y)
    {
        var p = this[x, y];
        return $"({x},{y}) = rgb({p.r},{p.g},{p.b})";
    }

    /// <summary>A picture from 8-bit RGBA pixels, row by row from the top.</summary>
    public static PngImage FromPixels(int width, int height, byte[] rgba) => new(width, height, rgba);

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, colourType = 0;
        // A PNG may split one compressed stream over several IDAT chunks, so they are joined
        // before inflating.
        using var idat = new MemoryStream();
        var at = 8;
        // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum; the first 8
        // bytes are needed to go on.
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                var depth = data[8];
                colourType = data[9];
                // Colour type 2 is RGB and 6 is RGBA. Interlaced files store their rows in another
                // order, which the loop below cannot follow.
                if (depth != 8 || (colourType != 2 && colourType != 6) || data[12] != 0)
                    throw new InvalidDataException($"only 8-bit RGB/RGBA non-interlaced PNGs are read (depth {depth}, colour type {colourType}, interlace {data[12]})");
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // 12 covers length, type and checksum, which is stepped over.
            at += 12 + length;
        }
        if (width == 0) throw new InvalidDataException("PNG without IHDR");
        var channels = colourType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row is preceded by its filter byte: 540 RGB pixels give a stride of 1620 and 1621
        // bytes per row.
        var raw = new byte[(stride + 1) * height];
        idat.Position = 0;
        // Throws if the stream ends before all rows are there.
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);

        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what PNG prescribes for the row above the first.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            // Works in place, so after the swap below this decoded row serves as the one above the
            // next.
            Unfilter(filter, row, previous, channels);
            for (var x = 0; x < width; x++)
            {
                var o = (y * width + x) * 4;
                pixels[o] = row[x * channels];
                pixels[o + 1] = row[x * channels + 1];
                pixels[o + 2] = row[x * channels + 2];
                pixels[o + 3] = channels == 4 ? row[x * channels + 3] : (byte)255;
            }
            (previous, row) = (row, previous);
        }
        return new PngImage(width, height, pixels);
    }

    private static void Unfilter(byte filter, byte[] row, byte[] up, int bpp)
    {
        // Must run left to right, since left is read from bytes already decoded. bpp is the
        // distance in bytes to the same channel of the neighbouring pixel. The byte casts wrap as
        // the format requires: 200 + 100 gives 44.
        for (var i = 0; i < row.Length; i++)
        {
            int left = i >= bpp ? row[i - bpp] : 0;
            int above = up[i];
            int corner = i >= bpp ? up[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + left),
                2 => (byte)(row[i] + above),
                3 => (byte)(row[i] + (left + above) / 2),
                4 => (byte)(row[i] + Paeth(left, above, corner)),
                _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
            };
        }
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour closest to a + b - c, with ties going to a, then b. For 10, 20, 15
        // the estimate is 15, the distances are 5, 5, 0, and c is returned.
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
