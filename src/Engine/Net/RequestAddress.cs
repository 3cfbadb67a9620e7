using Engine.Device;

namespace Engine.Net;

/// <summary>
/// What a request address names: an http(s) URL, a local file as "file://" + absolute path (any
/// number of slashes, so "file:///" + "/data/x" works), or a plain path (relative ones lie in the
/// read-only assets folder).
/// </summary>
public readonly record struct RequestAddress(bool IsHttp, string Target)
{
    public static RequestAddress Parse(string url)
    {
        if (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase))
            return new RequestAddress(true, url);
        if (url.StartsWith("file://", StringComparison.OrdinalIgnoreCase))
            return new RequestAddress(false, "/" + url["file://".Length..].TrimStart('/'));
        if (url.Contains("://"))
            throw new NotSupportedException($"Unsupported address '{url}'.");
        return new RequestAddress(false, Path.IsPathRooted(url) ? url : Path.Combine(DevicePaths.AssetsFolder, url));
    }
}
