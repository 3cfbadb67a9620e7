using Engine.Core;
using Engine.Storage;

namespace PuzzleAr.Catalogue;

/// <summary>
/// The folder under the content root that a collection's archive installs into, named after its
/// download key. The name must be one plain path component that the content root does not use itself,
/// so that no catalogue record can make the app download into, or delete, anything else.
/// </summary>
public static class CollectionFolder
{
    /// <summary>Names the content root keeps for itself (the menu, its version, logs, settings).</summary>
    private static readonly HashSet<string> Reserved = new([ContentLayout.MenuFolderName, ContentLayout.MenuArchiveName, .. OwnNames.All],
        StringComparer.OrdinalIgnoreCase);

    /// <summary>The download key as the catalogue gives it, with every line feed and carriage return removed.</summary>
    public static string CleanKey(string downloadKey) => downloadKey.Replace("\r", "").Replace("\n", "");

    /// <summary>The key's last path component without its last extension: packs/animals.tar → animals.</summary>
    public static string NameOf(string downloadKey)
    {
        var key = CleanKey(downloadKey);
        var last = key[(key.LastIndexOf('/') + 1)..];
        var dot = last.LastIndexOf('.');
        return dot > 0 ? last[..dot] : last;
    }

    /// <summary>The collection folder name, or null (with an error line) when the key gives no safe name.</summary>
    public static string? FromDownloadKey(string downloadKey)
    {
        var name = NameOf(downloadKey);
        if (IsSafe(name)) return name;
        Log.Error($"Refused collection download key '{LogText.Excerpt(CleanKey(downloadKey))}': '{LogText.Excerpt(name)}' is not a usable folder name.");
        return null;
    }

    /// <summary>One plain component: not empty, no separators or control characters, not hidden, not reserved.</summary>
    public static bool IsSafe(string name) =>
        name.Length > 0 && !name.StartsWith('.') && !name.StartsWith(TarInstaller.StagingPrefix) &&
        !name.Any(c => c is '/' or '\\' || char.IsControl(c)) && !Reserved.Contains(name);
}
