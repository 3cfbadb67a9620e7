namespace Engine.Storage;

/// <summary>How to reach an S3 bucket. Empty credentials mean anonymous requests.</summary>
public sealed record S3StoreOptions(
    string BucketName,
    string Region = "eu-central-1",
    string AccessKeyId = "",
    string SecretAccessKey = "",
    string ServiceUrl = "",
    bool ForcePathStyle = false)
{
    /// <summary>How long making the connection may take.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>How long the bucket may send nothing, before its answer or within it, before the request is given up. A slow but moving transfer goes on.</summary>
    public TimeSpan IdleTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Never shows the secret, whoever prints the options.</summary>
    public override string ToString() =>
        $"S3 bucket '{BucketName}' in {Region}{(ServiceUrl.Length > 0 ? " at " + ServiceUrl : "")}" +
        (AccessKeyId.Length > 0 ? $" as {AccessKeyId}" : " (anonymous)");
}
