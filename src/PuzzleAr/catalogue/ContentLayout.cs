using Engine.Device;
using Engine.Storage;

namespace PuzzleAr.Catalogue;

/// <summary>The fixed names and places of installed content under the content root, and the local URL form.</summary>
public static class ContentLayout
{
    public const string LocalUrlPrefix = "file:///";
    public const string MenuFolderName = "menu";
    public const string MenuVersionFileName = "menu-version.txt";
    public const string MenuArchiveName = "menu.tar";

    /// <summary>The content root, "&lt;data&gt;".</summary>
    public static string Root => DevicePaths.ContentRoot;

    public static string MenuVersionPath => Root + "/" + MenuVersionFileName;

    /// <summary>Only named in the menu download's log line: no archive is ever written there.</summary>
    public static string MenuTarPath => Root + "/" + MenuArchiveName;

    public static string MenuFolder => Root + "/" + MenuFolderName;

    public static string PuzzlesCsvPath => MenuFolder + "/puzzles.csv";

    /// <summary>The files a menu must hold to be shown: the catalogue, the language list and the dictionary.</summary>
    public static readonly IReadOnlyList<string> MenuFiles = ["menu/puzzles.csv", "menu/lang.csv", "menu/lang-dict.csv"];

    /// <summary>A menu archive writes the menu folder and nothing else, and holds the three menu files.</summary>
    public static readonly ArchiveRules MenuArchiveRules = new([MenuFolderName], MenuFiles);

    /// <summary>All three menu files are in place as files.</summary>
    public static bool MenuIsComplete => MenuFiles.All(file => File.Exists(Root + "/" + file));

    public static string CollectionPath(string folder) => Root + "/" + folder;

    public static string CollectionVersionPath(string folder) => CollectionPath(folder) + "/version.txt";

    /// <summary>The built-in menu copy's files, read through the loader as plain paths.</summary>
    public static string BuiltInMenuVersionAddress => DevicePaths.AssetsFolder + "/" + MenuVersionFileName;

    public static string BuiltInMenuArchiveAddress => DevicePaths.AssetsFolder + "/" + MenuArchiveName;

    /// <summary>"file:///" + path: with an absolute path, four slashes after "file:".</summary>
    public static string LocalUrl(string plainPath) => LocalUrlPrefix + plainPath;

    /// <summary>Back from a local URL to its plain path, by removing every "file:///".</summary>
    public static string PlainPath(string url) => url.Replace(LocalUrlPrefix, "");
}
