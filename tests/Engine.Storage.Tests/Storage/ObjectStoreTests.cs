/*
 * Checks the object stores for lengths, bodies, progress and failures, running shared cases
 * against both S3 and a folder. The constructor seeds a new bucket and a temporary folder with the
 * same two objects through Put, and Store turns a case's kind into a store over one of them.
 * Further tests cover what only one side has: S3's error messages and the folder's refusal of keys
 * that lead outside it.
 */
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

/// <summary>The same cases against a real S3 endpoint (moto) and the folder store.</summary>
[Collection(MotoCollection.Name)]
public sealed class ObjectStoreTests : IDisposable
{
    /// <summary>
    /// An even number of bytes, so that reading half gives a progress of exactly 0.5.
    /// </summary>
    private const int FiveMiB = 5 * 1024 * 1024;
    private readonly MotoServer moto;
    private readonly TempFolder folder = new();
    private readonly string bucket;

    public ObjectStoreTests(MotoServer moto)
    {
        this.moto = moto;
        bucket = moto.NewBucket();
        // Only this object is publicly readable, so the anonymous store appears only in the case
        // that reads it; the big one needs credentials.
        Put("menu-version.txt", "1.3"u8.ToArray(), publicRead: true);
        Put("packs/big.tar", new byte[FiveMiB]);
    }

    public void Dispose() => folder.Dispose();

    private void Put(string key, byte[] body, bool publicRead = false)
    {
        moto.Put(bucket, key, body, publicRead);
        folder.Write(key, body);
    }

    /// <summary>
    /// Any kind other than the two S3 names gets the folder store. Path style puts the bucket in
    /// the URL's path, so the local endpoint needs no host name per bucket.
    /// </summary>
    private IObjectStore Store(string kind) => kind switch
    {
        "s3" => new S3ObjectStore(new S3StoreOptions(bucket, MotoServer.Region, MotoServer.AccessKey, MotoServer.Secret, moto.ServiceUrl, ForcePathStyle: true)),
        "s3-anonymous" => new S3ObjectStore(new S3StoreOptions(bucket, MotoServer.Region, ServiceUrl: moto.ServiceUrl, ForcePathStyle: true)),
        _ => new FolderObjectStore(folder.Path),
    };

    [Theory]
    [InlineData("s3")]
    [InlineData("s3-anonymous")]
    [InlineData("folder")]
    public async Task Gets_an_object_with_its_length(string kind)
    {
        using var stored = await Store(kind).GetObjectAsync("menu-version.txt");

        Assert.Equal(3, stored.Length);
        Assert.Equal("1.3", await new StreamReader(stored.Body).ReadToEndAsync());
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public async Task Reports_the_length_from_metadata(string kind)
    {
        Assert.Equal(FiveMiB, await Store(kind).GetLengthAsync("packs/big.tar"));
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public async Task Progress_follows_the_bytes_read(string kind)
    {
        using var stored = await Store(kind).GetObjectAsync("packs/big.tar");
        Assert.Equal(0, stored.Progress);

        var half = new byte[FiveMiB / 2];
        // ReadExactlyAsync keeps reading until the buffer is full; a single ReadAsync may return
        // less and leave progress short of one half.
        await stored.Body.ReadExactlyAsync(half);
        Assert.Equal(0.5, stored.Progress);

        await stored.Body.CopyToAsync(Stream.Null);
        Assert.Equal(1.0, stored.Progress);
    }

    [Theory]
    [InlineData("s3")]
    [InlineData("folder")]
    public async Task A_missing_object_fails(string kind)
    {
        var store = Store(kind);
        // Only failure itself is asked for here, since the exception type may differ between the
        // stores.
        await Assert.ThrowsAnyAsync<Exception>(() => store.GetObjectAsync("packs/missing.tar"));
        await Assert.ThrowsAnyAsync<Exception>(() => store.GetLengthAsync("packs/missing.tar"));
    }

    [Fact]
    public async Task An_unreachable_endpoint_fails()
    {
        // Counts on nothing listening at this loopback port. The keys are arbitrary because no
        // server gets to check them.
        var store = new S3ObjectStore(new S3StoreOptions(bucket, MotoServer.Region, "k", "s", "http://127.0.0.1:9", ForcePathStyle: true));
        var error = await Assert.ThrowsAnyAsync<Exception>(() => store.GetObjectAsync("menu-version.txt"));
        Assert.StartsWith($"Object 'menu-version.txt' of bucket '{bucket}' cannot be reached", error.Message);
    }

    [Theory]
    [InlineData("a missing key", "packs/missing.tar")]
    [InlineData("a missing bucket", "menu-version.txt")]
    public async Task A_refusal_names_the_object_the_bucket_and_the_status(string what, string key)
    {
        // The missing-bucket case asks for a key that exists in the real bucket, so only the
        // bucket can be at fault.
        var bucketName = what == "a missing bucket" ? "no-such-bucket" : bucket;
        var store = new S3ObjectStore(new S3StoreOptions(bucketName, MotoServer.Region, MotoServer.AccessKey, MotoServer.Secret, moto.ServiceUrl, ForcePathStyle: true));

        // The requests are kept as delegates so that each starts inside its own assertion, and
        // both must give the same message.
        foreach (var request in new Func<Task>[] { () => store.GetObjectAsync(key), () => store.GetLengthAsync(key) })
        {
            var error = await Assert.ThrowsAsync<ObjectStoreException>(request);
            Assert.True(error.Message.StartsWith($"Object '{key}' of bucket '{bucketName}': 404 "), $"{what}: {error.Message}");
            Assert.IsAssignableFrom<Amazon.Runtime.AmazonServiceException>(error.InnerException);
        }
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("packs/../../outside.txt")]
    [InlineData("/etc/hostname")]
    [InlineData("packs\\..\\..\\outside.txt")]
    [InlineData("")]
    [InlineData("linked/outside.txt")]
    public async Task The_folder_store_refuses_keys_that_leave_its_folder(string key)
    {
        using var outside = new TempFolder();
        outside.Write("outside.txt", "secret");
        // The key "linked/outside.txt" has no ".." in it and looks harmless as text; only
        // following the link shows that it leaves the folder.
        Directory.CreateSymbolicLink(folder["linked"], outside.Path);
        // A real file waits where the "../" keys point, so a store that let them through would
        // return it instead of failing as not found.
        File.Copy(outside["outside.txt"], Path.Combine(folder.Path, "..", "outside.txt"), overwrite: true);
        try
        {
            var store = new FolderObjectStore(folder.Path);
            // ThrowsAsync wants this exact type, so a file-not-found error does not pass for a
            // refusal.
            await Assert.ThrowsAsync<UnauthorizedAccessException>(() => store.GetObjectAsync(key));
            await Assert.ThrowsAsync<UnauthorizedAccessException>(() => store.GetLengthAsync(key));
        }
        finally
        {
            // The copy lies beside the temporary folder, not in it, so it is deleted by hand.
            File.Delete(Path.Combine(folder.Path, "..", "outside.txt"));
        }
    }

    [Fact]
    public async Task A_body_that_ends_early_is_an_error()
    {
        // Twenty bytes are declared and ten delivered: the body must throw at its end rather than
        // pass for complete.
        var stored = new StoredObject("cut", new MemoryStream(new byte[10]), 20);

        await Assert.ThrowsAsync<EndOfStreamException>(() => stored.Body.CopyToAsync(Stream.Null));
    }
}
