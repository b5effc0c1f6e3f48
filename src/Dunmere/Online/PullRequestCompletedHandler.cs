/// <summary>Called after each successful pull of the server properties.</summary>
public delegate void PullRequestCompletedHandler();
