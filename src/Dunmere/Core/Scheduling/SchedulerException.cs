namespace VARNE.Scheduling;

/// <summary>Misuse of a scheduler: starting a routine twice, or handing a scheduler a wait it cannot take.</summary>
public class SchedulerException : Exception
{
    public SchedulerException()
    {
    }

    public SchedulerException(string message)
        : base(message)
    {
    }

    public SchedulerException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
