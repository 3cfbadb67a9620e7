using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.Media;
using Engine.Net;
using Engine.Ui;

namespace PuzzleAr.Delivery;

/// <summary>
/// Loading through the web/file request service: blocking reads of files on the device, and frame
/// routines (run by the calling component) that hand their result to a callback.
/// </summary>
public static class QHelper
{
    private const string ErrorPrefix = "Error occored trying to download: ";
    private const int MaxSpriteSide = 512;

    /// <summary>The connectivity probe: an address that answers without error (204) when the device is online.</summary>
    public static string ConnectivityProbeUrl
    {
        get => ProbeUrl.Value;
        set
        {
            ProbeUrl.Value = value;
            ProbeMissingLogged.Value = false;
        }
    }

    private static readonly EngineLocal<string> ProbeUrl = new(static () => "");
    private static readonly EngineLocal<bool> ProbeMissingLogged = new();

    /// <summary>The whole body as UTF-8 text, or "Error" when the file could not be read.</summary>
    public static string GetTextFromFile(string path)
    {
        var request = WebRequest.Get(path).Send().Wait();
        return Failed(request, path: null) ? "Error" : request.Text;
    }

    /// <summary>The whole body, or null when the file could not be read.</summary>
    public static byte[]? GetBytesFromFile(string path)
    {
        var request = WebRequest.Get(path).Send().Wait();
        return Failed(request, path: null) ? null : request.Data;
    }

    /// <summary>A sprite over the whole picture at the plain file path, or null for no path or no file.</summary>
    public static Sprite? LoadSprite(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        ImageDecoder.TryDecode(File.ReadAllBytes(path), out var texture, path);
        return new Sprite(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
    }

    /// <summary>Loads a picture; <paramref name="onDone"/> gets it one end-of-frame later, or a blank 1×1 texture on failure.</summary>
    public static IEnumerator LoadTextureCoroutine(string path, Action<Texture>? onDone)
    {
        var request = WebRequest.GetTexture(path).Send();
        yield return Wait.Completion(() => request.IsDone);
        if (Failed(request, path))
        {
            onDone?.Invoke(NewBlank());
            yield break;
        }
        yield return Wait.EndOfFrame;
        onDone?.Invoke(request.Texture!);
    }

    /// <summary>
    /// Loads a picture as a sprite of at most 512×512 pixels from its lower-left corner, one pixel
    /// per unit; a failed load gives a sprite over a 1×1 texture.
    /// </summary>
    public static IEnumerator LoadSpriteCoroutine(string path, Action<Sprite>? onDone)
    {
        var request = WebRequest.Get(path).Send();
        while (!request.IsDone) yield return Wait.EndOfFrame;
        var texture = new Texture(1, 1);
        if (!Failed(request, path: null) && ImageDecoder.TryDecode(request.Data, out var decoded, path)) texture = decoded;
        var rect = new Rect(0, 0, Math.Min(texture.Width, MaxSpriteSide), Math.Min(texture.Height, MaxSpriteSide));
        onDone?.Invoke(new Sprite(texture, rect, new Vector2(0.5f, 0.5f), pixelsPerUnit: 1f));
    }

    /// <summary>Asks the connectivity probe; <paramref name="action"/> gets true when it answered without error.</summary>
    public static IEnumerator CheckInternetConnection(Action<bool> action)
    {
        if (string.IsNullOrWhiteSpace(ConnectivityProbeUrl))
        {
            if (!ProbeMissingLogged.Value) Log.Error("No connectivity probe is set ('connectivityProbeUrl' in the settings file): the app counts as offline.");
            ProbeMissingLogged.Value = true;
            action(false);
            yield break;
        }
        var request = WebRequest.Get(ConnectivityProbeUrl).Send();
        yield return Wait.Completion(() => request.IsDone);
        action(request.Error == null);
    }

    /// <summary>Logs a failed request (with the address when given) and says whether it failed.</summary>
    private static bool Failed(WebRequest request, string? path)
    {
        if (request.Result == WebRequestResult.Success) return false;
        Log.Error(ErrorPrefix + LogText.Excerpt(request.Error) + (path != null ? " : " + LogText.Excerpt(path) : ""));
        return true;
    }

    private static Texture NewBlank() => new(1, 1, [255, 255, 255, 255], "blank");
}
