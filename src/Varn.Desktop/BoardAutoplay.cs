using Varn.Engine;

namespace Varn.Desktop;

/// <summary>
/// A showcase (and the window tests' player): once the game has started the board, it walks
/// through the first-play guide as a player would, then drops a ball twice a second by itself
/// and now and then a run of bonus balls, topping the balls up when they run out. Given a number
/// of balls to hold, it instead keeps that many gold balls in play (each one that ends is
/// launched again, as the board benchmark does) and closes the windows that open, so that the
/// frame figures are those of a busy board in its steady state.
/// </summary>
public static class BoardAutoplay
{
    public static void Install(int holdBalls = 0)
    {
        var player = new GameObject("BoardAutoplay");
        GameObject.DontDestroyOnLoad(player);
        player.AddComponent<Player>().HoldBalls = holdBalls;
    }

    private sealed class Player : Component
    {
        private readonly HashSet<Ball> m_Held = [];
        private float m_NextDrop;
        private float m_NextBonus = 3f;
        private int m_BonusRuns;
        private BallMgr? m_Watched;
        private int m_Launches;

        public int HoldBalls { get; set; }

        protected override void Update()
        {
            var balls = GameMgr.BallMgr;
            if (balls is null || GameMgr.Instance is not { HasInit: true })
            {
                return;
            }

            // A fresh save opens the guide over the paused board: one page a frame, to its end.
            if (FUIMgr.Instance.Get<GuideWindow>() is { IsShowing: true } guide)
            {
                guide.ClickNext();
                return;
            }

            if (HoldBalls > 0)
            {
                Hold(balls);
                return;
            }

            m_NextDrop -= Time.DeltaTime;
            m_NextBonus -= Time.DeltaTime;
            if (m_NextDrop <= 0)
            {
                m_NextDrop = 0.5f;
                if (GameData.Instance.RemainBallCount <= 0)
                {
                    GameData.Instance.RemainBallCount = 50;
                }

                balls.DropBall();
            }

            if (m_NextBonus <= 0)
            {
                m_NextBonus = 6f;
                // Gold and dollar runs by turns (a new player's own drops are all dollar balls).
                balls.RandomDropBall(10, m_BonusRuns++ % 2 == 0 ? BallType.Gold : BallType.Dollar);
            }
        }

        private void Hold(BallMgr balls)
        {
            if (!ReferenceEquals(m_Watched, balls))
            {
                if (m_Watched is not null)
                {
                    m_Watched.BallReturned -= OnReturned;
                }

                m_Held.Clear();
                m_Watched = balls;
                balls.BallReturned += OnReturned;
            }

            // Result windows pause the board: close the one on top, as a player taps it away.
            foreach (var window in FUIMgr.Instance.m_OpenedWindowDic.Values)
            {
                if (window.windowType == FWindowType.PopUp)
                {
                    FUIMgr.Instance.CloseWindow(window);
                    return;
                }
            }

            // A few a frame until the count is reached, so that they do not start inside each other.
            for (var i = 0; i < 4 && m_Held.Count < HoldBalls; i++)
            {
                if (balls.Dequeue(BallType.Gold) is not { } ball)
                {
                    return;
                }

                Launch(ball);
            }
        }

        private void OnReturned(Ball ended)
        {
            if (m_Held.Remove(ended) && m_Watched?.Dequeue(ended.ballType) is { } ball)
            {
                Launch(ball);
            }
        }

        private void Launch(Ball ball)
        {
            m_Held.Add(ball);
            // Two balls ending in one step must not start on the same spot.
            BallMgr.Launch(ball, BoardLayout.BallBorn + new System.Numerics.Vector3(m_Launches++ % 16 * 0.02f, 0, 0));
        }
    }
}
