namespace VARNE.Cloud;

/// <summary>One piece of news from the makers, read or not.</summary>
public interface INewsMessage
{
    string Header { get; }

    string Message { get; }

    bool Unread { get; set; }
}
