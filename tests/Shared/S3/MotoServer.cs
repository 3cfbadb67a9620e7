using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Amazon.Runtime;
using Amazon.S3;
using Amazon.S3.Model;

namespace TestSupport;

/// <summary>
/// A real S3 endpoint for a test class: moto_server on a free loopback port, started once and
/// stopped with the fixture. Buckets are filled through the AWS SDK.
/// </summary>
public sealed class MotoServer : IDisposable
{
    public const string AccessKey = "testing-key";
    public const string Secret = "testing-secret";
    public const string Region = "eu-central-1";

    private readonly Process process;

    public MotoServer()
    {
        var executable = FindOnPath("moto_server")
            ?? throw new InvalidOperationException("moto_server is not on PATH; the S3 tests need it (pip install 'moto[server]').");
        Port = FreePort();
        process = Process.Start(new ProcessStartInfo(executable, $"-H 127.0.0.1 -p {Port}")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        }) ?? throw new InvalidOperationException("moto_server did not start.");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        WaitUntilAnswering();
        Client = new AmazonS3Client(new BasicAWSCredentials(AccessKey, Secret),
            new AmazonS3Config { ServiceURL = ServiceUrl, ForcePathStyle = true, AuthenticationRegion = Region });
    }

    public int Port { get; }

    public string ServiceUrl => $"http://127.0.0.1:{Port}";

    /// <summary>An SDK client on the server, for filling buckets.</summary>
    public AmazonS3Client Client { get; }

    /// <summary>Makes a new, empty bucket with a unique name.</summary>
    public string NewBucket()
    {
        var name = "bucket-" + Guid.NewGuid().ToString("N")[..12];
        Client.PutBucketAsync(new PutBucketRequest
        {
            BucketName = name,
            BucketRegionName = Region,
        }).GetAwaiter().GetResult();
        return name;
    }

    /// <summary>Stores an object; a public one can be read without credentials.</summary>
    public void Put(string bucket, string key, byte[] body, bool publicRead = false)
    {
        Client.PutObjectAsync(new PutObjectRequest
        {
            BucketName = bucket,
            Key = key,
            InputStream = new MemoryStream(body),
            CannedACL = publicRead ? S3CannedACL.PublicRead : S3CannedACL.Private,
        }).GetAwaiter().GetResult();
    }

    public void Put(string bucket, string key, string text) => Put(bucket, key, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        Client.Dispose();
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        finally
        {
            process.Dispose();
        }
    }

    // Python starting moto under a full machine took over 30 s; one that fails to start exits and is told at once.
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(120);

    private void WaitUntilAnswering()
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        var deadline = Stopwatch.StartNew();
        while (deadline.Elapsed < StartWait)
        {
            if (process.HasExited) throw new InvalidOperationException($"moto_server exited with code {process.ExitCode}.");
            try
            {
                using var answer = http.GetAsync(ServiceUrl + "/").GetAwaiter().GetResult();
                return;
            }
            catch (HttpRequestException) { Thread.Sleep(100); }
            catch (TaskCanceledException) { }
        }
        throw new TimeoutException($"moto_server did not answer within {StartWait.TotalSeconds} s.");
    }

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    private static string? FindOnPath(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(folder => Path.Combine(folder, name))
            .FirstOrDefault(File.Exists);
}
