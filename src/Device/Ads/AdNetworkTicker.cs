using Stage;

namespace Device.Ads;

/// <summary>Counts the network's load delays down on unscaled frame time and hands each answer to a worker thread when it is due.</summary>
sealed class AdNetworkTicker : Component
{
    readonly List<(float Remaining, Action Answer)> _pending = [];

    public void After(float seconds, Action answer) => _pending.Add((seconds, answer));

    protected override void OnUpdate()
    {
        for (int i = _pending.Count - 1; i >= 0; i--)
        {
            (float remaining, Action answer) = _pending[i];
            remaining -= Time.UnscaledDeltaTime;
            if (remaining > 0)
            {
                _pending[i] = (remaining, answer);
                continue;
            }
            _pending.RemoveAt(i);
            AdNetworkSdk.OnWorker(answer);
        }
    }
}
