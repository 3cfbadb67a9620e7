/*
 * Pins down where content is stored on the device, as paths under one root. The constructor sets
 * that root before each test, and ContentLayout and PuzzleInfo build their paths from it.
 * PuzzleInfo is static, so a selection stays in place until the next one.
 */
using Engine.Device;
using PuzzleAr.Catalogue;
using TestSupport;

namespace PuzzleAr.Tests.Catalogue;

public sealed class ContentLayoutTests : EngineTest
{
    public ContentLayoutTests() => DevicePaths.ContentRoot = "/data/puzzlear";

    [Fact]
    public void Local_urls_have_four_slashes_and_turn_back_into_plain_paths()
    {
        var url = ContentLayout.LocalUrl(ContentLayout.PuzzlesCsvPath);

        Assert.Equal("file:////data/puzzlear/menu/puzzles.csv", url);
        Assert.Equal("/data/puzzlear/menu/puzzles.csv", ContentLayout.PlainPath(url));
    }

    [Fact]
    public void Names_the_fixed_files_of_the_content_root()
    {
        Assert.Equal("/data/puzzlear/menu-version.txt", ContentLayout.MenuVersionPath);
        Assert.Equal("/data/puzzlear/menu.tar", ContentLayout.MenuTarPath);
        Assert.Equal("/data/puzzlear/animals/version.txt", ContentLayout.CollectionVersionPath("animals"));
    }

    [Fact]
    public void SelectPuzzle_fills_every_path_from_the_folder()
    {
        PuzzleInfo.SelectPuzzle("Animals", "animals", groeiPuzzle: true);

        // Paths come from the folder "animals", not from the display name "Animals".
        Assert.Equal("/data/puzzlear/animals", PuzzleInfo.PuzzlePath);
        Assert.Equal("/data/puzzlear/animals/marker.jpg", PuzzleInfo.MarkerPath);
        Assert.Equal("/data/puzzlear/animals/targets.csv", PuzzleInfo.TargetsPath);
        Assert.Equal("/data/puzzlear/animals/videos", PuzzleInfo.VideoPath);
        Assert.True(PuzzleInfo.GroeiPuzzle);
    }
}
