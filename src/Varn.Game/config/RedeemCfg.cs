using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using AppSettings;

namespace Varn;

/// <summary>
/// One redeem offer from the redeem table of this save's version (Redeem1 for 100, Redeem2 for
/// 150, Redeem3 otherwise). Its text is resolved once, when it is built.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class RedeemCfg
{
    public readonly int id;

    /// <summary>A <see cref="RedeemType"/>.</summary>
    public readonly int type;

    /// <summary>The row's <c>reward</c>: what the offer pays out.</summary>
    public readonly int money;

    /// <summary>The amount the offer asks for.</summary>
    public readonly int target;

    /// <summary>The offer's text in the player's language.</summary>
    public readonly string des;

    public readonly string bgUrl;

    public readonly string iconUrl;

    /// <summary>
    /// The first offer of that type in file order. A type the table lacks gives an offer that can
    /// never be reached (target int.MaxValue) and a log line, rather than a free one.
    /// </summary>
    public RedeemCfg(RedeemType type)
        : this(FindFirst(type) ?? Missing("type " + type, 0, (int)type))
    {
    }

    /// <summary>The offer with that id; an unknown id is handled as for a missing type.</summary>
    public RedeemCfg(int id)
        : this(Find(id) ?? Missing("id " + id.ToString(CultureInfo.InvariantCulture), id, 0))
    {
    }

    private RedeemCfg(Offer offer)
    {
        (id, type, money, target, bgUrl, iconUrl) = (offer.Id, offer.Type, offer.Reward, offer.Target, offer.Pic1, offer.Pic2);
        des = offer.Local.Data;
    }

    /// <summary>The offer with that id, or null when the active table lacks it.</summary>
    public static RedeemCfg? TryGet(int id) => Find(id) is { } offer ? new RedeemCfg(offer) : null;

    /// <summary>The first offer of that type, or null when the active table has none.</summary>
    public static RedeemCfg? TryGet(RedeemType type) => FindFirst(type) is { } offer ? new RedeemCfg(offer) : null;

    private static Offer? Find(int id) => GameCfg.configSwitch switch
    {
        GameCfg.GAME_VERSION_100 => Redeem1Settings.Get(id) is { } r ? new Offer(r.id, r.type, r.reward, r.target, r.local, r.pic1, r.pic2) : null,
        GameCfg.GAME_VERSION_150 => Redeem2Settings.Get(id) is { } r ? new Offer(r.id, r.type, r.reward, r.target, r.local, r.pic1, r.pic2) : null,
        _ => Redeem3Settings.Get(id) is { } r ? new Offer(r.id, r.type, r.reward, r.target, r.local, r.pic1, r.pic2) : null,
    };

    private static Offer? FindFirst(RedeemType type) => GameCfg.configSwitch switch
    {
        GameCfg.GAME_VERSION_100 => Redeem1Settings.Rows.FirstOrDefault(r => r.type == (int)type) is { } r ? new Offer(r.id, r.type, r.reward, r.target, r.local, r.pic1, r.pic2) : null,
        GameCfg.GAME_VERSION_150 => Redeem2Settings.Rows.FirstOrDefault(r => r.type == (int)type) is { } r ? new Offer(r.id, r.type, r.reward, r.target, r.local, r.pic1, r.pic2) : null,
        _ => Redeem3Settings.Rows.FirstOrDefault(r => r.type == (int)type) is { } r ? new Offer(r.id, r.type, r.reward, r.target, r.local, r.pic1, r.pic2) : null,
    };

    private static Offer Missing(string what, int id, int type)
    {
        Varn.Engine.Log.Warning("Redeem offer with " + what + " is not in the redeem table; it cannot be redeemed");
        return new Offer(id, type, 0, int.MaxValue, Lang.Empty, "", "");
    }

    // The three redeem tables share their columns.
    private sealed record Offer(int Id, int Type, int Reward, int Target, Lang Local, string Pic1, string Pic2);
}
