namespace Loopcatch.TestSupport;

/// <summary>Bytes a piece of steady work allocates on the calling thread.</summary>
public static class Allocations
{
    /// <summary>The fewest bytes <paramref name="work"/> allocates in a few runs of it. Work that allocates does so on
    /// every run; the runtime now and then allocates a few kilobytes on a thread of its own accord while other threads
    /// of the process are busy (seen only with tests running beside), and that is not the work's.</summary>
    public static long Fewest(Action work, int runs = 3)
    {
        var fewest = long.MaxValue;
        for (var i = 0; i < runs && fewest != 0; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            work();
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return fewest;
    }
}
