/*
 * Turns command line options into a ClipSpec and lets ClipRenderer write the clip. Options are
 * read and checked first, with problems gathered in the reader, so a wrong one stops the run
 * before rendering. The exit code is 2 for bad arguments, 1 for a failed render and 0 for success.
 */
using Engine.Ar;
using Engine.Testing;

namespace Tools;

/// <summary>Renders a synthetic clip from the virtual camera along a known path, with the true corners.</summary>
public sealed class RenderClipCommand : IToolCommand
{
    public string Name => "render-clip";

    /// <summary>
    /// The choices come from the same collections that Run checks against, so the help and the
    /// checks stay in step.
    /// </summary>
    public string Usage =>
        $"render-clip (--marker FILE | --kind {string.Join("|", MarkerPictures.Kinds)} [--save-marker PNG]) --out CLIP.mp4 [--truth CSV] " +
        $"[--path {string.Join("|", PosePaths.Names)}] [--frames N] [--desk {string.Join("|", DeskTextures.Kinds)}] [--size WxH] [--noise SIGMA] [--blur SIGMA] [--light DRIFT] [--seed N]";

    public int Run(string[] args)
    {
        var reader = new ArgReader(args);
        var output = reader.Require("out");
        var path = reader.Get("path") ?? "orbit";
        var kind = reader.Get("kind") ?? "cartoon";
        var desk = reader.Get("desk") ?? "wood";
        var (width, height) = reader.GetSize("size", 640, 480);
        var look = new VirtualCameraLook(reader.GetDouble("noise", 2.5), reader.GetDouble("blur", 0.6), reader.GetDouble("light", 0.12), reader.GetInt("seed", 1));
        var frames = reader.GetInt("frames", 150);
        if (!PosePaths.Names.Contains(path)) reader.Problems.Add($"unknown path '{path}'");
        if (!MarkerPictures.Kinds.Contains(kind)) reader.Problems.Add($"unknown kind '{kind}'");
        if (!DeskTextures.Kinds.Contains(desk)) reader.Problems.Add($"unknown desk '{desk}'");
        if (frames < 1) reader.Problems.Add("--frames must be at least 1");
        // Must follow the reads and checks above, since the problems they gather take effect only
        // here.
        if (reader.Failed(Usage)) return 2;
        // Without --marker the list of paths is empty; the kind is checked and passed on in both
        // cases.
        var spec = new ClipSpec
        {
            PicturePaths = reader.Get("marker") is { } marker ? [marker] : [],
            PictureKind = kind,
            Desk = desk,
            Width = width,
            Height = height,
            Path = path,
            Frames = frames,
            Look = look,
        };
        Engine.Core.Log.ToConsole = false;
        if (!ClipRenderer.Render(spec, output, reader.Get("truth"), reader.Get("save-marker")))
        {
            // The console log is off while rendering, so the collected lines are printed here to
            // explain the failure.
            foreach (var line in Engine.Core.Log.Lines()) Console.Error.WriteLine(line);
            return 1;
        }
        Console.Error.WriteLine($"wrote {frames} frames to {output}");
        return 0;
    }
}
