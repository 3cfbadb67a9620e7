using System.Text;
using Engine.Core;
using Engine.Media;

namespace Engine.Net;

/// <summary>
/// A GET of an http(s) URL, a local file URL or a plain path, run off the UI thread. The outcome
/// is handed to the UI thread: <see cref="IsDone"/> turns true and <see cref="Completed"/> runs during
/// a frame, or at once inside <see cref="Wait"/>. A texture request also decodes the body (PNG or JPEG)
/// on the worker.
/// </summary>
public sealed class WebRequest
{
    private readonly bool decodeTexture;
    private readonly object gate = new();
    private Task<Outcome>? work;
    private bool applied;

    private WebRequest(string url, bool decodeTexture)
    {
        Url = url;
        this.decodeTexture = decodeTexture;
    }

    public static WebRequest Get(string url) => new(url, decodeTexture: false);

    public static WebRequest GetTexture(string url) => new(url, decodeTexture: true);

    public string Url { get; }

    public bool IsDone { get; private set; }

    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;

    public bool IsNetworkError => Result == WebRequestResult.ConnectionError;

    public bool IsHttpError => Result == WebRequestResult.ProtocolError;

    /// <summary>What went wrong, or null.</summary>
    public string? Error { get; private set; }

    /// <summary>The HTTP status; 200 for a file that was read, 0 when nothing answered.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>The body as received (empty until done, on failure, and for a texture request, which keeps the picture instead).</summary>
    public byte[] Data { get; private set; } = [];

    /// <summary>The body as UTF-8 text (a leading byte-order mark left out).</summary>
    public string Text => Encoding.UTF8.GetString(Data.AsSpan().StartsWith(Utf8Bom) ? Data.AsSpan(3) : Data);

    /// <summary>The decoded picture of a texture request that succeeded, else null.</summary>
    public Texture? Texture { get; private set; }

    /// <summary>Runs on the UI thread once the request is done.</summary>
    public event Action<WebRequest>? Completed;

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    public WebRequest Send()
    {
        lock (gate)
        {
            if (work != null) throw new InvalidOperationException($"Request for '{Url}' was already sent.");
            work = Task.Run(Fetch);
            // In flight until its outcome is posted, so the frame loop knows when an answer is on its way.
            BackgroundWork.Track(work.ContinueWith(_ => MainThread.Post(Apply), TaskScheduler.Default));
        }
        return this;
    }

    /// <summary>Blocks the calling thread, without spinning, until the request is done, and applies its outcome.</summary>
    public WebRequest Wait()
    {
        var running = work ?? throw new InvalidOperationException($"Request for '{Url}' was not sent.");
        ((IAsyncResult)running).AsyncWaitHandle.WaitOne();
        Apply();
        return this;
    }

    private void Apply()
    {
        Outcome outcome;
        lock (gate)
        {
            if (applied) return;
            applied = true;
            outcome = work!.Result;
        }
        (Result, Error, ResponseCode, Data, Texture) = outcome;
        IsDone = true;
        Completed?.Invoke(this);
    }

    private async Task<Outcome> Fetch()
    {
        Outcome outcome;
        try
        {
            var address = RequestAddress.Parse(Url);
            outcome = address.IsHttp ? await FetchHttp(address.Target).ConfigureAwait(false) : await FetchFile(address.Target).ConfigureAwait(false);
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or NotSupportedException or TaskCanceledException)
        {
            outcome = Outcome.Failed(WebRequestResult.ConnectionError, e is TaskCanceledException ? "Request timeout" : e.Message, 0);
        }
        if (!decodeTexture || outcome.Result != WebRequestResult.Success) return outcome;
        // A picture in a file can be read again, so its pixels are decoded only when first wanted. The body
        // goes once decoded: a menu asks for a thousand pictures at once, and their answers wait for the next frame.
        return Decode(outcome, RequestAddress.Parse(Url) is { IsHttp: false } file ? file.Target : null) with { Data = [] };
    }

    private static async Task<Outcome> FetchHttp(string url)
    {
        using var response = await SharedHttp.Client.GetAsync(url).ConfigureAwait(false);
        var body = await response.Content.ReadAsByteArrayAsync().ConfigureAwait(false);
        var code = (int)response.StatusCode;
        return code >= 400
            ? new Outcome(WebRequestResult.ProtocolError, $"HTTP/{response.Version} {code} {response.ReasonPhrase}", code, body, null)
            : new Outcome(WebRequestResult.Success, null, code, body, null);
    }

    private static async Task<Outcome> FetchFile(string path)
    {
        if (!File.Exists(path)) return Outcome.Failed(WebRequestResult.ConnectionError, $"Cannot read file '{path}': not found", 0);
        return new Outcome(WebRequestResult.Success, null, 200, await File.ReadAllBytesAsync(path).ConfigureAwait(false), null);
    }

    private Outcome Decode(Outcome fetched, string? file)
    {
        try
        {
            var texture = file != null ? ImageDecoder.DecodeLater(fetched.Data, file, Url) : ImageDecoder.Decode(fetched.Data, Url);
            return fetched with { Texture = texture };
        }
        catch (ImageDecodeException)
        {
            return fetched with { Result = WebRequestResult.DataProcessingError, Error = $"Cannot decode the picture at '{Url}'" };
        }
    }

    private readonly record struct Outcome(WebRequestResult Result, string? Error, int Code, byte[] Data, Texture? Texture)
    {
        public static Outcome Failed(WebRequestResult result, string error, int code) => new(result, error, code, [], null);
    }
}
