using System.Formats.Tar;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// Installs tar archives under a target folder (the content root) safely: the archive is read into a
/// staging folder inside the target, every entry checked, and only a completely read archive is moved
/// into place, top-level entry by top-level entry (merging folders, overwriting files, replacing what
/// is installed as another kind). An archive
/// that is refused, cut off or corrupt installs nothing, and the staging folder never outlives the call.
/// No archive may write the <paramref name="reservedNames"/>: the names the target folder keeps for itself.
/// </summary>
public sealed class TarInstaller(string targetFolder, IReadOnlyCollection<string>? reservedNames = null)
{
    /// <summary>Names starting with this are the installer's own staging folders in the target.</summary>
    public const string StagingPrefix = ".staging-";

    private const int CopyBufferSize = 1 << 20;

    public string TargetFolder { get; } = Path.GetFullPath(targetFolder);

    private readonly HashSet<string> reserved = new(reservedNames ?? [], StringComparer.Ordinal);

    /// <summary>
    /// Reads the archive on the calling thread and installs it; throws on a refused entry or an archive
    /// that breaks <paramref name="rules"/> (<see cref="TarRefusedException"/>), a cut-off or corrupt
    /// archive (<see cref="InvalidDataException"/>, <see cref="EndOfStreamException"/>), or a file system failure.
    /// </summary>
    public void Install(Stream archive, ArchiveRules? rules = null)
    {
        rules ??= ArchiveRules.None;
        Directory.CreateDirectory(TargetFolder);
        var staging = Path.Combine(TargetFolder, StagingPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
        try
        {
            Extract(archive, staging, rules);
            foreach (var required in rules.RequiredFiles)
                if (!File.Exists(Path.Combine(staging, required)))
                    throw new TarRefusedException($"Refused archive: it holds no file '{required}'.");
            StagingMove.IntoPlace(staging, TargetFolder);
        }
        finally
        {
            RemoveFolder(staging);
        }
    }

    /// <summary>
    /// Opens and installs the archive on a worker thread of its own, then runs <paramref name="onDone"/>
    /// on the UI thread with null on success or the failure. The worker runs below normal priority, so
    /// that on a busy machine the frame loop is served first.
    /// </summary>
    public void InstallInBackground(Func<Task<Stream>> openArchive, Action<Exception?> onDone, ArchiveRules? rules = null)
    {
        BackgroundWork.Begin();
        var worker = new Thread(() =>
        {
            try
            {
                using var archive = openArchive().GetAwaiter().GetResult();
                Install(archive, rules);
                MainThread.Post(() => onDone(null));
            }
            catch (Exception e)
            {
                MainThread.Post(() => onDone(e));
            }
            finally
            {
                BackgroundWork.End();
            }
        })
        {
            Name = "tar install",
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
        };
        worker.Start();
    }

    /// <summary>Removes staging folders left behind by a run that ended in the middle of an install.</summary>
    public void RemoveStaleStaging()
    {
        if (!Directory.Exists(TargetFolder)) return;
        foreach (var stale in Directory.EnumerateDirectories(TargetFolder, StagingPrefix + "*"))
        {
            Log.Info("Removing unfinished install: " + stale);
            RemoveFolder(stale);
        }
    }

    private void Extract(Stream archive, string staging, ArchiveRules rules)
    {
        var checkedArchive = new TarStructureCheck(archive);
        using var reader = new TarReader(checkedArchive, leaveOpen: true);
        var buffer = new byte[CopyBufferSize];
        while (reader.GetNextEntry(copyData: false) is { } entry)
        {
            var kind = TarEntryPath.KindOf(entry);
            if (kind == TarEntryKind.Metadata) continue;
            var relative = TarEntryPath.Relative(entry.Name);
            if (relative.Length == 0) continue;
            CheckPlace(entry.Name, relative, kind, rules);
            var path = Path.Combine(staging, relative);
            CheckNoClash(entry.Name, staging, relative, kind);
            if (kind == TarEntryKind.Folder)
            {
                Directory.CreateDirectory(path);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteFile(path, entry, buffer);
        }
        checkedArchive.Finish();
    }

    /// <summary>Refuses an entry at a name the target keeps for itself, or outside the folders the rules allow.</summary>
    private void CheckPlace(string name, string relative, TarEntryKind kind, ArchiveRules rules)
    {
        var slash = relative.IndexOf('/');
        var top = slash < 0 ? relative : relative[..slash];
        if (top.StartsWith(StagingPrefix, StringComparison.Ordinal))
            throw new TarRefusedException($"Refused archive: entry '{name}' would land in an install in progress.");
        if (reserved.Contains(top))
            throw new TarRefusedException($"Refused archive: entry '{name}' would replace '{top}', which is not the archive's to write.");
        var isTopFile = slash < 0 && kind == TarEntryKind.File;
        if (rules.TopFolders.Count > 0 && (isTopFile || !rules.TopFolders.Contains(top)))
            throw new TarRefusedException($"Refused archive: entry '{name}' is outside {string.Join(", ", rules.TopFolders.Select(f => "'" + f + "/'"))}.");
    }

    /// <summary>Refuses an archive that holds a file and a folder of the same name: one of them would be lost.</summary>
    private static void CheckNoClash(string name, string staging, string relative, TarEntryKind kind)
    {
        var path = staging;
        var parts = relative.Split('/');
        for (var i = 0; i < parts.Length; i++)
        {
            path = Path.Combine(path, parts[i]);
            var wantsFolder = i < parts.Length - 1 || kind == TarEntryKind.Folder;
            if (wantsFolder ? File.Exists(path) : Directory.Exists(path))
                throw new TarRefusedException($"Refused archive: entry '{name}' clashes with an earlier entry of another kind at '{string.Join('/', parts[..(i + 1)])}'.");
        }
    }

    /// <summary>Writes the entry's data as it arrives: a declared size is only a claim until the bytes are there.</summary>
    private static void WriteFile(string path, TarEntry entry, byte[] buffer)
    {
        using var file = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0);
        if (entry.DataStream is not { } data) return;
        int read;
        while ((read = data.Read(buffer, 0, buffer.Length)) > 0) file.Write(buffer, 0, read);
    }

    private static void RemoveFolder(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (Exception e)
        {
            Log.Error($"Could not remove staging folder {folder}: {e.Message}");
        }
    }
}
