namespace Varn.Engine;

/// <summary>
/// The store's writer thread. With it started, a flush on the main thread only marks the pending
/// changes for saving and wakes the writer, which takes them all (a snapshot, under a lock) and
/// commits them in one durable transaction (write-ahead log, synchronous=FULL), off the main
/// thread: the fsync no longer stalls a frame. Flushes that come while a commit runs are gathered
/// into the next one. The values themselves never leave the main thread: reads are served from
/// memory as before.
/// <para>
/// A commit that fails hands its changes back (where the game has not changed them since) and
/// the next flush runs on the main thread, with the store's usual healing (reopening the file,
/// keeping what cannot be read) and its one error line per kind of fault; once that flush works,
/// the writer takes over again. <see cref="StopBackgroundWriter"/> (and so quitting and
/// <see cref="Dispose"/>) waits for the writer to finish, so a save the game reports as done on
/// the way out is on the disk.
/// </para>
/// </summary>
public sealed partial class SqliteKeyValueStore
{
    private readonly object m_PendingLock = new();
    private readonly object m_WriteLock = new();
    private readonly Dictionary<string, StoredValue?> m_Writing = new(StringComparer.Ordinal);
    private readonly ManualResetEventSlim m_Idle = new(true);
    private readonly SemaphoreSlim m_Wake = new(0);
    private bool m_WritingDeleteAll;
    private bool m_DeletedAllWhileWriting;
    private bool m_FlushRequested;
    private bool m_StopRequested;
    private string? m_WriterFailure;
    private Thread? m_Writer;
    private long m_SavesRequested;
    private long m_SavesDurable;

    public long SavesRequested => Interlocked.Read(ref m_SavesRequested);

    public long SavesDurable => Interlocked.Read(ref m_SavesDurable);

    /// <summary>Whether flushes are committed by the writer thread.</summary>
    public bool WritesInBackground => m_Writer is not null;

    /// <summary>Commits made by the writer thread (for tests and figures).</summary>
    public long BackgroundCommits { get; private set; }

    /// <summary>Hands commits to a writer thread from now on (the desktop game does; tests and tools write in place).</summary>
    public void StartBackgroundWriter()
    {
        ThrowIfDisposed();
        if (m_Writer is not null)
        {
            return;
        }

        m_StopRequested = false;
        m_Writer = new Thread(WriterLoop) { IsBackground = true, Name = "Save writer" };
        m_Writer.Start();
    }

    /// <summary>Waits until the writer has committed (or given back) everything it was handed.</summary>
    public void WaitForWrites() => m_Idle.Wait();

    /// <summary>A flush made on this thread: counted, and durable at once when it worked.</summary>
    private void CountSave(bool committed)
    {
        lock (m_PendingLock)
        {
            m_SavesRequested++;
            if (committed)
            {
                Interlocked.Exchange(ref m_SavesDurable, m_SavesRequested);
            }
        }
    }

    /// <summary>Waits for the writer to finish and stops it; later flushes commit on the calling thread.</summary>
    public void StopBackgroundWriter()
    {
        var writer = m_Writer;
        if (writer is null)
        {
            return;
        }

        WaitForWrites();
        lock (m_PendingLock)
        {
            m_StopRequested = true;
        }

        m_Wake.Release();
        writer.Join();
        m_Writer = null;
        ReportWriterFailure();
    }

    /// <summary>Marks the pending changes for the writer; false when this flush must run here (no writer, or a fault to heal).</summary>
    private bool HandToWriter()
    {
        if (m_Writer is null || m_Connection is null || Problem is not null)
        {
            return false;
        }

        lock (m_PendingLock)
        {
            if (m_WriterFailure is not null)
            {
                return false;
            }

            m_FlushRequested = true;
            m_SavesRequested++;
            m_Idle.Reset();
        }

        m_Wake.Release();
        return true;
    }

    /// <summary>Tells, on the main thread, why the writer's last commit failed; its changes are pending again.</summary>
    private void ReportWriterFailure()
    {
        string? failure;
        lock (m_PendingLock)
        {
            failure = m_WriterFailure;
            m_WriterFailure = null;
        }

        if (failure is not null)
        {
            ReportProblem(failure, $"Could not save the changed values to {FilePath} ({failure}); they stay pending for the next flush.");
        }
    }

    private void WriterLoop()
    {
        while (true)
        {
            m_Wake.Wait();
            bool deleteAll;
            long saves;
            lock (m_PendingLock)
            {
                if (!m_FlushRequested)
                {
                    if (m_StopRequested)
                    {
                        return;
                    }

                    continue;
                }

                m_FlushRequested = false;
                saves = m_SavesRequested;
                foreach (var (key, change) in m_Pending)
                {
                    m_Writing[key] = change;
                }

                m_Pending.Clear();
                deleteAll = m_WritingDeleteAll = m_DeleteAllPending;
                m_DeleteAllPending = false;
                m_DeletedAllWhileWriting = false;
            }

            string? failure = null;
            lock (m_WriteLock)
            {
                try
                {
                    if (m_Writing.Count > 0 || deleteAll)
                    {
                        Commit(m_Writing, deleteAll);
                        BackgroundCommits++;
                    }

                    Interlocked.Exchange(ref m_SavesDurable, saves);
                }
                catch (Exception e)
                {
                    // Whatever went wrong, the changes are kept and the main thread tells it and heals.
                    failure = e.Message;
                }
            }

            lock (m_PendingLock)
            {
                if (failure is not null)
                {
                    GiveBack(deleteAll);
                    m_WriterFailure = failure;
                }

                m_Writing.Clear();
                m_WritingDeleteAll = false;
                if (!m_FlushRequested)
                {
                    m_Idle.Set();
                }
            }
        }
    }

    /// <summary>A failed commit's changes go back to pending, under any the game made since (which are newer).</summary>
    private void GiveBack(bool deleteAll)
    {
        if (m_DeletedAllWhileWriting)
        {
            // The game deleted everything after this snapshot: the snapshot's changes are gone with it.
            return;
        }

        foreach (var (key, change) in m_Writing)
        {
            m_Pending.TryAdd(key, change);
        }

        m_DeleteAllPending |= deleteAll;
    }
}
