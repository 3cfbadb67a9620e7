namespace Engine.Device;

/// <summary>How the device reaches the internet now.</summary>
public interface IReachability
{
    NetworkReachability Current { get; }
}
