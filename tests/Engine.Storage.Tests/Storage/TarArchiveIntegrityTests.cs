/*
 * Checks that the tar installer accepts sound archives from several writers and refuses damaged
 * ones without touching what is installed. Archives are built in memory, often altered at fixed
 * header offsets, and installed into "content" under a temporary folder, whose file list is then
 * compared. In a tar header the size is 12 octal characters at offset 124, the checksum 8 bytes at
 * 148 and the type flag one byte at 156. Header and data blocks are 512 bytes.
 */
using System.Diagnostics;
using System.Formats.Tar;
using System.Text;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

/// <summary>An archive is installed only when it is whole: every header sound, and its end blocks after the last entry.</summary>
public sealed class TarArchiveIntegrityTests : IDisposable
{
    private readonly TempFolder temp = new();
    private readonly TarInstaller installer;

    /// <summary>
    /// The target is a subfolder, so temp.Files() also reveals anything left beside it.
    /// </summary>
    public TarArchiveIntegrityTests() => installer = new TarInstaller(temp["content"]);

    public void Dispose() => temp.Dispose();

    /// <summary>Three entries in ustar form, so that every header sits where <see cref="Archives.HeaderOffsets"/> finds it.</summary>
    private static byte[] ThreeEntries() => Archives.Build(TarEntryFormat.Ustar, w =>
    {
        Archives.AddFile(w, TarEntryFormat.Ustar, "menu/puzzles.csv", Encoding.UTF8.GetBytes("new catalogue"));
        Archives.AddFile(w, TarEntryFormat.Ustar, "menu/lang.csv", Encoding.UTF8.GetBytes("English,en.png"));
        Archives.AddFile(w, TarEntryFormat.Ustar, "menu/lang-dict.csv", Encoding.UTF8.GetBytes("$title|Hello"));
    });

    /// <summary>
    /// Finds where the end blocks start: past the last header and its data, rounded up to whole
    /// blocks. The last of the three entries holds 12 bytes, so (12 + 511) / 512 * 512 = 512, and
    /// with its header at 2048 the entries end at 2048 + 512 + 512 = 3072.
    /// </summary>
    private static int EndOfEntries(byte[] archive)
    {
        var last = Archives.HeaderOffsets(archive)[^1];
        var size = Convert.ToInt64(Encoding.ASCII.GetString(archive, last + 124, 12).Trim('\0', ' '), 8);
        return last + 512 + (int)((size + 511) / 512 * 512);
    }

    /// <summary>
    /// Each function may change the array in place, because every case gets a newly built archive.
    /// Flipping a bit in a name (the "l" of "lang.csv" becomes "L") leaves the stored checksum
    /// stale. The cuts count from EndOfEntries: 512 bytes more keep one end block, 1024 keep both.
    /// The appended data cases begin with valid entries and end blocks, so they are caught only if
    /// the installer reads on past the end.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> DamagedArchives() => new()
    {
        { "zero block in place of the second header", a => { Array.Clear(a, Archives.HeaderOffsets(a)[1], 512); return a; } },
        { "second header with a wrong checksum", a => { var h = Archives.HeaderOffsets(a)[1]; Encoding.ASCII.GetBytes("0012345\0").CopyTo(a, h + 148); return a; } },
        { "second header with an empty checksum", a => { Array.Clear(a, Archives.HeaderOffsets(a)[1] + 148, 8); return a; } },
        { "second header's name changed after its checksum", a => { a[Archives.HeaderOffsets(a)[1] + 5] ^= 0x20; return a; } },
        { "first header with a wrong checksum", a => { a[0] ^= 0x01; return a; } },
        { "first header empty", a => { Array.Clear(a, 0, 512); return a; } },
        { "only one end block", a => a[..(EndOfEntries(a) + 512)] },
        { "no end blocks", a => a[..EndOfEntries(a)] },
        { "data in the record padding", a => [.. a, .. new byte[700], (byte)'x', .. new byte[8000]] },
        { "a second archive after the end blocks", a => [.. a[..(EndOfEntries(a) + 1024)], .. ThreeEntries()] },
    };

    [Theory]
    [MemberData(nameof(DamagedArchives))]
    public void A_damaged_archive_is_refused_whole(string what, Func<byte[], byte[]> damage)
    {
        // An older file at a path the archive also holds shows whether a refused install replaced
        // anything.
        temp.Write("content/menu/puzzles.csv", "old catalogue");

        var error = Assert.ThrowsAny<Exception>(() => installer.Install(new MemoryStream(damage(ThreeEntries()))));

        // Either type will do, since some cases break the structure and others cut the data short.
        Assert.True(error is InvalidDataException or EndOfStreamException, $"{what}: {error}");
        Assert.Equal(["content/menu/puzzles.csv"], temp.Files());
        Assert.Equal("old catalogue", File.ReadAllText(temp["content/menu/puzzles.csv"]));
    }

    [Fact]
    public void A_whole_archive_with_its_record_padding_installs()
    {
        // The system's tar pads the archive with zeros to whole records of 10240 bytes.
        byte[] archive = [.. ThreeEntries(), .. new byte[8192]];

        // Zeros after the end blocks are accepted; the damaged case with an "x" among them is not.
        installer.Install(new MemoryStream(archive));

        Assert.Equal(["content/menu/lang-dict.csv", "content/menu/lang.csv", "content/menu/puzzles.csv"], temp.Files());
    }

    [Fact]
    public void A_header_with_a_checksum_counted_in_signed_bytes_is_sound()
    {
        // Old writers summed the header as signed bytes; a name with bytes above 127 tells the two sums apart.
        var archive = Archives.Build(TarEntryFormat.Ustar, w => Archives.AddFile(w, TarEntryFormat.Ustar, "menu/café.csv", [1]));
        // The checksum field counts as eight spaces (32 each) in its own sum. As signed values,
        // bytes above 127 count 256 less each, so this total differs from the unsigned one the
        // writer stored.
        var signed = archive.AsSpan(0, 512).ToArray().Select((b, i) => i is >= 148 and < 156 ? 32 : (sbyte)b).Sum();
        // Six octal digits, a NUL and a space fill the eight-byte field exactly.
        Encoding.ASCII.GetBytes(Convert.ToString(signed, 8).PadLeft(6, '0') + "\0 ").CopyTo(archive, 148);

        installer.Install(new MemoryStream(archive));

        Assert.Equal(["content/menu/café.csv"], temp.Files());
    }

    [Fact]
    public void A_pax_global_header_is_passed_over()
    {
        var archive = Archives.Build(TarEntryFormat.Pax, w =>
        {
            w.WriteEntry(new PaxGlobalExtendedAttributesTarEntry(new Dictionary<string, string> { ["comment"] = "0123456789abcdef" }));
            Archives.AddFile(w, TarEntryFormat.Pax, "menu/puzzles.csv", Encoding.UTF8.GetBytes("catalogue"));
        });

        installer.Install(new MemoryStream(archive));

        // The global header carries attributes, not a file, so only the entry after it may appear
        // on disk.
        Assert.Equal(["content/menu/puzzles.csv"], temp.Files());
    }

    [Fact]
    public void An_archive_made_by_git_archive_installs()
    {
        using var repository = new TempFolder();
        repository.Write("menu/puzzles.csv", "catalogue");
        repository.Write("menu/lang.csv", "English,en.png");
        Git(repository.Path, "init", "-q");
        Git(repository.Path, "add", ".");
        // The identity is passed on the command line so that the commit works on a machine where
        // git has none configured.
        Git(repository.Path, "-c", "user.name=t", "-c", "user.email=t@t", "commit", "-qm", "menu");
        var archive = Git(repository.Path, "archive", "--format=tar", "HEAD");
        Assert.Equal((byte)'g', archive[156]); // git starts with a pax global header holding the commit

        installer.Install(new MemoryStream(archive));

        Assert.Equal(["content/menu/lang.csv", "content/menu/puzzles.csv"], temp.Files());
    }

    [Fact]
    public void A_huge_declared_size_is_not_reserved_on_disk_but_read_as_a_cut_off_archive()
    {
        // A pax size of 1 PiB with ten bytes behind it: no disk has room for it, so reserving the
        // declared size up front would fail as "disk full" before a byte of data had arrived.
        var archive = Archives.Build(TarEntryFormat.Pax, w =>
            Archives.AddFile(w, TarEntryFormat.Pax, "animals/videos/clip.mp4", new byte[10]));
        // The archive opens with a pax extended header, whose records fill the block at 512 and
        // describe the real entry after it.
        Assert.Equal((byte)'x', archive[156]);
        var length = Convert.ToInt32(Encoding.ASCII.GetString(archive, 124, 12).Trim('\0', ' '), 8);
        // The added size record overrides the size in the entry's own header.
        var records = Encoding.ASCII.GetBytes(Encoding.ASCII.GetString(archive, 512, length) + PaxRecord("size", "1125899906842624"));
        // The longer records must still fit their single block, or they would overwrite the header
        // that follows.
        Assert.True(records.Length <= 512);
        records.CopyTo(archive, 512);
        // The extended header's own size must cover the added record, or a reader would stop
        // before it; 11 octal digits and a NUL make up the field.
        Encoding.ASCII.GetBytes(Convert.ToString(records.Length, 8).PadLeft(11, '0') + "\0").CopyTo(archive, 124);
        // Without a new checksum the archive would be refused for its header, and the declared
        // size would never be tried.
        Archives.FixChecksum(archive, 0);

        var error = Assert.ThrowsAny<Exception>(() => installer.Install(new MemoryStream(archive)));

        // A full disk raises a plain IOException, which this check does not accept.
        Assert.True(error is InvalidDataException or EndOfStreamException, error.ToString());
        Assert.Empty(temp.Files());
    }

    /// <summary>One pax record, "length key=value\n", whose length counts its own digits.</summary>
    private static string PaxRecord(string key, string value)
    {
        var body = $" {key}={value}\n";
        // Starts from one digit and grows until the number agrees with itself. For the size record
        // above the body has 23 characters: 24 fails because 2 + 23 = 25, and 25 fits. Characters
        // stand for bytes here, so key and value must be ASCII.
        var length = body.Length + 1;
        while ((length.ToString().Length + body.Length) != length) length++;
        return length + body;
    }

    /// <summary>
    /// Returns git's standard output as raw bytes and throws with its error text when the exit code
    /// is not zero.
    /// </summary>
    private static byte[] Git(string folder, params string[] arguments)
    {
        var start = new ProcessStartInfo("git") { WorkingDirectory = folder, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var output = new MemoryStream();
        // Errors are read while the output is copied; if nobody drained them, git could block on a
        // full pipe and the copy would never end.
        var errors = process.StandardError.ReadToEndAsync();
        // The underlying stream is used because decoding a binary archive as text would corrupt
        // it.
        process.StandardOutput.BaseStream.CopyTo(output);
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"git {arguments[0]} failed: {errors.Result}");
        return output.ToArray();
    }
}
