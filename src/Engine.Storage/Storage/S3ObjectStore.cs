/*
 * Both requests run through Answer, which limits the wait for the store's reply and turns failures
 * into exceptions that name the object and bucket. An object's body is read later, after Answer
 * has returned, so IdleTimeoutStream applies the same idle limit to each of its reads.
 * InstallFailures later looks at the inner exceptions kept here.
 */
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
    private readonly TimeSpan idle;

    public S3ObjectStore(S3StoreOptions options)
    {
        bucket = options.BucketName;
        idle = options.IdleTimeout;
        var region = RegionEndpoint.GetBySystemName(options.Region);
        var config = new AmazonS3Config
        {
            RegionEndpoint = region,
            ForcePathStyle = options.ForcePathStyle,
            HttpClientFactory = new ConnectTimeoutHttpClientFactory(options.ConnectTimeout),
        };
        // A ServiceURL takes the place of the region's own endpoint, so the region used for
        // signing requests has to be given separately.
        if (options.ServiceUrl.Length > 0)
        {
            config.ServiceURL = options.ServiceUrl;
            config.AuthenticationRegion = options.Region;
        }
        // Requests go unsigned only when both keys are empty.
        AWSCredentials credentials = options.AccessKeyId.Length == 0 && options.SecretAccessKey.Length == 0
            ? new AnonymousAWSCredentials()
            : new BasicAWSCredentials(options.AccessKeyId, options.SecretAccessKey);
        client = new AmazonS3Client(credentials, config);
    }

    public async Task<StoredObject> GetObjectAsync(string key, CancellationToken cancellation = default)
    {
        var response = await Answer(key, token => client.GetObjectAsync(new GetObjectRequest { BucketName = bucket, Key = key }, token), cancellation)
            .ConfigureAwait(false);
        var body = new IdleTimeoutStream(response.ResponseStream, idle, Name(key));
        // The response is not disposed here, since the body is still to be read from it; it goes
        // along with the StoredObject.
        return new StoredObject(key, body, response.Headers.ContentLength, response);
    }

    public async Task<long> GetLengthAsync(string key, CancellationToken cancellation = default)
    {
        var response = await Answer(key, token => client.GetObjectMetadataAsync(new GetObjectMetadataRequest { BucketName = bucket, Key = key }, token), cancellation)
            .ConfigureAwait(false);
        return response.Headers.ContentLength;
    }

    /// <summary>The bucket's answer to a request, given up with a <see cref="TimeoutException"/> when it stays silent too long.</summary>
    private async Task<T> Answer<T>(string key, Func<CancellationToken, Task<T>> request, CancellationToken cancellation)
    {
        // Linked to the caller's token, so either the caller or the timer ends the request.
        // Leaving the method disposes the source, and with it the timer.
        using var silence = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        silence.CancelAfter(idle);
        try
        {
            return await request(silence.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException e) when (!cancellation.IsCancellationRequested)
        {
            // Only the timer can have caused this, as the filter lets the caller's cancellation
            // through as it is.
            throw new TimeoutException($"{Name(key)}: no answer for {idle.TotalSeconds:0.#} s; the request was given up.", e);
        }
        catch (AmazonServiceException e)
        {
            // The bare message ("The specified key does not exist.") names neither the object nor the status.
            var status = e.StatusCode == 0 ? "" : $"{(int)e.StatusCode} ";
            // A status of 0 is left out. A missing key 'a.tar' in bucket 'b' reads: Object 'a.tar'
            // of bucket 'b': 404 NoSuchKey, then the store's message.
            throw new ObjectStoreException($"{Name(key)}: {status}{e.ErrorCode ?? e.GetType().Name}: {e.Message}", e);
        }
        catch (HttpRequestException e)
        {
            throw new ObjectStoreException($"{Name(key)} cannot be reached: {e.Message}", e);
        }
    }

    private string Name(string key) => $"Object '{key}' of bucket '{bucket}'";

    public void Dispose() => client.Dispose();
}
