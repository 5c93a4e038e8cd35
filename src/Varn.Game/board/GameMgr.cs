using System.Numerics;

namespace Varn;

/// <summary>
/// The board controller: turns taps and holds on the board into drops, pauses the board while
/// a pop-up window is open, and publishes the three board managers.
/// </summary>
public sealed class GameMgr : MonoSingleton<GameMgr>
{
    /// <summary>The instructions window's page about the slot machine.</summary>
    public const int GAME_SLOT = 2;

    public BallMgr? ballMgr;
    public Component? slotMachineMgr;
    public JackpotMgr? jackpotMgr;
    /// <summary>
    /// Time held since the press began; it tells a tap from a hold on release, while pressSecond
    /// counts only since the last drop.
    /// </summary>
    public float totalPressSecond;
    public float pressSecond;
    /// <summary>
    /// Seconds, used twice: the pause between drops during a hold, and the length from which a
    /// press no longer counts as a tap.
    /// </summary>
    public float interval = 0.5f;
    public GameData gameData = null!;

    private CallBackFunc? m_OnOpenWindow;
    private CallBackFunc? m_OnCloseWindow;

    /// <summary>The current press started on the board's open area (not on the UI, not on the slot machine).</summary>
    private bool m_PressOnBoard;

    public static BallMgr? BallMgr => Instance?.ballMgr;

    public static JackpotMgr? JackpotMgr => Instance?.jackpotMgr;

    /// <summary>The slot machine's manager, once the slot machine is built.</summary>
    public static Component? SlotMachineMgr => Instance?.slotMachineMgr;

    /// <summary>Set by <see cref="Init"/>: the board takes input only once its managers run.</summary>
    public bool HasInit { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        gameData = GameData.Instance;
        BoardHooks.RealMgrInit();
    }

    public void Init()
    {
        ballMgr?.Init();
        jackpotMgr?.Init();
        BoardHooks.SlotMachineInit();
        // The delegates are kept in fields so that OnDestroy can remove the same ones that were
        // added.
        m_OnOpenWindow ??= OnOpenWindow;
        m_OnCloseWindow ??= OnCloseWindow;
        EventManager.AddListener(EventKey.OpenWindow, m_OnOpenWindow);
        EventManager.AddListener(EventKey.CloseWindow, m_OnCloseWindow);
        HasInit = true;
    }

    protected override void OnDestroy()
    {
        EventManager.RemoveListener(EventKey.OpenWindow, m_OnOpenWindow);
        EventManager.RemoveListener(EventKey.CloseWindow, m_OnCloseWindow);
        base.OnDestroy();
    }

    public void OnOpenWindow(object? obj)
    {
        if (obj is string name && BoardHooks.IsPopUpWindow(name))
        {
            Time.TimeScale = 0;
            SoundMgr.PauseLoopAudioSource();
        }
    }

    public void OnCloseWindow(object? obj)
    {
        // With two pop-ups open, closing one leaves the board paused; time resumes only when none
        // remains.
        if (BoardHooks.HasPopUpWindow())
        {
            return;
        }

        Time.TimeScale = 1;
        SoundMgr.PlayLoopAudioSource();
        BoardHooks.CheckShareReward();
    }

    protected override void Update()
    {
        if (!HasInit)
        {
            m_PressOnBoard = false;
            return;
        }

        if (Input.PointerDown)
        {
            // A press belongs to where it starts: one that starts on a window or a button (the tap
            // that closes a pop-up, say) never drops a ball, wherever it ends.
            m_PressOnBoard = !Input.IsPointerOverUi;
            if (!m_PressOnBoard)
            {
                return;
            }

            if (IsClickSlotMachine())
            {
                m_PressOnBoard = false;
                BoardHooks.ReportEvent("s_tips", "1");
                BoardHooks.OpenSlotInstructions();
                return;
            }

            OnTouchDown();
            if (Input.PointerUp)
            {
                // Pressed and released between two frames: a tap all the same.
                m_PressOnBoard = false;
                OnTouchUp();
            }

            return;
        }

        if (!m_PressOnBoard)
        {
            return;
        }

        if (Input.PointerUp)
        {
            m_PressOnBoard = false;
            if (!Input.IsPointerOverUi && !IsClickSlotMachine())
            {
                OnTouchUp();
            }
            else
            {
                totalPressSecond = 0;
                pressSecond = 0;
            }
        }
        else if (Input.PointerHeld && !Input.IsPointerOverUi && !IsClickSlotMachine())
        {
            OnTouchPress();
        }
    }

    public void OnTouchDown()
    {
        totalPressSecond = 0;
        pressSecond = 0;
    }

    public void OnTouchPress()
    {
        var dt = Time.DeltaTime;
        totalPressSecond += dt;
        pressSecond += dt;
        if (pressSecond >= interval)
        {
            // The remainder is discarded, so a frame drops at most one ball. With steps of 0.2 s
            // and an interval of 0.5, the drop comes on the third frame, at 0.6.
            pressSecond = 0;
            ballMgr?.DropBall();
        }
    }

    public void OnTouchUp()
    {
        // A press of a full interval or longer has already dropped its balls while held, so its
        // release adds none.
        if (totalPressSecond < interval)
        {
            // Fever allows a drop even with no balls left. Otherwise the choice of window depends
            // on whether any ball grants remain: 0 balls and 3 grants opens the get-ball window, 0
            // and 0 the not-yet one.
            if (gameData.RemainBallCount > 0 || gameData.FeverRemianTime > 0)
            {
                ballMgr?.DropBall();
            }
            else if (gameData.RemainGetBallTime <= 0)
            {
                BoardHooks.OpenNotYetTimeWindow();
            }
            else
            {
                BoardHooks.OpenGetBallWindow();
            }
        }

        totalPressSecond = 0;
        pressSecond = 0;
    }

    public bool IsClickSlotMachine()
    {
        var pointer = Input.PointerPosition;
        // A pointer outside the window is rejected before a ray is built; the valid range excludes
        // the width and height themselves.
        if (pointer.X < 0 || pointer.Y < 0 || pointer.X >= Screen.Width || pointer.Y >= Screen.Height)
        {
            return false;
        }

        var camera = Camera.Main;
        if (camera is null)
        {
            return false;
        }

        return Physics.Raycast(camera.ScreenPointToRay(pointer), out var hit) && hit.Tag == Varn.Tag.SlotMachine;
    }

    /// <summary>A point on the board's plane under a window pixel (for effects that start where the player points).</summary>
    public static Vector3 BoardPointUnder(Vector2 screenPoint)
    {
        var camera = Camera.Main;
        if (camera is null)
        {
            return Vector3.Zero;
        }

        var ray = camera.ScreenPointToRay(screenPoint);
        // Solves for z = 0 along the ray: origin z -10 and direction z 0.5 give distance 20. A ray
        // almost parallel to the plane returns its origin, which avoids dividing by nearly zero.
        return MathF.Abs(ray.Direction.Z) < 1e-6f ? ray.Origin : ray.GetPoint(-ray.Origin.Z / ray.Direction.Z);
    }
}
