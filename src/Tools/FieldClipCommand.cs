/*
 * Turns command-line options into one call of FieldClip.Render, which makes the clip. Names are
 * checked against the lists of known paths, kinds and tables, and the same lists build the usage
 * line, so a new entry shows up in both. The picture is either read from --marker or drawn from
 * --kind and the seed. Exit code 2 means unusable options, 1 an unreadable picture.
 */
using Engine.Ar;
using Engine.Testing;
using Engine.Testing.Field;

namespace Tools;

/// <summary>Renders a field clip: an independent camera with print, lens, light, hand and H.264 effects, and its truth.</summary>
public sealed class FieldClipCommand : IToolCommand
{
    public string Name => "field-clip";

    public string Usage =>
        $"field-clip (--marker FILE | --kind {string.Join("|", FieldPictures.Kinds)} [--save-marker PNG]) --out CLIP.mp4 [--truth CSV] " +
        $"[--path {string.Join("|", FieldPaths.Names)}] [--size WxH] [--lens K1 [--k2 K2] [--p1 P1] [--p2 P2]] [--vignette STRENGTH] [--sway SHARE] [--frames N] [--start SECONDS] [--table {string.Join("|", DeskTextures.Kinds)}] [--seed N]";

    public int Run(string[] args)
    {
        var reader = new ArgReader(args);
        var output = reader.Require("out");
        var path = reader.Get("path") ?? "handheld";
        var kind = reader.Get("kind") ?? "photo";
        var table = reader.Get("table") ?? "wood";
        var seed = reader.GetInt("seed", 1);
        var (width, height) = reader.GetSize("size", 640, 480);
        // Starts from the default look and replaces just these properties; without options the
        // lens terms and the sway are 0, while the vignetting keeps its default.
        var look = FieldLook.Default with
        {
            Lens = new FieldLens(reader.GetDouble("lens", 0), reader.GetDouble("k2", 0), reader.GetDouble("p1", 0), reader.GetDouble("p2", 0)),
            Vignetting = reader.GetDouble("vignette", FieldLook.Default.Vignetting),
            VignetteSway = reader.GetDouble("sway", 0),
        };
        // Null means that no frame count was asked for, and it is handed on to Render as such.
        var frames = reader.Get("frames") == null ? (int?)null : reader.GetInt("frames", 1);
        if (!FieldPaths.Names.Contains(path)) reader.Problems.Add($"unknown path '{path}'");
        if (!FieldPictures.Kinds.Contains(kind)) reader.Problems.Add($"unknown kind '{kind}'");
        if (!DeskTextures.Kinds.Contains(table)) reader.Problems.Add($"unknown table '{table}'");
        // A null count compares as false here, so leaving the option out is no problem.
        if (frames < 1) reader.Problems.Add("--frames must be at least 1");
        if (reader.Failed(Usage)) return 2;
        using var picture = reader.Get("marker") is { } file ? MarkerPictures.Read(file)
            : FieldPictures.Create(kind, 800, 600, seed);
        // Ends the run before the renderer is given a missing picture.
        if (picture == null)
        {
            Console.Error.WriteLine($"Picture '{reader.Get("marker")}' cannot be read.");
            return 1;
        }
        // Only a drawn picture is saved; one read from --marker already exists as a file.
        if (reader.Get("marker") == null && reader.Get("save-marker") is { } saveAs) picture.SaveImage(saveAs);
        // A calibration board is printed whole, not cut into pieces.
        if (kind == "chessboard" && reader.Get("marker") == null) look = look with { Pieces = 0 };
        var truth = FieldClip.Render(picture, path, output, reader.Get("truth"), width, height, look, table, seed, frames, reader.GetDouble("start", 0));
        Console.Error.WriteLine($"wrote {truth.Count} frames to {output}");
        return 0;
    }
}
