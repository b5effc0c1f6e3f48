/*
 * Passes a message and an optional inner exception to the base Exception, adding no state or
 * behaviour of its own.
 */
namespace VARNEEngine;

public class PropertyListSerializationException : Exception
{
    public PropertyListSerializationException()
    {
    }

    public PropertyListSerializationException(string? message)
        : base(message)
    {
    }

    public PropertyListSerializationException(string? message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
