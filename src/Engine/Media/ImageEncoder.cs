/*
 * Turns a texture's pixels into PNG bytes in memory, or into a file. EncodePng writes the
 * signature, then header, pixel and end chunks in the order PNG requires. WriteChunk frames each
 * chunk with its length, type and checksum, the latter from a table built once at class
 * initialisation.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Media;

/// <summary>Textures to PNG bytes (8-bit RGBA), for screenshots and authoring output; needs no GPU.</summary>
public static class ImageEncoder
{
    private static readonly byte[] Signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] EncodePng(Texture texture)
    {
        using var output = new MemoryStream();
        output.Write(Signature);
        WriteChunk(output, "IHDR", Header(texture.Width, texture.Height));
        WriteChunk(output, "IDAT", CompressRows(texture));
        WriteChunk(output, "IEND", []);
        return output.ToArray();
    }

    public static void SavePng(Texture texture, string path)
    {
        // GetFullPath lets a bare file name resolve to the current directory; the result is null
        // only for a root path.
        var directory = Path.GetDirectoryName(Path.GetFullPath(path));
        if (directory != null) Directory.CreateDirectory(directory);
        File.WriteAllBytes(path, EncodePng(texture));
    }

    private static byte[] Header(int width, int height)
    {
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour type: RGBA
        return header; // compression, filter and interlace methods stay 0
    }

    /// <summary>Each row with the "Sub" filter (difference to the pixel on the left), which suits screenshots and flat UI colours.</summary>
    private static byte[] CompressRows(Texture texture)
    {
        var stride = texture.Width * 4;
        // One extra byte leads each row with its filter type; the buffer is reused, so the 1 set
        // below stays for all rows.
        var row = new byte[stride + 1];
        row[0] = 1;
        using var compressed = new MemoryStream();
        // Disposing zlib before ToArray matters, because that writes the last compressed data and
        // the trailer.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.Fastest, leaveOpen: true))
        {
            for (var y = 0; y < texture.Height; y++)
            {
                var source = texture.Pixels.AsSpan(y * stride, stride);
                // The first pixel has no left neighbour, so it is stored as it is.
                source[..4].CopyTo(row.AsSpan(1));
                // Differences wrap modulo 256: 4 after 250 stores 10, and a reader gets 250 + 10 =
                // 260, which wraps to 4.
                for (var i = 4; i < stride; i++) row[i + 1] = (byte)(source[i] - source[i - 4]);
                zlib.Write(row);
            }
        }
        return compressed.ToArray();
    }

    private static void WriteChunk(Stream output, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        output.Write(typeBytes);
        output.Write(data);
        // The checksum covers type and data but not the length.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc(typeBytes, data));
        output.Write(word);
    }

    private static uint Crc(byte[] type, byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in type) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc ^ 0xFFFFFFFFu;
    }

    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            // Eight shifts, one per bit: n = 128 reaches 1 after seven, and the eighth gives
            // 0xEDB88320.
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
