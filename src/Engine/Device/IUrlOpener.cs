namespace Engine.Device;

/// <summary>Opens web addresses for the user.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/> when it is a web address (see <see cref="WebAddress"/>); false, logged, otherwise.</summary>
    bool Open(string? url);
}
