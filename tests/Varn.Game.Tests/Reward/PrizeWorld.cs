using AppSettings;
using Reward;
using Varn.Engine;
using Varn.Game.Tests.Sdk;
using Varn.Reward.data;

namespace Varn.Game.Tests.Reward;

/// <summary>
/// A headless world with the prize module started: the stand-in host SDK (network time follows
/// the game clock, the module's A/B content as given), the shipped tables unless a test replaces
/// one, local days in UTC, and the module's managers created by its real start.
/// </summary>
internal sealed class PrizeWorld : IDisposable
{
    /// <summary>The content that switches the module on with the start condition 3 (40 dollars).</summary>
    public const string SwitchedOn = "{\"lucky_gift_switch\":1,\"lucky_gift_open\":3}";

    public PrizeWorld(string? realReward = SwitchedOn, IKeyValueStore? store = null, long now = GameWorld.DefaultNow, bool audit = false, bool init = true, int seed = 1234)
    {
        Host = new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, UpdateUser = !audit, GrantRewards = true };
        if (realReward is not null)
        {
            Host.AbContent["real_reward"] = realReward;
        }

        World = new GameWorld(store: store, now: now, sdk: Host, seed: seed);
        DateTool.TimeZone = TimeZoneInfo.Utc;
        if (init)
        {
            Mgr.Init();
        }
    }

    public GameWorld World { get; }

    public FakeHostSdk Host { get; }

    public RealMgr Mgr => RealMgr.Instance;

    public RewardSaveData Save => Mgr.SaveData;

    public RewardDataMgr Data => Mgr.DataMgr;

    public long NowSeconds => World.Clock.UtcNowMilliseconds / 1000;

    /// <summary>Switches the module on and starts the round at once (start condition 1 needs no dollars).</summary>
    public PrizeWorld Started()
    {
        Host.AbContent["real_reward"] = "{\"lucky_gift_switch\":1,\"lucky_gift_open\":1}";
        // The first tick reads the switch, the second starts the round.
        Mgr.OnSecondTick();
        Mgr.OnSecondTick();
        Assert.True(Save.isInActivity);
        return this;
    }

    /// <summary>Every award pays exactly <paramref name="amountIndex"/> of 1, 0.5, 0.2, 0.1, 0.01.</summary>
    public static void FixChipAmount(int amountIndex)
    {
        var weights = new int[5];
        weights[amountIndex] = 1;
        RewardRatioSettings._instance.ReloadAllWithString(Config.TableFixtures.RewardRatioHeader + "0\t" + string.Join("\t", weights) + "\n");
    }

    /// <summary>The catalogue with the given tier-0 weights (ids 1..11, all weights of a row alike, every prize needing 10 chips).</summary>
    public static void Catalogue(params int[] weights)
    {
        var text = "id\tcnName\tname\tneedChip\tweight0\tweight1\tweight2\tweight3\ticon\tchipIcon\ticonCount\n"
            + "int\tstring\tstring\tint\tint\tint\tint\tint\tstring\tstring\tint\n";
        for (var i = 0; i < weights.Length; i++)
        {
            var w = weights[i];
            text += $"{i + 1}\tp{i + 1}\tPrize {i + 1}\t10\t{w}\t{w}\t{w}\t{w}\timg_phone\tchip_phone\t1\n";
        }

        RewardSettings._instance.ReloadAllWithString(text);
    }

    /// <summary>The open window of that class, or null.</summary>
    public static T? Open<T>() where T : FWindow => FUIMgr.Instance.Get<T>() is { IsDisposed: false, IsShowing: true } w ? w : null;

    /// <summary>Runs frames until the condition holds (fails the test otherwise).</summary>
    public void RunUntil(Func<bool> condition, string what, int maxFrames = 2_000) =>
        Assert.True(World.Host.RunUntil(condition, maxFrames), "Never happened: " + what);

    /// <summary>Past the first second of the launch, in which the ad buttons' double-tap guard refuses every tap.</summary>
    public void PastTheTapGuard() => World.Host.RunSeconds(1.1f);

    public static Engine.UI.GButton Button(Engine.UI.GComponent? parent, string path) =>
        FGUIExt.GetComponet<Engine.UI.GButton>(parent, path) ?? throw new InvalidOperationException("No button " + path);

    public void Dispose() => World.Dispose();
}
