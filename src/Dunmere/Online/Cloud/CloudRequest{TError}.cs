using System.Collections;

namespace VARNE.Cloud;

/// <summary>A cloud operation that ends with an error value or with none (success).</summary>
public class CloudRequest<TError> : CloudRequestBase
{
    TError _error = default!;

    public CloudRequest(IEnumerator routine) => Begin(routine);

    public TError Error
    {
        get
        {
            ThrowIfRunning(nameof(Error));
            return _error;
        }
    }

    protected override bool TakeEnd(YieldReturn value)
    {
        if (value is not YieldError<TError> error)
            return false;
        _error = error.Value;
        return true;
    }
}
