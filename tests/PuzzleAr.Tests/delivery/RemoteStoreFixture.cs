using PuzzleAr.Delivery;
using TestSupport;

namespace PuzzleAr.Tests.Delivery;

/// <summary>
/// The same remote content in a fresh moto bucket and in a folder store, so that every case runs
/// against both kinds of store.
/// </summary>
public sealed class RemoteStoreFixture(MotoServer moto) : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string bucket = moto.NewBucket();

    public void Put(string key, byte[] body)
    {
        moto.Put(bucket, key, body);
        folder.Write(key, body);
    }

    public void Put(string key, string text) => Put(key, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The record for a store of <paramref name="kind"/> ("s3" or "folder"); unreachable ones point nowhere.</summary>
    public AWSScriptable Record(string kind, bool reachable = true) => kind switch
    {
        "s3" => new AWSScriptable
        {
            kind = AWSScriptable.S3Kind,
            serviceUrl = reachable ? moto.ServiceUrl : "http://127.0.0.1:9",
            forcePathStyle = true,
            accesKeyID = MotoServer.AccessKey,
            accessKeySecret = MotoServer.Secret,
            region = MotoServer.Region,
            bucketName = bucket,
        },
        _ => new AWSScriptable { kind = AWSScriptable.FolderKind, folder = reachable ? folder.Path : folder["missing"] },
    };

    public void Dispose() => folder.Dispose();
}
