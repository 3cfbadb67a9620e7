namespace Engine.Storage;

/// <summary>
/// Follows a tar archive block by block as it is read through this stream and throws
/// <see cref="InvalidDataException"/> as soon as it is not a whole, sound archive: a header whose
/// checksum does not hold, or anything but zeros after the end-of-archive block. <see cref="Finish"/>
/// then says whether the archive ended as a complete one does: with its two zero blocks after the last
/// entry's data. The tar reader itself takes a zero block, or a header with an empty checksum, for the
/// end and ignores checksums, so a damaged archive would otherwise read as a shorter, complete one.
/// </summary>
internal sealed class TarStructureCheck(Stream inner) : ReadOnlyForwardStream
{
    private const int Block = 512;
    private const int ChecksumAt = 148;
    private const int ChecksumLength = 8;
    private const int SizeAt = 124;
    private const int SizeLength = 12;
    private const int TypeAt = 156;

    /// <summary>Extended headers larger than this are not followed (the reader refuses them too).</summary>
    private const int MaxExtendedHeader = 1 << 20;

    private enum Phase { Header, Data, End }

    private readonly byte[] header = new byte[Block];
    private Phase phase = Phase.Header;
    private long position;
    private int headerFill;
    private long dataEnd;
    private MemoryStream? extended;
    private long extendedLeft;
    private long? nextSize;
    private long zerosAfterEnd;
    private bool reachedEnd;

    /// <summary>Reads what is left of the stream and throws unless the archive ended completely.</summary>
    public void Finish()
    {
        CopyTo(Null, 1 << 16);
        if (phase != Phase.End || zerosAfterEnd < Block || !reachedEnd)
            throw new InvalidDataException("The archive is cut off: it ends without its end-of-archive blocks.");
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var read = inner.Read(buffer);
        if (read == 0 && buffer.Length > 0) reachedEnd = true;
        Follow(buffer[..read]);
        return read;
    }

    private void Follow(ReadOnlySpan<byte> bytes)
    {
        while (bytes.Length > 0)
        {
            int taken;
            switch (phase)
            {
                case Phase.Header:
                    taken = Math.Min(Block - headerFill, bytes.Length);
                    bytes[..taken].CopyTo(header.AsSpan(headerFill));
                    headerFill += taken;
                    position += taken;
                    if (headerFill == Block) OnHeader();
                    break;
                case Phase.Data:
                    taken = (int)Math.Min(dataEnd - position, bytes.Length);
                    if (extended != null)
                    {
                        var kept = (int)Math.Min(extendedLeft, taken);
                        extended.Write(bytes[..kept]);
                        extendedLeft -= kept;
                    }
                    position += taken;
                    if (position == dataEnd) OnDataEnd();
                    break;
                default:
                    taken = bytes.Length;
                    if (bytes.IndexOfAnyExcept((byte)0) is var data and >= 0)
                        throw new InvalidDataException($"The archive is corrupt: data follows its end-of-archive block at byte {position + data}.");
                    zerosAfterEnd += taken;
                    position += taken;
                    break;
            }
            bytes = bytes[taken..];
        }
    }

    private void OnHeader()
    {
        headerFill = 0;
        var at = position - Block;
        if (header.AsSpan().IndexOfAnyExcept((byte)0) < 0)
        {
            phase = Phase.End;
            return;
        }
        if (!ChecksumHolds())
            throw new InvalidDataException($"The archive is corrupt: the header at byte {at} fails its checksum.");
        var type = (char)header[TypeAt];
        var isExtended = type is 'x' or 'g';
        var size = HeaderSize(at);
        if (!isExtended && nextSize is { } fromExtended)
        {
            size = fromExtended;
            nextSize = null;
        }
        if (isExtended)
        {
            if (size > MaxExtendedHeader)
                throw new InvalidDataException($"The archive is corrupt: the extended header at byte {at} is {size} bytes long.");
            extended = type == 'x' ? new MemoryStream() : null;
            extendedLeft = size;
        }
        dataEnd = position + (size + Block - 1) / Block * Block;
        if (dataEnd == position) OnDataEnd();
        else phase = Phase.Data;
    }

    private void OnDataEnd()
    {
        phase = Phase.Header;
        if (extended == null) return;
        nextSize = ExtendedSize(extended.GetBuffer().AsSpan(0, (int)extended.Length)) ?? nextSize;
        extended = null;
    }

    /// <summary>The sum of the header's bytes with its checksum field counted as spaces, unsigned or (as old writers did) signed.</summary>
    private bool ChecksumHolds()
    {
        if (ParseOctal(header.AsSpan(ChecksumAt, ChecksumLength)) is not { } stored) return false;
        long unsigned = 0, signed = 0;
        for (var i = 0; i < Block; i++)
        {
            var b = i is >= ChecksumAt and < ChecksumAt + ChecksumLength ? (byte)' ' : header[i];
            unsigned += b;
            signed += (sbyte)b;
        }
        return stored == unsigned || stored == signed;
    }

    /// <summary>The size field: octal digits, or a big-endian binary number when its first byte has the high bit set.</summary>
    private long HeaderSize(long at)
    {
        var field = header.AsSpan(SizeAt, SizeLength);
        if ((field[0] & 0x80) != 0)
        {
            if (field[0] != 0x80 || field[1..4].IndexOfAnyExcept((byte)0) >= 0)
                throw new InvalidDataException($"The archive is corrupt: the header at byte {at} gives an impossible size.");
            long value = 0;
            foreach (var b in field[4..]) value = value << 8 | b;
            return value;
        }
        return ParseOctal(field) ?? throw new InvalidDataException($"The archive is corrupt: the header at byte {at} gives no size.");
    }

    /// <summary>Octal digits after optional spaces, ended by a space, a NUL or the field's end; null when there are none.</summary>
    private static long? ParseOctal(ReadOnlySpan<byte> field)
    {
        var i = 0;
        while (i < field.Length && field[i] == ' ') i++;
        long value = 0;
        var digits = 0;
        for (; i < field.Length && field[i] is >= (byte)'0' and <= (byte)'7'; i++, digits++) value = value * 8 + (field[i] - '0');
        if (digits == 0) return null;
        for (; i < field.Length; i++)
            if (field[i] is not (0 or (byte)' ')) return null;
        return value;
    }

    /// <summary>The "size" record of a pax extended header ("length key=value\n" records), if it has one.</summary>
    private static long? ExtendedSize(ReadOnlySpan<byte> rest)
    {
        long? size = null;
        while (rest.Length > 0)
        {
            var space = rest.IndexOf((byte)' ');
            if (space <= 0 || !int.TryParse(rest[..space], out var length) || length <= space + 1 || length > rest.Length) break;
            var record = rest[(space + 1)..(length - 1)];
            if (record.StartsWith("size="u8) && long.TryParse(record[5..], out var value) && value >= 0) size = value;
            rest = rest[length..];
        }
        return size;
    }
}
