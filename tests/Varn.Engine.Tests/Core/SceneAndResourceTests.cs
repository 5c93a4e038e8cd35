/*
 * Covers scene loading, object lookup, resource loading, WAV decoding, the portrait viewport,
 * random numbers and pointer input. Tests that touch the world open a HeadlessHost, then work
 * through static classes such as GameObject, Resources and Input or through the services on
 * host.Runtime. Letterbox and AudioClip.FromWav are called with no host at all.
 */
using System.Numerics;
using Varn.Engine;

namespace Varn.Engine.Tests.Core;

[Collection(WorldCollection.Name)]
public sealed class SceneAndResourceTests
{
    /// <summary>
    /// A lazy scene builder: each pull makes one object and yields the share done, so four steps
    /// give 0.25, 0.5, 0.75 and 1. Nothing is built until the loader asks for the next step.
    /// </summary>
    private static IEnumerable<float> BuildInSteps(int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            _ = new GameObject($"part{i}");
            yield return (i + 1f) / steps;
        }
    }

    [Fact]
    public void AdditiveLoadBuildsOverSeveralFramesWithProgress()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.Register(1, "Board", () => BuildInSteps(4));
        var start = scenes.ActiveScene;
        var outside = new GameObject("start object");

        var load = scenes.LoadAsync(1);
        var progress = new List<float>();
        while (!load.IsDone)
        {
            host.Frame();
            progress.Add(load.Progress);
            // One object per pass, five in all, lands in the active scene although a load is under
            // way; with the first object that makes the six roots expected in start.
            _ = new GameObject("made during the load");
        }

        // Four builder steps take five frames, and only the last frame, the one that completes the
        // load, reports 1.
        Assert.Equal(5, progress.Count);
        Assert.True(progress.SequenceEqual(progress.Order()), "progress never goes back");
        Assert.Equal(1f, progress[^1]);
        Assert.True(progress[^2] < 1f);
        Assert.Equal(4, load.Scene.RootObjects.Count);
        Assert.Same(start, scenes.ActiveScene);
        Assert.Contains(outside, start.RootObjects);
        Assert.Equal(6, start.RootObjects.Count);
    }

    [Fact]
    public void SingleLoadReplacesScenesButKeepsPersistentObjects()
    {
        using var host = new HeadlessHost();
        var scenes = host.Runtime.Scenes;
        scenes.Register(0, "Start", () => BuildInSteps(1));
        scenes.Register(1, "Board", () => BuildInSteps(2));
        scenes.Load(0);
        var kept = new GameObject("kept");
        // Takes kept out of reach of the next single load, while dropped stays in Start and is
        // destroyed with it.
        GameObject.DontDestroyOnLoad(kept);
        var dropped = new GameObject("dropped");

        scenes.Load(1);

        Assert.True(dropped.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Same(kept, GameObject.Find("kept"));
        Assert.Equal("Board", scenes.ActiveScene.Name);
    }

    [Fact]
    public void FindWalksNamesAndPaths()
    {
        using var host = new HeadlessHost();
        var board = new GameObject("Board");
        var slot = new GameObject("SlotMachine", board.Transform);
        _ = new GameObject("Mouth", slot.Transform);

        Assert.Same(slot, GameObject.Find("SlotMachine"));
        Assert.Equal("Mouth", GameObject.Find("Board/SlotMachine/Mouth")?.Name);
        Assert.Null(GameObject.Find("Board/Missing"));
        // Mouth itself was not switched off, but an inactive parent hides it from Find.
        slot.SetActive(false);
        Assert.Null(GameObject.Find("Mouth"));
    }

    [Fact]
    public void MissingResourcesLogAndYieldNothing()
    {
        using var host = new HeadlessHost();
        var lines = new List<string>();
        using var _ = Log.Listen((_, line) => lines.Add(line));

        Assert.Null(Resources.Load<TextAsset>("Setting/NoSuchTable"));
        Assert.Null(Resources.Load<AudioClip>("Sound/none"));
        Assert.Null(Resources.Load<Prefab>("Prefab/Nothing"));
        Assert.Null(Resources.Load<TextAsset>("../../etc/passwd"));
        // Repeats the path of the Prefab load above, so five calls name four paths and four log
        // lines are expected.
        Assert.Null(Resources.Instantiate("Prefab/Nothing"));

        // One line per missing path: a game asking every frame must not flood the log.
        Assert.Equal(4, lines.Count(l => l.StartsWith("Resource not found", StringComparison.Ordinal)));
    }

    [Fact]
    public void TemplatesBuildFreshObjectsAndFilesLoadByPathWithoutExtension()
    {
        var root = Directory.CreateTempSubdirectory("varn-assets");
        try
        {
            Directory.CreateDirectory(Path.Combine(root.FullName, "Setting"));
            // The leading byte order mark must be gone from the loaded text, and the path used to
            // load it leaves out .bytes.
            File.WriteAllText(Path.Combine(root.FullName, "Setting", "Ball.bytes"), "\uFEFFid\tvalue\n1\t2\n");
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its assets folder.
            using var host = new HeadlessHost(new RuntimeOptions { AssetsRoot = root.FullName, RethrowBehaviourExceptions = true });
            host.Runtime.Resources.RegisterTemplate("Prefab/GoldBall", parent => new GameObject("GoldBall", parent) { Tag = "Ball" });

            var a = Resources.Instantiate("Prefab/GoldBall");
            var b = Resources.Instantiate("Prefab/GoldBall");
            var text = Resources.Load<TextAsset>("Setting/Ball");

            Assert.NotNull(a);
            Assert.NotSame(a, b);
            Assert.Equal("Ball", a.Tag);
            Assert.Equal("id\tvalue\n1\t2\n", text?.Text);
            // A repeated load returns the same instance, whereas each Instantiate call above made
            // a new object.
            Assert.Same(text, Resources.Load<TextAsset>("Setting/Ball"));
        }
        finally
        {
            root.Delete(true);
        }
    }

    [Fact]
    public void WavFilesDecodeAndBadOnesAreRefused()
    {
        // 4410 samples of two bytes at 44100 samples per second make 0.1 s of silence, the length
        // checked below.
        var pcm = new byte[4410 * 2];
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8);
            // The RIFF size counts what follows it: 4 bytes for WAVE, 24 for the format chunk, 8
            // for the data header, then the samples, so 36 + 8820 = 8856.
            w.Write(36 + pcm.Length);
            w.Write("WAVEfmt "u8);
            w.Write(16);
            w.Write((short)1);
            w.Write((short)1);
            w.Write(44100);
            w.Write(44100 * 2);
            w.Write((short)2);
            w.Write((short)16);
            w.Write("data"u8);
            w.Write(pcm.Length);
            w.Write(pcm);
        }

        var clip = AudioClip.FromWav("beep", ms.ToArray());
        Assert.Equal(0.1f, clip.Length, 3);
        Assert.Throws<InvalidDataException>(() => AudioClip.FromWav("junk", "not a wave file"u8));
    }

    /// <summary>
    /// The viewport is the largest centred 9:16 area. At 1920 x 1080 its width is 1080 * 9 / 16 =
    /// 607.5, which leaves (1920 - 607.5) / 2 = 656.25 on each side.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(1920, 1080, 656.25f, 0, 607.5f, 1080)]
    [InlineData(1080, 1080, 236.25f, 0, 607.5f, 1080)]
    [InlineData(1080, 2400, 0, 240, 1080, 1920)]
    public void ViewportIsThePortraitLetterbox(int w, int h, float x, float y, float vw, float vh)
    {
        var viewport = ScreenInfo.Letterbox(w, h);
        Assert.Equal(new RectF(x, y, vw, vh), viewport);
    }

    [Fact]
    public void RandomRangeFollowsTheGameRules()
    {
        using var host = new HeadlessHost(new RuntimeOptions { Seed = 7 });
        Assert.Equal(5, GameRandom.Range(5, 5));
        // The upper bound is exclusive, and an empty or reversed range gives the lower bound
        // instead of failing.
        Assert.Equal(5, GameRandom.Range(5, 2));
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var v = GameRandom.Range(0, 4);
            Assert.InRange(v, 0, 3);
            seen.Add(v);
            Assert.InRange(GameRandom.Value, 0f, 1f);
        }

        Assert.Equal(4, seen.Count);

        var a = new RandomSource(99);
        var b = new RandomSource(99);
        Assert.Equal(Enumerable.Range(0, 20).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 20).Select(_ => b.Range(0, 1000)));
    }

    [Fact]
    public void QuickClickBetweenFramesIsSeenAsPressAndRelease()
    {
        using var host = new HeadlessHost();
        // The button is already up when this state arrives, so only the two flags tell that a
        // click happened.
        host.Runtime.Pointer.Feed(false, new Vector2(10, 20), pressedSinceLastFrame: true, releasedSinceLastFrame: true);
        Assert.True(Input.PointerDown);
        Assert.True(Input.PointerUp);
        Assert.False(Input.PointerHeld);

        host.Press(new Vector2(3, 4));
        host.Frame();
        Assert.True(Input.PointerDown && Input.PointerHeld);
        host.Frame();
        // PointerDown lasts a single frame, while PointerHeld stays true until the release.
        Assert.False(Input.PointerDown);
        Assert.True(Input.PointerHeld);
        host.Release();
        host.Frame();
        Assert.True(Input.PointerUp);
        Assert.False(Input.PointerHeld);
    }
}
