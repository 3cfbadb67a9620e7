using Engine.Storage;
using PuzzleAr.Localization;

namespace PuzzleAr.Delivery;

/// <summary>A failed archive download: why, in plain terms for the pop-up, and the logged message.</summary>
public sealed record DownloadFailure(InstallFailure Kind, string Message)
{
    /// <summary>The dictionary key of the sentence that tells the user what went wrong.</summary>
    public string ReasonKey => Kind switch
    {
        InstallFailure.Unreachable => LocalizationKeys.DownloadFailedUnreachable,
        InstallFailure.Missing => LocalizationKeys.DownloadFailedMissing,
        InstallFailure.Refused => LocalizationKeys.DownloadFailedRefused,
        InstallFailure.Damaged => LocalizationKeys.DownloadFailedDamaged,
        InstallFailure.DiskFull => LocalizationKeys.DownloadFailedDiskFull,
        _ => LocalizationKeys.DownloadFailedOther,
    };
}
