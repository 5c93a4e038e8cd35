using Varn.Engine;

namespace Varn;

/// <summary>
/// When the player's progress reaches the disk during play: every <see cref="IntervalSeconds"/>
/// of play while something changed, when the window loses focus, when the game goes to the
/// background and when it quits. So a crash, a kill or a power cut costs at most the last few
/// seconds. Each save point copies the holes into the record (as the pause save does), stores
/// only the records whose stored form changed and flushes once. While the store cannot write,
/// the player is told so in a toast, and each save point tries again.
/// <para>
/// A save point costs about one disk flush (see bench/README.md, "Save points"): with the
/// write-ahead log that is a few hundred microseconds to a few milliseconds, well inside a
/// frame, so it runs on the main thread and the saved state is always the state of one frame.
/// </para>
/// </summary>
public sealed class SavePoints : Component
{
    public const string ObjectName = "SavePoints";

    /// <summary>The debug line after a save point reached the disk, followed by the balls dropped since install.</summary>
    public const string SavedLine = "Save point: saved; balls dropped ";

    /// <summary>Seconds of play (unscaled, so pop-ups count) between two save points.</summary>
    public const float IntervalSeconds = 5f;

    /// <summary>While saving fails, the toast comes back this often.</summary>
    public const float ProblemReminderSeconds = 30f;

    private float m_SinceSave;
    private float m_SinceProblemShown;
    private string? m_ShownProblem;

    // The save point waiting to reach the disk: the store's save number and the balls dropped then.
    private (long Save, int Drops)? m_Report;

    /// <summary>Save points taken so far (the debug window and tests read it).</summary>
    public int Count { get; private set; }

    /// <summary>Puts the save points into the running world, once; they last across scene loads.</summary>
    public static SavePoints Install()
    {
        if (Runtime.Require().FindFirst<SavePoints>() is { } running)
        {
            return running;
        }

        var host = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(host);
        return host.AddComponent<SavePoints>();
    }

    /// <summary>
    /// Takes a save point now (a quit path of the host calls this too). With
    /// <paramref name="waitForDisk"/> it returns once the store's writer has the save on the disk.
    /// </summary>
    public void SaveNow(bool waitForDisk = false)
    {
        m_SinceSave = 0;
        Count++;
        try
        {
            GameMgr.JackpotMgr?.CopyJackpotData();
            if (SaveGameManager.Instance.SaveChanged() && SaveGameManager.SaveProblem is null)
            {
                var store = Runtime.Require().Store;
                if (waitForDisk)
                {
                    store.WaitForWrites();
                }

                m_Report = (store.SavesRequested, GameData.Instance.HistoryDropBallCount);
                ReportWhenOnDisk(store);
            }
            else if (waitForDisk && m_Report is not null)
            {
                // Nothing new since the last save point (a pause saved it), but its report still waits for
                // the disk: on the way out there is no later frame to give it.
                var store = Runtime.Require().Store;
                store.WaitForWrites();
                ReportWhenOnDisk(store);
            }
        }
        catch (Exception e)
        {
            // A save point never stops the game; the next one tries again.
            Log.Error($"Save point failed: {e.GetType().Name}: {e.Message}");
        }

        TellThePlayer();
    }

    /// <summary>The few words the toast gives for a store's problem.</summary>
    public static string ProblemText(string problem)
    {
        var reason =
            Contains(problem, "read only") || Contains(problem, "readonly") || Contains(problem, "denied") || Contains(problem, "Read-only")
                ? "folder is read only"
            : Contains(problem, "is full") || Contains(problem, "No space")
                ? "disk is full"
            : Contains(problem, "not a directory") || Contains(problem, "unable to open") || Contains(problem, "Could not find") || Contains(problem, "already exists")
                ? "folder cannot be opened"
            : "disk refused it";
        // The toast shrinks a long line to fit: a short one stays readable.
        return "Cannot save progress: " + reason;

        static bool Contains(string text, string part) => text.Contains(part, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Says what the store holds once the save is on the disk (the store may commit on a writer
    /// thread a moment later): a save reported done is one a power cut keeps. The kill test reads it.
    /// </summary>
    private void ReportWhenOnDisk(IKeyValueStore store)
    {
        if (m_Report is not { } report || store.SavesDurable < report.Save)
        {
            return;
        }

        m_Report = null;
        GameStart.Log(SavedLine + report.Drops.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    protected override void Update()
    {
        if (m_Report is not null)
        {
            ReportWhenOnDisk(Runtime.Require().Store);
        }

        var step = Time.UnscaledDeltaTime;
        m_SinceSave += step;
        m_SinceProblemShown += step;
        if (m_SinceSave >= IntervalSeconds)
        {
            SaveNow();
        }
    }

    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            SaveNow();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            SaveNow();
        }
    }

    protected override void OnApplicationQuit() => SaveNow(waitForDisk: true);

    private void TellThePlayer()
    {
        var problem = SaveGameManager.SaveProblem;
        if (problem is null)
        {
            if (m_ShownProblem is not null)
            {
                m_ShownProblem = null;
                CmmTips.Show("Progress saved again.");
            }

            return;
        }

        if (problem != m_ShownProblem || m_SinceProblemShown >= ProblemReminderSeconds)
        {
            m_ShownProblem = problem;
            m_SinceProblemShown = 0;
            CmmTips.Show(ProblemText(problem));
        }
    }
}
