namespace Engine.Device;

/// <summary>A forced answer: the settings' "lan", "carrier" or "none", for tests and demos.</summary>
public sealed class FixedReachability(NetworkReachability value) : IReachability
{
    public NetworkReachability Current { get; set; } = value;

    /// <summary>Parses the settings' "auto | lan | carrier | none"; null for auto (read the interfaces).</summary>
    public static NetworkReachability? Parse(string? text) => text?.Trim().ToLowerInvariant() switch
    {
        "lan" => NetworkReachability.ReachableViaLocalAreaNetwork,
        "carrier" => NetworkReachability.ReachableViaCarrierDataNetwork,
        "none" => NetworkReachability.NotReachable,
        _ => null,
    };
}
