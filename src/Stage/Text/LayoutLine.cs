namespace Stage;

/// <summary>A line found by the line breaker: a range of plain characters of one paragraph.</summary>
internal readonly record struct LayoutLine(int Start, int End, int Paragraph, float Width, bool Forced);
