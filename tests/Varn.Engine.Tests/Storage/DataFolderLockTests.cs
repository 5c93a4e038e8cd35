/*
 * Checks that a data folder has one lock holder at a time, that disposing the holder frees the
 * folder for the next caller, and that a path where no lock can be made still counts as acquired.
 * Each test works in its own temporary StoreTestFolder.
 */
using Varn.Engine;

namespace Varn.Engine.Tests.Storage;

public sealed class DataFolderLockTests
{
    [Fact]
    public void OneHolderAtATimeAndTheLockGoesWithItsHolder()
    {
        using var folder = new StoreTestFolder();

        Assert.True(DataFolderLock.TryAcquire(folder.Path, out var first));
        Assert.NotNull(first);
        Assert.False(DataFolderLock.TryAcquire(folder.Path, out var second));
        Assert.Null(second);

        // Another folder is another game's.
        var other = Path.Combine(folder.Path, "other");
        Assert.True(DataFolderLock.TryAcquire(other, out var elsewhere));
        elsewhere!.Dispose();

        first!.Dispose();
        Assert.True(DataFolderLock.TryAcquire(folder.Path, out var after));
        after!.Dispose();
    }

    [Fact]
    public void AFolderWhereNoLockCanBeMadeDoesNotStopTheGame()
    {
        using var folder = new StoreTestFolder();
        var blocked = Path.Combine(folder.Path, "blocked");
        // A file already sits at this path, so no folder, and no lock inside it, can be created
        // there.
        File.WriteAllText(blocked, "a file, not a folder");

        // The store then reports that it cannot save; the lock does not add a second failure.
        Assert.True(DataFolderLock.TryAcquire(blocked, out var held));
        // True with a null lock is a valid result, so callers must not take success to mean there
        // is something to dispose.
        Assert.Null(held);
    }
}
