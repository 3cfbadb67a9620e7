namespace PuzzleAr.Localization;

/// <summary>The dictionary keys that code looks up itself; every other key is set on labels in the scenes.</summary>
public static class LocalizationKeys
{
    public const string NoConnectionHeader = "$noConnectionHeader";
    public const string NoConnection = "$noConnection";
    public const string DownloadHeader = "$downloadHeader";
    public const string DownloadInformation = "$downloadInformation";

    /// <summary>Holds "{size}", which the caller replaces by the size in megabytes.</summary>
    public const string DownloadSize = "$downloadSize";

    public const string NoDiskHeader = "$noDiskHeader";
    public const string NoDisk = "$noDisk";
    public const string DownloadFailedHeader = "$downloadFailedHeader";

    /// <summary>Holds "{reason}", which the caller replaces by one of the reason sentences below.</summary>
    public const string DownloadFailed = "$downloadFailed";

    public const string DownloadFailedUnreachable = "$downloadFailedUnreachable";
    public const string DownloadFailedMissing = "$downloadFailedMissing";
    public const string DownloadFailedRefused = "$downloadFailedRefused";
    public const string DownloadFailedDamaged = "$downloadFailedDamaged";
    public const string DownloadFailedDiskFull = "$downloadFailedDiskFull";
    public const string DownloadFailedOther = "$downloadFailedOther";

    /// <summary>The placeholder inside <see cref="DownloadSize"/>.</summary>
    public const string SizePlaceholder = "{size}";

    /// <summary>The placeholder inside <see cref="DownloadFailed"/>.</summary>
    public const string ReasonPlaceholder = "{reason}";
}
