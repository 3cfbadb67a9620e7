using System.Diagnostics;
using System.Formats.Tar;
using System.Text;

namespace TestSupport;

/// <summary>Tar archives for tests: written with System.Formats.Tar in any format, or made by the system's tar.</summary>
public static class Archives
{
    /// <summary>An archive of text files (path → content), with folder entries for their parents.</summary>
    public static byte[] Of(IReadOnlyDictionary<string, string> files, TarEntryFormat format = TarEntryFormat.Pax) =>
        Build(format, writer =>
        {
            foreach (var (path, text) in files) AddFile(writer, format, path, Encoding.UTF8.GetBytes(text));
        });

    public static byte[] Build(TarEntryFormat format, Action<TarWriter> write)
    {
        var memory = new MemoryStream();
        using (var writer = new TarWriter(memory, format, leaveOpen: true)) write(writer);
        return memory.ToArray();
    }

    public static void AddFile(TarWriter writer, TarEntryFormat format, string path, byte[] body)
    {
        var entry = NewEntry(format, TarEntryType.RegularFile, path);
        entry.DataStream = new MemoryStream(body);
        writer.WriteEntry(entry);
    }

    public static void AddFolder(TarWriter writer, TarEntryFormat format, string path) =>
        writer.WriteEntry(NewEntry(format, TarEntryType.Directory, path));

    public static void AddLink(TarWriter writer, TarEntryFormat format, TarEntryType type, string path, string target)
    {
        var entry = NewEntry(format, type, path);
        entry.LinkName = target;
        writer.WriteEntry(entry);
    }

    public static TarEntry NewEntry(TarEntryFormat format, TarEntryType type, string path) => format switch
    {
        TarEntryFormat.Ustar => new UstarTarEntry(type, path),
        TarEntryFormat.Gnu => new GnuTarEntry(type, path),
        TarEntryFormat.V7 => new V7TarEntry(type == TarEntryType.RegularFile ? TarEntryType.V7RegularFile : type, path),
        _ => new PaxTarEntry(type, path),
    };

    /// <summary>Runs the system's tar in <paramref name="folder"/> over <paramref name="members"/>; returns the archive bytes.</summary>
    public static byte[] FromSystemTar(string folder, string format, params string[] members)
    {
        var output = Path.Combine(Path.GetTempPath(), "puzzlear-systar-" + Guid.NewGuid().ToString("N") + ".tar");
        var start = new ProcessStartInfo("tar") { WorkingDirectory = folder, RedirectStandardError = true };
        foreach (var argument in new[] { "--format=" + format, "-cf", output }.Concat(members)) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0) throw new InvalidOperationException($"tar failed ({process.ExitCode}): {errors}");
        try { return File.ReadAllBytes(output); }
        finally { File.Delete(output); }
    }

    /// <summary>Where each header block of an archive without extended headers (ustar, V7) starts.</summary>
    public static IReadOnlyList<int> HeaderOffsets(byte[] archive)
    {
        var offsets = new List<int>();
        for (var at = 0; at + 512 <= archive.Length && archive.AsSpan(at, 512).IndexOfAnyExcept((byte)0) >= 0;)
        {
            offsets.Add(at);
            var size = Convert.ToInt64(Encoding.ASCII.GetString(archive, at + 124, 12).Trim('\0', ' '), 8);
            at += 512 + (int)((size + 511) / 512 * 512);
        }
        return offsets;
    }

    /// <summary>Writes the header's checksum field so that it holds for the header as it now is.</summary>
    public static void FixChecksum(byte[] archive, int header)
    {
        for (var i = 148; i < 156; i++) archive[header + i] = (byte)' ';
        var sum = archive.AsSpan(header, 512).ToArray().Sum(b => (long)b);
        Encoding.ASCII.GetBytes(Convert.ToString(sum, 8).PadLeft(6, '0') + "\0 ").CopyTo(archive, header + 148);
    }
}
