/*
 * Uses VideoDecoder directly, with no player or clock, to check the reported format, frame order,
 * seeking and the refusal of bad files. Read fills a buffer of FrameBytes that the caller supplies
 * and reuses, and returns false at the end, so a loop over it collects the whole clip. FrameIndex
 * turns each buffer back into the frame number its colour spells.
 */
using Engine.Media;

namespace Engine.Tests.Media;

public class VideoDecoderTests
{
    [Theory]
    [InlineData(Codec.H264, 20, 30, 64, 48)]
    [InlineData(Codec.Mpeg4, 20, 30, 64, 48)]
    [InlineData(Codec.H264, 9, 25, 96, 64)]
    [InlineData(Codec.Mpeg4, 9, 24, 98, 62)]
    public void ReportsTheClipAndDecodesEveryFrameInOrder(Codec codec, int frames, int fps, int width, int height)
    {
        using var decoder = VideoDecoder.Open(TestClips.Make(codec, frames, fps, width, height));

        Assert.Equal((width, height, frames), (decoder.Width, decoder.Height, decoder.FrameCount));
        Assert.Equal(fps, decoder.FrameRate, precision: 3);
        Assert.Equal(width * height * 4, decoder.FrameBytes);
        var rgba = new byte[decoder.FrameBytes];
        var decoded = new List<int>();
        while (decoder.Read(rgba))
        {
            decoded.Add(TestClips.FrameIndex(rgba, width, height));
            // The clips' default tint is 128; eight either way allows for compression loss.
            Assert.InRange(TestClips.Tint(rgba, width, height), 120, 136);
            Assert.Equal(255, rgba[3]);
        }
        Assert.Equal(Enumerable.Range(0, frames), decoded);
    }

    [Theory]
    [InlineData(Codec.H264, 0)]
    [InlineData(Codec.H264, 13)]
    [InlineData(Codec.Mpeg4, 0)]
    [InlineData(Codec.Mpeg4, 13)]
    public void SeekingAfterTheEndGoesOnFromTheFrameAskedFor(Codec codec, int target)
    {
        using var decoder = VideoDecoder.Open(TestClips.Make(codec, 20));
        var rgba = new byte[decoder.FrameBytes];
        // Runs the decoder to its end first, so Seek has to revive one that has nothing left to
        // read.
        while (decoder.Read(rgba)) { }

        // Keyframes are at most 12 frames apart, so frame 13 need not be one; frames decoded on
        // the way to it must not come out of Read.
        Assert.True(decoder.Seek(target));

        var next = new List<int>();
        for (var i = 0; i < 3 && decoder.Read(rgba); i++) next.Add(TestClips.FrameIndex(rgba, decoder.Width, decoder.Height));
        Assert.Equal([target, target + 1, target + 2], next);
    }

    public static TheoryData<string, Type> Unreadable => new()
    {
        { "missing.mp4", typeof(FileNotFoundException) },
        { "notes.txt", typeof(InvalidDataException) },
        { "empty.mp4", typeof(InvalidDataException) },
        { "truncated.mp4", typeof(InvalidDataException) },
    };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void AFileWithoutAVideoIsRefusedWithTheReason(string name, Type expected)
    {
        var path = UnreadableFiles.Make(name);

        // Assert.Throws wants exactly this type, so a derived exception would fail too.
        var error = Assert.Throws(expected, () => VideoDecoder.Open(path));

        Assert.Contains(path, error.Message);
    }
}
