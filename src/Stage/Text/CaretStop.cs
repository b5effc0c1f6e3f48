namespace Stage;

/// <summary>The leading edge of a cluster on screen, in layout pixels.</summary>
internal readonly record struct CaretStop(int Line, int Cluster, float X);
