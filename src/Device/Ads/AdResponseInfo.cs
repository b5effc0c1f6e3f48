namespace Device.Ads;

/// <summary>What the network says about the answer that brought an ad: the mediation adapter that served it.</summary>
public sealed class AdResponseInfo(string mediationAdapterClassName)
{
    public string GetMediationAdapterClassName() => mediationAdapterClassName;
}
