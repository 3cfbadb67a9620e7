using System.Formats.Tar;
using Engine.Ar;
using Engine.Testing;
using PuzzleAr.Tests.Shell;
using TestSupport;

namespace PuzzleAr.Tests.Scanning;

/// <summary>Installed demo collections and clips filmed from their own pictures, for whole runs of the scan scenes.</summary>
internal static class ScanContent
{
    private static readonly Lazy<string> PackedAssets = new(() => Shell.PackedAssets.Write(Directory.CreateTempSubdirectory("puzzlear-scan-assets-").FullName));

    /// <summary>The read-only assets folder as the build makes it (made once per test run).</summary>
    public static string Assets => PackedAssets.Value;

    /// <summary>A content root with the menu and the named collections installed, as after their downloads.</summary>
    public static string Install(TempFolder folder, params string[] collections)
    {
        var root = Directory.CreateDirectory(folder["root"]).FullName;
        TarFile.ExtractToDirectory(Path.Combine(Assets, "menu.tar"), root, overwriteFiles: true);
        File.Copy(Path.Combine(Assets, "menu-version.txt"), Path.Combine(root, "menu-version.txt"), overwrite: true);
        foreach (var name in collections)
            TarFile.ExtractToDirectory(Path.Combine(Assets, "demo-bucket", "packs", name + ".tar"), root, overwriteFiles: true);
        return root;
    }

    /// <summary>Films the pictures with the camera aimed, second by second, as <paramref name="aimAt"/> says.</summary>
    public static string Film(TempFolder folder, string name, IReadOnlyList<string> pictures, double seconds, Func<double, VirtualCameraPose> aimAt)
    {
        var clip = folder[name + ".mp4"];
        var markers = pictures.Select((p, i) => new VirtualMarker(MarkerPictures.Read(p)!, CenterX: i * 1.25)).ToList();
        using (var camera = new VirtualCamera(markers))
            ClipRenderer.Render(camera, i => aimAt(i / ClipRenderer.FramesPerSecond), (int)(seconds * ClipRenderer.FramesPerSecond), clip, null);
        foreach (var marker in markers) marker.Picture.Dispose();
        return clip;
    }
}
