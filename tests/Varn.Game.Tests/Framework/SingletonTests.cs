/*
 * Checks the lifetimes of three singleton bases. A plain Singleton lasts as long as the host, a
 * MonoSingleton exists only while a scene object carries it, and an auto instance creates itself
 * on a persistent object. Each test runs in its own HeadlessHost, because Instance is static and
 * has to start fresh.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Framework;

[Collection(WorldCollection.Name)]
public sealed class SingletonTests
{
    private sealed class Counter : Singleton<Counter>
    {
        public int Value { get; set; }
    }

    private sealed class BoardController : MonoSingleton<BoardController>
    {
    }

    private sealed class Sounds : MonoSingletonAutoInstance<Sounds>
    {
    }

    [Fact]
    public void PlainSingletonIsCreatedOnceAndFreshAfterANewWorld()
    {
        using (new HeadlessHost())
        {
            Counter.Instance.Value = 5;
            Assert.Same(Counter.Instance, Counter.Instance);
            Assert.Equal(5, Counter.Instance.Value);
        }

        using (new HeadlessHost())
        {
            // The 5 set under the first host must not carry over, or one test could change the
            // outcome of another.
            Assert.Equal(0, Counter.Instance.Value);
        }
    }

    [Fact]
    public void SceneSingletonExistsOnlyWhileItsObjectLives()
    {
        using var host = new HeadlessHost();
        Assert.Null(BoardController.Instance);

        var obj = new GameObject("GameMgr");
        var controller = obj.AddComponent<BoardController>();
        Assert.Same(controller, BoardController.Instance);

        GameObject.Destroy(obj);
        // No frame runs in between: Instance has to be null as soon as Destroy returns.
        Assert.Null(BoardController.Instance);
    }

    [Fact]
    public void AutoInstanceLivesOnThePersistentFrameworkObject()
    {
        using var host = new HeadlessHost();
        var sounds = Sounds.Instance;

        Assert.Same(sounds, Sounds.Instance);
        Assert.Equal("XFramework", sounds.GameObject.Name);
        Assert.Same(host.Runtime.Scenes.Persistent, sounds.GameObject.Scene);
        // Exactly one such root may exist, even after repeated access to Instance.
        Assert.Single(host.Runtime.Scenes.Persistent.RootObjects, o => o.Name == "XFramework");

        host.Runtime.Scenes.Register(1, "Board", () => []);
        // Loading another scene must leave the persistent scene, and so this instance, in place.
        host.Runtime.Scenes.Load(1);
        Assert.Same(sounds, Sounds.Instance);
    }
}
