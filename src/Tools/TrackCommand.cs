/*
 * Turns the options into a camera and a pipeline choice, runs TrackRun over the clip and writes
 * one CSV line per frame to a file or to standard output. Option problems gather in the reader and
 * end the command with 2 before any tracking; a run that gives null ends it with 1. Errors and the
 * closing summary go to standard error, apart from the CSV lines.
 */
using System.Globalization;
using Engine.Ar;
using Engine.Testing;

namespace Tools;

/// <summary>Tracks one marker through a clip and writes one line per frame; with the textbook pipeline, for comparison.</summary>
public sealed class TrackCommand : IToolCommand
{
    public string Name => "track";

    public string Usage => "track --marker FILE --video FILE [--out CSV] [--annotate OUT.mp4] [--pipeline tracker|textbook] " +
        "[--settings FILE | --fov DEGREES [--k1 K1] [--k2 K2] [--p1 P1] [--p2 P2]]   (--settings: the camera as calibrate wrote it)";

    public int Run(string[] args)
    {
        var reader = new ArgReader(args);
        var marker = reader.Require("marker");
        var video = reader.Require("video");
        // With --settings the file gives the whole camera, and --fov and the lens options are not
        // read.
        var intrinsics = reader.Get("settings") is { } settingsPath ? Calibrated(reader, settingsPath)
            : new IntrinsicsSettings(FieldOfView: reader.GetDouble("fov", CameraIntrinsics.DefaultFieldOfView),
                K1: reader.GetDouble("k1", 0), K2: reader.GetDouble("k2", 0), P1: reader.GetDouble("p1", 0), P2: reader.GetDouble("p2", 0));
        var pipeline = reader.Get("pipeline") ?? "tracker";
        // An unknown name becomes null here, so it is reported together with the other option
        // problems instead of throwing.
        TrackPipeline? chosen = pipeline switch { "tracker" => TrackPipeline.Tracker, "textbook" => TrackPipeline.Textbook, _ => null };
        if (chosen == null) reader.Problems.Add($"unknown pipeline '{pipeline}'");
        if (reader.Failed(Usage)) return 2;
        Engine.Core.Log.ToConsole = false;
        var run = TrackRun.Run(marker, video, reader.Get("annotate"), intrinsics, pipeline: chosen!.Value);
        // Runs before the null check, so a failed run still prints its errors.
        foreach (var line in Engine.Core.Log.Lines().Where(l => l.Level == Engine.Core.LogLevel.Error)) Console.Error.WriteLine(line);
        if (run == null) return 1;
        var outPath = reader.Get("out");
        using (var output = outPath == null ? Console.Out : new StreamWriter(outPath))
        {
            for (var i = 0; i < run.Frames; i++) output.WriteLine(TrackCsv.Line(i, run.Results[i]));
        }
        Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames {run.Frames}, found {run.FoundShare:P1}, ms per frame median {run.MedianMilliseconds:0.00}, p95 {run.Percentile95Milliseconds:0.00}"));
        return 0;
    }

    private static IntrinsicsSettings? Calibrated(ArgReader reader, string path)
    {
        var settings = IntrinsicsSettingsFile.Read(path, out var problem);
        // The null returned after this never reaches TrackRun, as the added problem stops Run
        // first.
        if (settings == null) reader.Problems.Add($"--settings: {problem}");
        return settings;
    }
}
