using Varn.Engine;

namespace Varn.Desktop;

/// <summary>
/// A showcase (and the window tests' player): once the game has started the board, it walks
/// through the first-play guide as a player would, then drops a ball twice a second by itself
/// and now and then a run of bonus balls, topping the balls up when they run out.
/// </summary>
public static class BoardAutoplay
{
    public static void Install()
    {
        var player = new GameObject("BoardAutoplay");
        GameObject.DontDestroyOnLoad(player);
        player.AddComponent<Player>();
    }

    private sealed class Player : Component
    {
        private float m_NextDrop;
        private float m_NextBonus = 3f;
        private int m_BonusRuns;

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
    }
}
