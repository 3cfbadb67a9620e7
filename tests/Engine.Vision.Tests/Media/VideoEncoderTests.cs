/*
 * Encodes generated pictures with VideoEncoder and checks them by decoding the result with
 * VideoDecoder, then compares two encodings byte for byte. Frames yields flat-colour buffers whose
 * number can be read back from the centre pixel, so a lost, doubled or swapped frame shows up in
 * the decoded list.
 */
using Engine.Media;

namespace Engine.Tests.Media;

public class VideoEncoderTests
{
    private const int Width = 96, Height = 64;

    /// <summary>Frame n in one flat colour that spells n the way <see cref="TestClips.FrameIndex"/> reads it.</summary>
    private static IEnumerable<byte[]> Frames(int count) => Enumerable.Range(0, count).Select(n =>
    {
        var rgba = new byte[Width * Height * 4];
        for (var i = 0; i < rgba.Length; i += 4)
        {
            // Frame 13, for example, gets red 5 * 32 + 16 = 176 and green 1 * 32 + 16 = 48, which
            // FrameIndex reads as 5 + 8 * 1 = 13.
            rgba[i] = (byte)(n % 8 * 32 + 16);
            rgba[i + 1] = (byte)(n / 8 % 8 * 32 + 16);
            rgba[i + 2] = 128;
            rgba[i + 3] = 255;
        }
        return rgba;
    });

    [Theory]
    [InlineData(1, 20)]
    [InlineData(30, 20)]
    [InlineData(50, 25)]
    public void A_clip_decodes_to_its_frames_in_order_at_its_rate(int frames, int fps)
    {
        var path = Path.Combine(TestClips.Folder, $"encoded-{frames}-{fps}.mp4");
        File.WriteAllBytes(path, VideoEncoder.EncodeMp4(Frames(frames), Width, Height, fps));

        using var decoder = VideoDecoder.Open(path);
        Assert.Equal((Width, Height), (decoder.Width, decoder.Height));
        Assert.Equal(fps, decoder.FrameRate, precision: 3);
        var rgba = new byte[decoder.FrameBytes];
        var decoded = new List<int>();
        while (decoder.Read(rgba)) decoded.Add(TestClips.FrameIndex(rgba, Width, Height));
        // Counts stay below 64, where the colours would start to repeat.
        Assert.Equal(Enumerable.Range(0, frames), decoded);
    }

    [Fact]
    public void The_same_frames_give_the_same_bytes()
    {
        var first = VideoEncoder.EncodeMp4(Frames(12), Width, Height, 20);
        var second = VideoEncoder.EncodeMp4(Frames(12), Width, Height, 20);

        // A creation time or other value that changes per run would break this equality.
        Assert.Equal(first, second);
    }
}
