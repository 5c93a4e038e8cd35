using System.Numerics;
using Varn.Engine;

namespace Varn.Desktop;

/// <summary>
/// Until the game's own start-up exists, the window starts the board directly: scene 0 loads the
/// board scene in the background, then starts its managers and the music. With autoplay the
/// board drops a ball twice a second by itself and now and then a run of bonus balls.
/// </summary>
public static class BoardStart
{
    public const int StartScene = 0;

    public static void Register(Runtime runtime, bool autoplay)
    {
        BoardScene.Register(runtime);
        runtime.Scenes.Register(StartScene, "Start", () => BuildStart(autoplay));
    }

    private static IEnumerable<float> BuildStart(bool autoplay)
    {
        var starter = new GameObject("BoardStart");
        GameObject.DontDestroyOnLoad(starter);
        starter.AddComponent<BoardStarter>().Autoplay = autoplay;
        yield break;
    }

    private sealed class BoardStarter : Component
    {
        private SceneLoad? m_Load;
        private float m_NextDrop;
        private float m_NextBonus = 3f;

        public bool Autoplay { get; set; }

        protected override void Start() => m_Load = GameObject.Runtime.Scenes.LoadAsync(BoardScene.BuildIndex, LoadSceneMode.Additive);

        protected override void Update()
        {
            if (m_Load is { IsDone: true })
            {
                m_Load = null;
                GameMgr.Instance?.Init();
                SoundMgr.PlayBGM();
                if (!Autoplay)
                {
                    Enabled = false;
                }

                return;
            }

            var balls = GameMgr.BallMgr;
            if (!Autoplay || balls is null || m_Load is not null)
            {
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
                balls.RandomDropBall(10, GameData.Instance.HistoryDropBallCount % 2 == 0 ? BallType.Gold : BallType.Dollar);
            }
        }
    }
}
