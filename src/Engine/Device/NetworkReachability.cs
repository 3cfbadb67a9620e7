namespace Engine.Device;

/// <summary>How the device reaches the internet, as the download checks distinguish it.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}
