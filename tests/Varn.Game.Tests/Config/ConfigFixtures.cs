using Varn.Engine;
using Varn.Game.Tests.Sdk;

namespace Varn.Game.Tests.Config;

/// <summary>A world for the configuration tests: a stand-in host with the remote content the test gives.</summary>
internal static class ConfigWorld
{
    /// <summary>
    /// A fresh world whose host reports an update install or a new one and serves
    /// "ab_ad_interval" <paramref name="adInterval"/> (and more content through the returned host).
    /// </summary>
    public static GameWorld Start(out FakeHostSdk host, bool updateUser = false, string? adInterval = null, IKeyValueStore? store = null, int seed = 1234, bool log = true)
    {
        host = new FakeHostSdk { UpdateUser = updateUser, LogSwitch = log };
        if (adInterval is not null)
        {
            host.AbContent["ab_ad_interval"] = adInterval;
        }

        return new GameWorld(store, seed: seed, sdk: host);
    }

    /// <summary>A save of that version with audit mode off (the player came by an update).</summary>
    public static GameWorld StartVersion(int version, out FakeHostSdk host, string? adInterval = null, int seed = 1234)
    {
        var world = Start(out host, updateUser: true, adInterval, seed: seed);
        GameData.Instance.Version = version;
        return world;
    }
}
