using System.Formats.Tar;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// Installs tar archives under a target folder (the content root) safely: the archive is read into a
/// staging folder inside the target, every entry checked, and only a completely read archive is moved
/// into place, top-level entry by top-level entry (merging folders, overwriting files). An archive
/// that is refused, cut off or corrupt installs nothing, and the staging folder never outlives the call.
/// </summary>
public sealed class TarInstaller(string targetFolder)
{
    /// <summary>Names starting with this are the installer's own staging folders in the target.</summary>
    public const string StagingPrefix = ".staging-";

    private const int CopyBufferSize = 1 << 20;

    public string TargetFolder { get; } = Path.GetFullPath(targetFolder);

    /// <summary>
    /// Reads the archive on the calling thread and installs it; throws on a refused entry
    /// (<see cref="TarRefusedException"/>), a cut-off or corrupt archive, or a file system failure.
    /// </summary>
    public void Install(Stream archive)
    {
        Directory.CreateDirectory(TargetFolder);
        var staging = Path.Combine(TargetFolder, StagingPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(staging);
        try
        {
            Extract(archive, staging);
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
    public void InstallInBackground(Func<Task<Stream>> openArchive, Action<Exception?> onDone)
    {
        BackgroundWork.Begin();
        var worker = new Thread(() =>
        {
            try
            {
                using var archive = openArchive().GetAwaiter().GetResult();
                Install(archive);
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

    private static void Extract(Stream archive, string staging)
    {
        // The tar reader takes a stream that ends between two entries for a complete archive;
        // only the end-of-archive blocks tell a whole archive from a cut-off one.
        var watched = new CountingStream(archive);
        using var reader = new TarReader(watched, leaveOpen: true);
        var buffer = new byte[CopyBufferSize];
        while (reader.GetNextEntry(copyData: false) is { } entry)
        {
            var kind = TarEntryPath.KindOf(entry);
            var relative = TarEntryPath.Relative(entry.Name);
            if (relative.Length == 0) continue;
            if (relative.StartsWith(StagingPrefix, StringComparison.Ordinal))
                throw new TarRefusedException($"Refused archive: entry '{entry.Name}' would land in an install in progress.");
            var path = Path.Combine(staging, relative);
            if (kind == TarEntryKind.Folder)
            {
                Directory.CreateDirectory(path);
                continue;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            WriteFile(path, entry, buffer);
        }
        if (watched.ReachedEnd) throw new InvalidDataException("The archive is cut off: it ends without its end-of-archive blocks.");
        // Read the record padding after the end blocks too, so the whole transfer is seen to arrive.
        archive.CopyTo(Stream.Null, CopyBufferSize);
    }

    private static void WriteFile(string path, TarEntry entry, byte[] buffer)
    {
        using var file = new FileStream(path, new FileStreamOptions
        {
            Mode = FileMode.Create,
            Access = FileAccess.Write,
            BufferSize = 0,
            PreallocationSize = entry.Length,
        });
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
