/*
 * Checks what a WebRequest reports after reading a local file, talking to a local HTTP server or
 * failing to reach anything. xUnit builds a new instance for each test case, so each has its own
 * folder and server, which Dispose clears away. Most tests chain Get, Send and Wait and then read
 * the finished request; the completion test steps the frames itself to see when and on which
 * thread the result arrives.
 */
using System.Text;
using Engine.Device;
using Engine.Media;
using Engine.Net;
using TestSupport;

namespace Engine.Tests.Net;

public sealed class WebRequestTests : AsyncEngineTest
{
    private readonly TempFolder temp = new();
    private readonly LocalHttpServer server = new();

    public WebRequestTests()
    {
        temp.Write("menu/puzzles.csv", "a,b\r\nc,d");
        temp.Write("assets/menu-version.txt", "1.2");
        temp.Write("bom.txt", [0xEF, 0xBB, 0xBF, (byte)'h', (byte)'i']);
        // The assets folder is static state that outlives this instance, so Dispose must reset it
        // or later tests would look in a deleted folder.
        DevicePaths.AssetsFolder = temp["assets"];
    }

    public override void Dispose()
    {
        DevicePaths.Reset();
        server.Dispose();
        temp.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// The temp path starts with a slash on Unix, so the first form has four slashes and the second
    /// the usual three. The bare file name has no placeholder and is looked up in the assets
    /// folder.
    /// </summary>
    [Theory]
    [InlineData("four slashes", "file:///{0}/menu/puzzles.csv", "a,b\r\nc,d")]
    [InlineData("standard file URL", "file://{0}/menu/puzzles.csv", "a,b\r\nc,d")]
    [InlineData("plain absolute path", "{0}/assets/menu-version.txt", "1.2")]
    [InlineData("path in the assets folder", "menu-version.txt", "1.2")]
    [InlineData("byte-order mark left out", "{0}/bom.txt", "hi")]
    public void Reads_local_files(string what, string form, string expected)
    {
        var request = WebRequest.Get(string.Format(form, temp.Path)).Send().Wait();

        Assert.True(request.IsDone, what);
        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal(expected, request.Text);
    }

    [Theory]
    [InlineData("file:///{0}/missing.txt")]
    [InlineData("{0}/missing.txt")]
    [InlineData("ftp://example/file")]
    public void A_missing_file_or_unknown_scheme_is_a_network_error(string form)
    {
        var request = WebRequest.Get(string.Format(form, temp.Path)).Send().Wait();

        Assert.True(request.IsNetworkError);
        Assert.NotNull(request.Error);
        Assert.Empty(request.Data);
    }

    [Theory]
    [InlineData(200, WebRequestResult.Success)]
    [InlineData(204, WebRequestResult.Success)]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(500, WebRequestResult.ProtocolError)]
    public void Reports_the_HTTP_status(int status, WebRequestResult result)
    {
        var url = server.Answer("/thing", status, Encoding.UTF8.GetBytes("body"));

        var request = WebRequest.Get(url).Send().Wait();

        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(result, request.Result);
        Assert.Equal(result == WebRequestResult.ProtocolError, request.IsHttpError);
        // The server is given the same body for each status. A 404 or 500 leaves it readable,
        // while 204 means no content, so its text is empty.
        Assert.Equal(status == 204 ? "" : "body", request.Text);
    }

    [Fact]
    public void An_unreachable_host_is_a_network_error()
    {
        // Relies on nothing listening at this loopback port; with no reply there is no status,
        // hence 0.
        var request = WebRequest.Get("http://127.0.0.1:9/nothing").Send().Wait();

        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void Completion_is_delivered_on_the_UI_thread_during_a_frame()
    {
        var uiThread = Environment.CurrentManagedThreadId;
        int? completedOn = null;
        var request = WebRequest.Get(server.Answer("/slowish", 200, [1, 2, 3]));
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;

        request.Send();
        // Waits until the completion is queued without running a frame, so IsDone must still be
        // false; the frames run below deliver it.
        WaitUntilPosted("the request's completion");
        Assert.False(request.IsDone);

        RunFramesUntil(() => request.IsDone, what: "the request");
        Assert.Equal(uiThread, completedOn);
        Assert.Equal(new byte[] { 1, 2, 3 }, request.Data);
    }

    [Fact]
    public void A_texture_request_decodes_the_picture()
    {
        var png = ImageEncoder.EncodePng(new Texture(3, 2));
        var good = WebRequest.GetTexture(server.Answer("/pic.png", 200, png)).Send().Wait();
        // The status is 200 but three bytes are no picture, so the transfer succeeds and the
        // decoding fails.
        var bad = WebRequest.GetTexture(server.Answer("/not-a-pic.png", 200, [1, 2, 3])).Send().Wait();

        Assert.Equal((3, 2), (good.Texture!.Width, good.Texture.Height));
        Assert.Empty(good.Data); // the picture is kept, not the body as well
        Assert.Equal(WebRequestResult.DataProcessingError, bad.Result);
        Assert.Null(bad.Texture);
    }
}
