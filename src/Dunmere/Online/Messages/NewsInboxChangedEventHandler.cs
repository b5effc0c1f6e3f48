namespace VARNE.Cloud;

/// <summary>Told that the news inbox changed.</summary>
public delegate void NewsInboxChangedEventHandler();
