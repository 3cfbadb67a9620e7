using Engine.Core;

namespace PuzzleAr.Scanning;

/// <summary>Information lines of the scan scenes, with the frame number, so that two scripted runs can be compared line by line.</summary>
public static class ScanLog
{
    public const string Prefix = "Scan frame ";

    public static void Info(string what) => Log.Info($"{Prefix}{Time.FrameCount}: {what}");
}
