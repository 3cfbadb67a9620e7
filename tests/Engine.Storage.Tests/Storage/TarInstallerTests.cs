/*
 * Installs tar archives from memory into a content folder and compares the files on disk with what
 * the archive held. The valid archives cover several tar formats, long names, merging with older
 * content and replacing a file or link that is in the way. The faulty ones hold an unsafe entry,
 * are cut short or have a damaged header, and must throw and leave the content folder as it was. A
 * last test calls the removal of stale staging folders on its own, without an install.
 */
using System.Formats.Tar;
using System.Text;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

public sealed class TarInstallerTests : IDisposable
{
    /// <summary>
    /// 8 + 155 + 26 = 189 characters, well past the 100 bytes of the name field in a tar header, so
    /// the name has to travel in the format's extension for long names.
    /// </summary>
    private static readonly string LongName =
        "animals/" + string.Join('/', Enumerable.Repeat("a-rather-long-folder-name", 6)) + "/clip-with-a-long-name.txt";

    private readonly TempFolder temp = new();
    private readonly string root;
    private readonly TarInstaller installer;

    public TarInstallerTests()
    {
        // Only a path so far: the folder appears when a test writes into it or an install runs. As
        // it lies one level below the temporary folder, a file that escaped to its parent would
        // still show in temp.Files().
        root = temp["content"];
        installer = new TarInstaller(root);
    }

    public void Dispose() => temp.Dispose();

    [Theory]
    [InlineData(TarEntryFormat.Pax)]
    [InlineData(TarEntryFormat.Gnu)]
    [InlineData(TarEntryFormat.Ustar)]
    [InlineData(TarEntryFormat.V7)]
    public void Installs_every_entry_at_its_relative_path(TarEntryFormat format)
    {
        // V7 has only the 100-byte name field, so it and Ustar get a short name. It still goes
        // through a folder, videos, that has no entry of its own.
        var name = format is TarEntryFormat.Pax or TarEntryFormat.Gnu ? LongName : "animals/videos/clip.txt";
        var archive = Archives.Build(format, w =>
        {
            Archives.AddFolder(w, format, "animals/");
            Archives.AddFile(w, format, "animals/version.txt", Encoding.UTF8.GetBytes("1.2\n"));
            Archives.AddFile(w, format, name, Encoding.UTF8.GetBytes("video"));
            // Two edge cases in one entry: the leading ./ must vanish from the installed path, and
            // a file of no bytes must still be created.
            Archives.AddFile(w, format, "./menu/empty.csv", []);
        });

        installer.Install(new MemoryStream(archive));

        // Sorted here because the order depends on the name: the long one comes before
        // animals/version.txt, while animals/videos/clip.txt comes after it.
        Assert.Equal(new[] { "content/" + name, "content/animals/version.txt", "content/menu/empty.csv" }.Order(StringComparer.Ordinal), temp.Files());
        Assert.Equal("1.2\n", File.ReadAllText(Path.Combine(root, "animals/version.txt")));
        Assert.Equal("video", File.ReadAllText(Path.Combine(root, name)));
    }

    [Theory]
    [InlineData("ustar")]
    [InlineData("gnu")]
    [InlineData("posix")]
    public void Installs_archives_made_by_the_system_tar(string format)
    {
        using var source = new TempFolder();
        // This path has 152 characters, again past the 100-byte name field. The ustar case uses a
        // short path instead.
        var deep = "animals/" + string.Join('/', Enumerable.Repeat("folder-name-of-twenty", 5)) + "/a-file-name-that-makes-it-long.txt";
        source.Write("animals/version.txt", "2.0");
        // 70,000 bytes are 136 full blocks of 512 and 368 bytes more, so the reader must also skip
        // 144 bytes of padding to reach the next header.
        source.Write("animals/videos/one.mp4", new byte[70_000]);
        source.Write(format == "ustar" ? "animals/short/name.txt" : deep, "deep");

        installer.Install(new MemoryStream(Archives.FromSystemTar(source.Path, format, "animals")));

        Assert.Equal(source.Files().Select(f => "content/" + f), temp.Files());
        Assert.Equal(70_000, new FileInfo(Path.Combine(root, "animals/videos/one.mp4")).Length);
    }

    [Fact]
    public void Merges_into_existing_folders_and_overwrites_files()
    {
        temp.Write("content/animals/version.txt", "1.0");
        // Not in the archive, so it must survive: an install merges into a folder and does not
        // swap it for the archive's version.
        temp.Write("content/animals/videos/old.mp4", "old clip");

        installer.Install(new MemoryStream(Archives.Of(new Dictionary<string, string>
        {
            ["animals/version.txt"] = "1.1",
            ["animals/videos/new.mp4"] = "new clip",
        })));

        Assert.Equal("1.1", File.ReadAllText(Path.Combine(root, "animals/version.txt")));
        Assert.Equal("old clip", File.ReadAllText(Path.Combine(root, "animals/videos/old.mp4")));
        Assert.Equal("new clip", File.ReadAllText(Path.Combine(root, "animals/videos/new.mp4")));
    }

    /// <summary>
    /// Each case writes one entry that must be refused. For example, animals/../../outside.txt goes
    /// down one folder and up two, which ends one level above the root. The hard link is refused
    /// although it points at a file that the same archive holds.
    /// </summary>
    public static TheoryData<string, Action<TarWriter>> RefusedEntries() => new()
    {
        { "traversal", w => Archives.AddFile(w, TarEntryFormat.Pax, "../outside.txt", [1]) },
        { "nested traversal", w => Archives.AddFile(w, TarEntryFormat.Pax, "animals/../../outside.txt", [1]) },
        { "absolute", w => Archives.AddFile(w, TarEntryFormat.Pax, AbsoluteTarget, [1]) },
        { "symbolic link", w => Archives.AddLink(w, TarEntryFormat.Pax, TarEntryType.SymbolicLink, "animals/link", "/etc/passwd") },
        { "hard link", w => Archives.AddLink(w, TarEntryFormat.Pax, TarEntryType.HardLink, "animals/hard", "animals/version.txt") },
        { "character device", w => w.WriteEntry(new PaxTarEntry(TarEntryType.CharacterDevice, "animals/null")) },
        { "fifo", w => w.WriteEntry(new PaxTarEntry(TarEntryType.Fifo, "animals/pipe")) },
        { "another install's staging", w => Archives.AddFile(w, TarEntryFormat.Pax, TarInstaller.StagingPrefix + "0123/x", [1]) },
    };

    /// <summary>
    /// The random part keeps a file from another run from failing the check that this path was not
    /// written. The case above reads the field only when its callback runs, after static
    /// initialisation is done.
    /// </summary>
    private static readonly string AbsoluteTarget = Path.Combine(Path.GetTempPath(), "puzzlear-absolute-" + Guid.NewGuid().ToString("N"));

    [Theory]
    [MemberData(nameof(RefusedEntries))]
    public void Refuses_the_whole_archive_for_an_unsafe_entry(string what, Action<TarWriter> addBadEntry)
    {
        temp.Write("content/kept.txt", "kept");
        // The bad entry stands between two good ones, so neither what comes before it nor what
        // comes after it may be installed.
        var archive = Archives.Build(TarEntryFormat.Pax, w =>
        {
            Archives.AddFile(w, TarEntryFormat.Pax, "animals/version.txt", Encoding.UTF8.GetBytes("1.0"));
            addBadEntry(w);
            Archives.AddFile(w, TarEntryFormat.Pax, "animals/targets.csv", Encoding.UTF8.GetBytes("x"));
        });

        var error = Assert.Throws<TarRefusedException>(() => installer.Install(new MemoryStream(archive)));

        Assert.StartsWith("Refused archive", error.Message);
        Assert.Equal(["content/kept.txt"], temp.Files());
        // Lists folders too, so an empty animals folder or leftover staging would be caught, which
        // the file list alone might miss.
        Assert.Equal(["kept.txt"], Directory.EnumerateFileSystemEntries(root).Select(Path.GetFileName));
        Assert.False(File.Exists(AbsoluteTarget), what);
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.5)]
    [InlineData(0.9)]
    public void A_cut_off_archive_installs_nothing(double keptFraction)
    {
        var whole = Archives.Build(TarEntryFormat.Pax, w =>
        {
            Archives.AddFile(w, TarEntryFormat.Pax, "animals/version.txt", Encoding.UTF8.GetBytes("1.0"));
            // The clip makes up most of the archive, so the cuts at 0.3 and 0.5 fall inside its
            // data, after the first entry has been read whole.
            Archives.AddFile(w, TarEntryFormat.Pax, "animals/videos/clip.mp4", new byte[20_000]);
            Archives.AddFile(w, TarEntryFormat.Pax, "birds/version.txt", Encoding.UTF8.GetBytes("1.0"));
        });
        var cut = whole[..(int)(whole.Length * keptFraction)];

        // The exception type is left open because it may depend on where the cut falls.
        Assert.ThrowsAny<Exception>(() => installer.Install(new MemoryStream(cut)));

        Assert.Empty(temp.Files());
        // Enumerating a missing folder throws, and the test never creates the root itself, so this
        // also relies on the failed install having created it and left it empty.
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));
    }

    [Fact]
    public void A_cut_off_archive_ending_between_entries_installs_nothing()
    {
        var first = Archives.Of(new Dictionary<string, string> { ["animals/version.txt"] = "1.0" });
        // Both archives start with the same entry, so the length of the first without its two
        // 512-byte end blocks is the place where the second entry begins in this one.
        var whole = Archives.Of(new Dictionary<string, string> { ["animals/version.txt"] = "1.0", ["animals/targets.csv"] = "x" });
        var boundary = first.Length - 1024; // the first entry complete, no end-of-archive blocks

        // What is left is a valid entry followed by nothing, so the missing end blocks are the
        // only sign that the archive was cut.
        Assert.ThrowsAny<Exception>(() => installer.Install(new MemoryStream(whole[..boundary])));

        Assert.Empty(temp.Files());
    }

    [Fact]
    public void Corrupt_header_installs_nothing()
    {
        var archive = Archives.Of(new Dictionary<string, string> { ["animals/version.txt"] = "1.0", ["birds/version.txt"] = "1" });
        // Tar headers start at multiples of 512, and the integer division rounds the hit down to
        // one: a hit at 1030 would give 2 * 512 = 1024.
        var second = Array.FindIndex(archive, 600, b => b != 0) / 512 * 512; // a header after the first entry
        // The field holds an octal number in its eight bytes, which a row of x can never be.
        for (var i = second + 148; i < second + 156; i++) archive[i] = (byte)'x'; // its checksum field

        Assert.ThrowsAny<Exception>(() => installer.Install(new MemoryStream(archive)));

        Assert.Empty(temp.Files());
    }

    [Fact]
    public void A_file_where_the_archive_has_a_folder_is_replaced_by_it()
    {
        temp.Write("content/animals", "a file in the way");

        // The archive also has a top folder without a clash, so replacing one name must not stop
        // the other from being installed.
        installer.Install(new MemoryStream(Archives.Of(new Dictionary<string, string>
        {
            ["aardvarks/version.txt"] = "1.0",
            ["animals/version.txt"] = "1.0",
        })));

        Assert.Equal(["content/aardvarks/version.txt", "content/animals/version.txt"], temp.Files());
    }

    [Fact]
    public void Writes_no_file_through_a_link_in_the_content_root()
    {
        // A second temporary folder as the link's target, so a write that followed the link would
        // leave a file here.
        using var elsewhere = new TempFolder();
        Directory.CreateDirectory(root);
        Directory.CreateSymbolicLink(Path.Combine(root, "animals"), elsewhere.Path);

        installer.Install(new MemoryStream(Archives.Of(new Dictionary<string, string>
        {
            ["animals/version.txt"] = "1.0",
        })));

        Assert.Empty(elsewhere.Files());
        // A null target shows that the link itself was replaced by a real folder and not just
        // bypassed.
        Assert.Null(new DirectoryInfo(Path.Combine(root, "animals")).LinkTarget);
        Assert.Equal("1.0", File.ReadAllText(Path.Combine(root, "animals/version.txt")));
    }

    [Fact]
    public void Removes_stale_staging_folders_and_nothing_else()
    {
        // Stands for an install that stopped halfway: a folder with the staging prefix that still
        // has files inside, so the removal has to be recursive.
        temp.Write("content/" + TarInstaller.StagingPrefix + "0123/animals/version.txt", "half");
        temp.Write("content/animals/version.txt", "1.0");
        temp.Write("content/.staging-notes.txt", "a file, not a staging folder");

        installer.RemoveStaleStaging();

        Assert.Equal(["content/.staging-notes.txt", "content/animals/version.txt"], temp.Files());
    }
}
