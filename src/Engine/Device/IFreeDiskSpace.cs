namespace Engine.Device;

/// <summary>Free space of the drive that holds the content root.</summary>
public interface IFreeDiskSpace
{
    /// <summary>Free megabytes, or null when the drive cannot be read.</summary>
    long? FreeMegabytes();
}
