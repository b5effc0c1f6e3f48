/*
 * Runs a routine through the base class and keeps the value it ends with: the inner routine hands
 * each YieldReturn to TakeEnd, and the getters throw until the wait is over.
 */
using System.Collections;

namespace VARNE.Cloud;

/// <summary>A cloud operation that ends with a result, an error, or (its routine simply running out) neither.</summary>
public class CloudRequest<TResult, TError> : CloudRequestBase
{
    /// <summary>
    /// Keeps its default unless the routine ends with a YieldError, so it reads as default after a
    /// result.
    /// </summary>
    TError _error = default!;
    TResult _result = default!;

    public CloudRequest(IEnumerator routine) => Begin(routine);

    public TError Error
    {
        get
        {
            ThrowIfRunning(nameof(Error));
            return _error;
        }
    }

    public TResult Result
    {
        get
        {
            ThrowIfRunning(nameof(Result));
            return _result;
        }
    }

    protected override bool TakeEnd(YieldReturn value)
    {
        switch (value)
        {
            case YieldError<TError> error:
                _error = error.Value;
                return true;
            case YieldResult<TResult> result:
                _result = result.Value;
                return true;
            // False makes the base's inner routine throw instead of dropping the mismatched value.
            default:
                return false;
        }
    }
}
