using Engine.Device;

namespace TestSupport;

/// <summary>A free-space answer set by the test; null stands for a query that fails.</summary>
public sealed class FixedFreeSpace(long? megabytes) : IFreeDiskSpace
{
    public long? Megabytes { get; set; } = megabytes;

    public long? FreeMegabytes() => Megabytes;
}
