/*
 * Turns a PNG into a flat array of four bytes a pixel and answers questions about its colours, so
 * that tests can judge a screenshot by measurement. Load hands the file's bytes to Decode, which
 * walks the chunks, inflates the joined image data, undoes the row filters and widens the result
 * to RGBA. The constructor is private, so an instance exists only once decoding has succeeded.
 * Find, Extent and DistinctColours then only read that array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Wingrush.Desktop.Tests.Support;

/// <summary>A decoded 8-bit RGB or RGBA PNG (what raylib writes), pixels top row first.</summary>
public sealed class PngImage
{
    public int Width { get; }
    public int Height { get; }
    private readonly byte[] _rgba;

    private PngImage(int w, int h, byte[] rgba) { Width = w; Height = h; _rgba = rgba; }

    public (byte R, byte G, byte B, byte A) this[int x, int y]
    {
        get
        {
            // Four bytes a pixel, row by row: in a 540 wide image, (2, 1) starts at (540 + 2) * 4
            // = 2168. Callers keep x below Width, because x = Width lands on the first pixel of
            // the next row.
            int i = (y * Width + x) * 4;
            return (_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
        }
    }

    public static PngImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static PngImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 };
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
        int width = 0, height = 0, channels = 0;
        var idat = new MemoryStream();
        int pos = 8;
        bool ended = false;
        while (pos + 8 <= file.Length && !ended)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            // A chunk is 4 bytes of length, 4 of type, the data and a 4-byte checksum, hence 12 on
            // top of the data. The checksum is stepped over, not compared.
            if (length < 0 || pos + 12 + length > file.Length) throw new InvalidDataException($"chunk {type} runs past the end of the file");
            var data = file.AsSpan(pos + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    byte depth = data[8], colourType = data[9], interlace = data[12];
                    if (depth != 8 || interlace != 0) throw new InvalidDataException($"unsupported PNG: bit depth {depth}, interlace {interlace}");
                    channels = colourType switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"unsupported PNG colour type {colourType}") };
                    break;
                // One zlib stream may be split across several IDAT chunks at any byte, so the
                // pieces are joined before inflating.
                case "IDAT": idat.Write(data); break;
                case "IEND": ended = true; break;
            }
            pos += 12 + length;
        }
        // channels is set only by IHDR, so 0 here means that chunk never came.
        if (channels == 0) throw new InvalidDataException("PNG without a header chunk");
        if (!ended) throw new InvalidDataException("PNG without an end chunk (truncated)");

        int stride = width * channels;
        // Each row is preceded by one filter byte: 540 RGBA pixels take 2160 + 1 bytes.
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find nothing to read.
        idat.Position = 0;
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // Read may return fewer bytes than asked for, so it is repeated until raw is full;
                // 0 means the stream has ended early.
                int n = z.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("PNG image data is shorter than its size says");
                read += n;
            }
        }

        var pixels = new byte[stride * height];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            var line = raw.AsSpan(y * (stride + 1) + 1, stride);
            var output = pixels.AsSpan(y * stride, stride);
            // Filters refer to bytes already restored, not to the filtered ones, so rows must be
            // done top to bottom and bytes left to right.
            var previous = y > 0 ? pixels.AsSpan((y - 1) * stride, stride) : Span<byte>.Empty;
            for (int i = 0; i < stride; i++)
            {
                // a is the same channel one pixel to the left, b the one above and c the one above
                // left; neighbours outside the image count as 0.
                int a = i >= channels ? output[i - channels] : 0;
                int b = y > 0 ? previous[i] : 0;
                int c = i >= channels && y > 0 ? previous[i - channels] : 0;
                int predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"PNG row {y} has unknown filter {filter}"),
                };
                // The sum wraps at 256, as the format requires: 200 + 100 gives 44.
                output[i] = (byte)(line[i] + predictor);
            }
        }

        var rgba = new byte[width * height * 4];
        for (int p = 0; p < width * height; p++)
        {
            rgba[p * 4] = pixels[p * channels];
            rgba[p * 4 + 1] = pixels[p * channels + 1];
            rgba[p * 4 + 2] = pixels[p * channels + 2];
            rgba[p * 4 + 3] = channels == 4 ? pixels[p * channels + 3] : (byte)255;
        }
        return new PngImage(width, height, rgba);
    }

    private static int Paeth(int a, int b, int c)
    {
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 100, b =
        // 50, c = 60 the estimate is 90, the distances are 10, 40 and 30, and a wins.
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>Centroid and count of the pixels that match a colour test.</summary>
    public (double X, double Y, int Count) Find(Func<(byte R, byte G, byte B, byte A), bool> match, int left = 0, int top = 0, int width = -1, int height = -1)
    {
        // A negative size means up to the image's right or bottom edge.
        if (width < 0) width = Width - left;
        if (height < 0) height = Height - top;
        double sx = 0, sy = 0; int n = 0;
        for (int y = top; y < top + height; y++)
            for (int x = left; x < left + width; x++)
                if (match(this[x, y])) { sx += x; sy += y; n++; }
        // The centroid is in whole-image coordinates even when a region was given. With no match
        // it is NaN, which fails every less-than or greater-than check made on it.
        return n == 0 ? (double.NaN, double.NaN, 0) : (sx / n, sy / n, n);
    }

    /// <summary>
    /// Count and horizontal extent of the pixels that match a colour test, leaving out the
    /// outermost <paramref name="trim"/> share on each side so a few stray pixels don't widen it.
    /// </summary>
    public (int Count, int Left, int Right) Extent(Func<(byte R, byte G, byte B, byte A), bool> match, double trim = 0.01)
    {
        var columns = new int[Width];
        int n = 0;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (match(this[x, y])) { columns[x]++; n++; }
        if (n == 0) return (0, -1, -1);
        // Rounded down: 250 matches at 0.01 skip 2, and fewer than 100 skip none.
        int skip = (int)(n * trim);
        int left = 0, right = Width - 1;
        // Stops at the column where the running count first exceeds skip: with skip = 2 and
        // columns 1, 1, 5, left becomes 2.
        for (int seen = 0; left < Width; left++) { seen += columns[left]; if (seen > skip) break; }
        for (int seen = 0; right >= 0; right--) { seen += columns[right]; if (seen > skip) break; }
        return (n, left, right);
    }

    public int DistinctColours()
    {
        var set = new HashSet<int>();
        // Alpha is left out, so pixels that differ only in opacity count as one colour.
        for (int i = 0; i < _rgba.Length; i += 4) set.Add(_rgba[i] << 16 | _rgba[i + 1] << 8 | _rgba[i + 2]);
        return set.Count;
    }
}
