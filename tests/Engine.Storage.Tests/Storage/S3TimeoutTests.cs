/*
 * Checks that the S3 store gives up on a silent bucket but not on a slow one. A proxy between the
 * store and moto is told to hang, fall silent or throttle before each request, and Store builds a
 * client with short time limits aimed at it. The connect test leaves the proxy out and uses a
 * listener with a full queue instead. Each test keeps the limit it is not about long enough to
 * stay out of the way.
 */
using System.Net;
using System.Net.Sockets;
using Engine.Storage;
using TestSupport;

namespace Engine.Tests.Storage;

/// <summary>A bucket that hangs, stalls or crawls, played by a loopback proxy in front of moto.</summary>
[Collection(MotoCollection.Name)]
public sealed class S3TimeoutTests : IDisposable
{
    private const int ObjectSize = 30_000;

    private readonly MotoServer moto;
    private readonly BucketProxy proxy;
    private readonly string bucket;

    public S3TimeoutTests(MotoServer moto)
    {
        this.moto = moto;
        proxy = new BucketProxy(moto.Port);
        bucket = moto.NewBucket();
        // Each byte is its index modulo 256, so lost or shifted data shows up in the comparison.
        moto.Put(bucket, "menu.tar", Enumerable.Range(0, ObjectSize).Select(i => (byte)i).ToArray());
    }

    public void Dispose() => proxy.Dispose();

    private S3ObjectStore Store(string serviceUrl, double idleSeconds, double connectSeconds = 10) =>
        new(new S3StoreOptions(bucket, MotoServer.Region, MotoServer.AccessKey, MotoServer.Secret, serviceUrl, ForcePathStyle: true)
        {
            IdleTimeout = TimeSpan.FromSeconds(idleSeconds),
            ConnectTimeout = TimeSpan.FromSeconds(connectSeconds),
        });

    /// <summary>
    /// Reads synchronously, so a time-out in the body surfaces as a plain exception from CopyTo.
    /// </summary>
    private static byte[] ReadAll(StoredObject stored)
    {
        var copy = new MemoryStream();
        stored.Body.CopyTo(copy);
        return copy.ToArray();
    }

    [Fact]
    public async Task A_bucket_that_takes_the_request_and_never_answers_is_given_up_and_named()
    {
        proxy.Hang = true;
        using var store = Store(proxy.ServiceUrl, idleSeconds: 1);

        var error = await Assert.ThrowsAsync<TimeoutException>(() => store.GetObjectAsync("menu.tar"));

        // Zero waiting time: the request must already have arrived, which shows that the silence
        // after it, not a failed connection, caused the time-out.
        Assert.True(proxy.WaitForRequest(TimeSpan.Zero), "the request reached the bucket");
        Assert.Contains($"'menu.tar' of bucket '{bucket}'", error.Message);
        Assert.Contains("no answer for 1 s", error.Message);
        // Asking for the length is bound by the same limit.
        await Assert.ThrowsAsync<TimeoutException>(() => store.GetLengthAsync("menu.tar"));
    }

    [Fact]
    public async Task A_transfer_that_stops_half_way_ends_with_a_time_out()
    {
        proxy.SilentAfter = 10_000; // the answer's headers and part of its body
        using var store = Store(proxy.ServiceUrl, idleSeconds: 1);
        // This returns once the headers are in, with the body still on its way, so the stall is
        // met while reading.
        using var stored = await store.GetObjectAsync("menu.tar");

        var error = Assert.Throws<TimeoutException>(() => ReadAll(stored));

        Assert.Contains("nothing arrived for 1 s", error.Message);
        // Some bytes came through before the silence, so the time-out struck in mid-body.
        Assert.True(stored.Body.BytesRead is > 0 and < ObjectSize);
    }

    [Fact]
    public async Task A_slow_but_moving_transfer_goes_on_to_its_end()
    {
        // 10 KB/s in chunks of 512 bytes: a chunk every 50 ms, far inside the 3 s of silence allowed.
        proxy.BytesPerSecond = 10_000;
        // The whole body needs about 30,000 / 10,000 = 3 s, as long as the limit itself, so the
        // limit has to start again whenever bytes arrive.
        using var store = Store(proxy.ServiceUrl, idleSeconds: 3);
        using var stored = await store.GetObjectAsync("menu.tar");

        var body = ReadAll(stored);

        Assert.Equal(Enumerable.Range(0, ObjectSize).Select(i => (byte)i), body);
    }

    [Fact]
    public async Task A_bucket_that_does_not_take_the_connection_is_given_up_by_the_connect_time_out()
    {
        // A listener whose one-place queue is already taken: the kernel drops further connection attempts.
        using var full = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        // Port 0 lets the system pick a free port, which is read back below.
        full.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        full.Listen(0);
        var port = ((IPEndPoint)full.LocalEndPoint!).Port;
        using var queued = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        await queued.ConnectAsync(IPAddress.Loopback, port);
        // With 60 s of silence allowed and 1 s to connect, the two limits cannot be confused.
        using var store = Store($"http://127.0.0.1:{port}", idleSeconds: 60, connectSeconds: 1);

        var error = await Assert.ThrowsAnyAsync<Exception>(() => store.GetObjectAsync("menu.tar"));

        // The connect time-out, not the silence after it, ended the request.
        Assert.DoesNotContain("no answer for", error.Message);
        // The time-out may be wrapped in other exceptions, so the whole chain is searched.
        Assert.Contains(Chain(error), e => e is TimeoutException or TaskCanceledException);
    }

    /// <summary>
    /// Yields the error itself first, then each inner exception down to the innermost.
    /// </summary>
    private static IEnumerable<Exception> Chain(Exception error)
    {
        for (Exception? e = error; e != null; e = e.InnerException) yield return e;
    }
}
