namespace VARNE.Cloud;

/// <summary>An exception of the cloud framework with an HTTP status and the service's error number.</summary>
public class VelmoException : Exception
{
    public VelmoException()
    {
    }

    public VelmoException(string message)
        : base(message)
    {
    }

    public VelmoException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public VelmoException(string message, int httpCode, int errorCode)
        : base(message)
    {
        HttpCode = httpCode;
        ErrorCode = errorCode;
    }

    public int HttpCode { get; }

    public int ErrorCode { get; }
}
