namespace Device.Network;

/// <summary>How the device reaches the internet, as the download prompt asks before a large download.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}
