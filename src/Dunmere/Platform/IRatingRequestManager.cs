namespace VARNEEngine;

/// <summary>The rating request manager as a service: told when now is a good moment to ask for a store rating.</summary>
public interface IRatingRequestManager
{
    void NotifyInterestingEvent();
}
