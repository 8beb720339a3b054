/*
 * Checks that a data folder lock admits one taker at a time: a second attempt on a held folder
 * returns false with a null lock and the held flag set, while another folder can still be taken.
 * Disposing the first lock lets the same folder be taken again.
 */
using Slidefire.Engine;

namespace Engine.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly TempFolder other = new();

    public void Dispose()
    {
        folder.Dispose();
        other.Dispose();
    }

    [Fact]
    public void A_folder_is_held_by_one_taker_at_a_time_and_freed_when_it_lets_go()
    {
        Assert.True(DataFolderLock.TryTake(folder.Path, out var first, out bool held));
        Assert.NotNull(first);
        Assert.False(held);

        Assert.False(DataFolderLock.TryTake(folder.Path, out var second, out held));
        Assert.Null(second);
        Assert.True(held);

        Assert.True(DataFolderLock.TryTake(other.Path, out var elsewhere, out _));
        elsewhere!.Dispose();

        first.Dispose();
        Assert.True(DataFolderLock.TryTake(folder.Path, out var again, out held));
        Assert.False(held);
        again!.Dispose();
    }
}
