using Amazon;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;

namespace Engine.Storage;

/// <summary>An S3 bucket (AWS itself or any S3-compatible endpoint) as an object store.</summary>
public sealed class S3ObjectStore : IObjectStore, IDisposable
{
    private readonly AmazonS3Client client;
    private readonly string bucket;

    public S3ObjectStore(S3StoreOptions options)
    {
        bucket = options.BucketName;
        var region = RegionEndpoint.GetBySystemName(options.Region);
        var config = new AmazonS3Config { RegionEndpoint = region, ForcePathStyle = options.ForcePathStyle };
        if (options.ServiceUrl.Length > 0)
        {
            config.ServiceURL = options.ServiceUrl;
            config.AuthenticationRegion = options.Region;
        }
        AWSCredentials credentials = options.AccessKeyId.Length == 0 && options.SecretAccessKey.Length == 0
            ? new AnonymousAWSCredentials()
            : new BasicAWSCredentials(options.AccessKeyId, options.SecretAccessKey);
        client = new AmazonS3Client(credentials, config);
    }

    public async Task<StoredObject> GetObjectAsync(string key, CancellationToken cancellation = default)
    {
        var response = await client.GetObjectAsync(new GetObjectRequest { BucketName = bucket, Key = key }, cancellation)
            .ConfigureAwait(false);
        return new StoredObject(key, response.ResponseStream, response.Headers.ContentLength, response);
    }

    public async Task<long> GetLengthAsync(string key, CancellationToken cancellation = default)
    {
        var response = await client.GetObjectMetadataAsync(new GetObjectMetadataRequest { BucketName = bucket, Key = key }, cancellation)
            .ConfigureAwait(false);
        return response.Headers.ContentLength;
    }

    public void Dispose() => client.Dispose();
}
