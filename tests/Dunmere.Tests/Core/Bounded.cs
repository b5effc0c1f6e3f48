namespace DunmereTests.Core;

/// <summary>
/// Runs work that may never return (a decoder held by damaged data) on a thread of its own, so a test
/// fails by its deadline instead of holding the suite; the test goes on on its own thread.
/// </summary>
internal static class Bounded
{
    public static T Run<T>(Func<T> work, double seconds = 20)
    {
        T result = default!;
        Exception? failure = null;
        var worker = new Thread(() =>
        {
            try
            {
                result = work();
            }
            catch (Exception e)
            {
                failure = e;
            }
        })
        { IsBackground = true };
        worker.Start();
        Assert.True(worker.Join(TimeSpan.FromSeconds(seconds)), $"the work did not end within {seconds} seconds");
        if (failure != null)
            throw new InvalidOperationException("the work failed", failure);
        return result;
    }
}
