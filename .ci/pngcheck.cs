// Checks that a PNG exists and shows a picture: it decodes the file (8-bit RGB or RGBA, not interlaced)
// and fails when almost every pixel has one colour. Used by .ci/run after the smoke runs.
using System.Buffers.Binary;
using System.IO.Compression;

if (args.Length != 1)
{
    Console.Error.WriteLine("usage: pngcheck FILE.png");
    return 2;
}
var path = args[0];
if (!File.Exists(path))
{
    Console.Error.WriteLine($"{path}: missing");
    return 1;
}
var data = File.ReadAllBytes(path);
byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
if (data.Length < 8 || !data.AsSpan(0, 8).SequenceEqual(signature))
{
    Console.Error.WriteLine($"{path}: not a PNG");
    return 1;
}
int width = 0, height = 0, channels = 0;
var idat = new MemoryStream();
// Each chunk is a 4-byte length, a 4-byte type, the body and a 4-byte checksum that is not
// verified here, so a 13-byte IHDR moves p from 8 to 33. The condition guarantees only that length
// and type can be read.
for (var p = 8; p + 8 <= data.Length;)
{
    var len = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(p));
    var type = System.Text.Encoding.ASCII.GetString(data, p + 4, 4);
    var body = data.AsSpan(p + 8, len);
    if (type == "IHDR")
    {
        width = (int)BinaryPrimitives.ReadUInt32BigEndian(body);
        height = (int)BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
        var depth = body[8];
        channels = body[9] switch { 2 => 3, 6 => 4, _ => 0 };
        if (depth != 8 || channels == 0 || body[12] != 0)
        {
            Console.Error.WriteLine($"{path}: unsupported PNG form (depth {depth}, colour type {body[9]})");
            return 1;
        }
    }
    else if (type == "IDAT") idat.Write(body);
    else if (type == "IEND") break;
    p += 12 + len;
}
// Writing left the position at the end; without the rewind the decompressor would find no data.
idat.Position = 0;
var stride = width * channels;
// Every row is stored with one filter byte in front: 100 RGBA pixels take 401 bytes.
var raw = new byte[(stride + 1) * height];
using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.ReadExactly(raw);
var prev = new byte[stride];
var row = new byte[stride];
var counts = new Dictionary<int, int>();
for (var y = 0; y < height; y++)
{
    var filter = raw[y * (stride + 1)];
    var src = raw.AsSpan(y * (stride + 1) + 1, stride);
    for (var i = 0; i < stride; i++)
    {
        // Left, above and above-left bytes of the same channel, already unfiltered. Outside the
        // picture they count as 0, which the fresh prev array supplies for the first row.
        int a = i >= channels ? row[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
        var pred = filter switch
        {
            0 => 0,
            1 => a,
            2 => b,
            3 => (a + b) / 2,
            _ => Paeth(a, b, c),
        };
        // The cast wraps modulo 256, as PNG filtering requires: 250 + 10 gives 4.
        row[i] = (byte)(src[i] + pred);
    }
    for (var x = 0; x < width; x++)
    {
        var o = x * channels;
        // Alpha is left out, so pixels differing only in transparency count as one colour.
        var key = row[o] << 16 | row[o + 1] << 8 | row[o + 2];
        counts[key] = counts.GetValueOrDefault(key) + 1;
    }
    (prev, row) = (row, prev);
}
var total = width * height;
var top = counts.Values.Max();
Console.WriteLine($"{path}: {width}x{height}, {counts.Count} colours, commonest {100.0 * top / total:F1}%");
// Either sign is enough: 9,701 equal pixels of 10,000 fail however many other colours there are.
if (counts.Count < 16 || top > total * 0.97)
{
    Console.Error.WriteLine($"{path}: blank picture");
    return 1;
}
return 0;

static int Paeth(int a, int b, int c)
{
    // Picks the neighbour closest to a + b - c, ties going to a, then b. For 10, 20, 12 the
    // estimate is 18, the distances 8, 2, 6, so b wins.
    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
    return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
}
