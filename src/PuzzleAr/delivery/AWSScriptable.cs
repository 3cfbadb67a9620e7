using Engine.Storage;

namespace PuzzleAr.Delivery;

/// <summary>
/// The remote store settings record, read from the settings file ("remoteStore"): which store holds
/// the content and how to reach it. Credentials live here and nowhere else; empty ones mean anonymous.
/// </summary>
public sealed class AWSScriptable
{
    public const string FolderKind = "folder";
    public const string S3Kind = "s3";

    /// <summary>"folder" (a local folder acting as the bucket) or "s3".</summary>
    public string kind = FolderKind;

    /// <summary>The folder that acts as the bucket (kind "folder").</summary>
    public string folder = "";

    /// <summary>S3-compatible endpoint; empty for AWS itself.</summary>
    public string serviceUrl = "";

    public bool forcePathStyle;

    public string accesKeyID = "";

    public string accessKeySecret = "";

    public string region = "eu-central-1";

    public string bucketName = "puzzlear-content";

    /// <summary>Seconds that making the connection to the bucket may take.</summary>
    public double connectTimeoutSeconds = 10;

    /// <summary>Seconds the bucket may send nothing before a request or transfer is given up; a slow but moving one goes on.</summary>
    public double idleTimeoutSeconds = 30;

    /// <summary>The store this record describes; throws, naming the setting to mend, for an unknown kind or half a pair of credentials.</summary>
    public IObjectStore CreateStore() => kind switch
    {
        S3Kind when accesKeyID.Length > 0 != accessKeySecret.Length > 0 => throw new InvalidOperationException(
            $"The remote store settings give {(accesKeyID.Length > 0 ? "'accesKeyID' without 'accessKeySecret'" : "'accessKeySecret' without 'accesKeyID'")}: set both for signed requests, or neither for anonymous ones."),
        S3Kind => new S3ObjectStore(new S3StoreOptions(bucketName, region, accesKeyID, accessKeySecret, serviceUrl, forcePathStyle)
        {
            ConnectTimeout = TimeSpan.FromSeconds(connectTimeoutSeconds),
            IdleTimeout = TimeSpan.FromSeconds(idleTimeoutSeconds),
        }),
        FolderKind => new FolderObjectStore(folder),
        _ => throw new InvalidOperationException($"Unknown remote store kind '{kind}' (expected \"{FolderKind}\" or \"{S3Kind}\")."),
    };

    /// <summary>Describes the store without its secret.</summary>
    public override string ToString() => kind == S3Kind ? PublicDescription + (accesKeyID.Length > 0 ? " as " + accesKeyID : " (anonymous)") : PublicDescription;

    /// <summary>Which store this is, without any part of its credentials: fit to show on screen.</summary>
    public string PublicDescription => kind == S3Kind
        ? $"S3 bucket '{bucketName}' in {region}{(serviceUrl.Length > 0 ? " at " + serviceUrl : "")}"
        : $"folder store at {folder}";
}
