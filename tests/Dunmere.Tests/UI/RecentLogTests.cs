/*
 * Checks a log bounded to four entries through a reader with its own cursor; indexes count all
 * entries added so far, so a cursor keeps its meaning after old entries are dropped.
 */
namespace DunmereTests.UI;

public class RecentLogTests
{
    [Fact]
    public void A_reader_with_a_cursor_reads_on_across_dropped_entries_and_the_log_keeps_the_newest()
    {
        var log = new RecentLog<int>(4);
        var read = new List<int>();
        int next = 0;
        void ReadNew()
        {
            // Max lifts a cursor that fell behind to the oldest kept entry: with next at 3 and
            // First at 6, it reads 6 to 9.
            for (next = Math.Max(next, log.First); next < log.Count; next++)
                read.Add(log[next]);
        }

        for (int i = 0; i < 3; i++)
            log.Add(i * 10);
        ReadNew();
        // The reader falls behind by more than the log keeps: it goes on from the oldest kept entry.
        for (int i = 3; i < 10; i++)
            log.Add(i * 10);
        ReadNew();

        Assert.Equal([0, 10, 20, 60, 70, 80, 90], read);
        Assert.Equal((10, 6), (log.Count, log.First));
        Assert.Equal([60, 70, 80, 90], log);
        Assert.Equal(90, log[^1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => log[5]);
        Assert.Throws<ArgumentOutOfRangeException>(() => log[10]);
    }
}
