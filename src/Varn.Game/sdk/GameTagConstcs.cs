using System.Diagnostics.CodeAnalysis;

namespace Sdk;

/// <summary>
/// The game's ad placements, their tracking records and pacing filters, the A/B content names and
/// the analytics vocabulary. Event constants carry the event's own name as their text; what each
/// event's values mean is written beside it. The share and prize-module events (s_share_icon,
/// c_share_icon, gift_s, gift_c, gift_lock_s, rule_s, refresh_c, package_show, package_s) are
/// sent by their modules with literal names.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Event constants are named after the event texts the analytics backend knows.")]
[SuppressMessage("Naming", "CA1707:Identifiers should not contain underscores", Justification = "Event constants are named after the event texts the analytics backend knows.")]
public static class GameTagConstcs
{
    // ---- Ad positions.

    /// <summary>The open (app-start) ad.</summary>
    public const int AD_OPEN_POSITION = 1003;

    /// <summary>Rewarded videos of the main game.</summary>
    public const int AD_REWARD_POSITION = 1403;

    /// <summary>Rewarded videos of the prize module (its ad helper plays them here).</summary>
    public const int AD_REWARD_POSITION_REAL = 1404;

    /// <summary>The interstitial ("full") ad.</summary>
    public const int AD_FULL_POSITION = 1409;

    // ---- Tracking records, one per placement.

    /// <summary>Open ad at game entry.</summary>
    public static readonly SdkStaticsBean AD_OPEN_STATICSBEAN = Record("fl_4");

    /// <summary>Interstitial after a slot-machine ball reward.</summary>
    public static readonly SdkStaticsBean AD_TIGER_FULL_STATICSBEAN = Record("fl_1");

    /// <summary>Interstitial after a mystery-item reward.</summary>
    public static readonly SdkStaticsBean AD_MYSTERY_FULL_STATICSBEAN = Record("fl_2");

    /// <summary>Interstitial after a daily-task claim.</summary>
    public static readonly SdkStaticsBean AD_SCORE_FULL_STATICSBEAN = Record("fl_3");

    /// <summary>Rewarded: extra balls.</summary>
    public static readonly SdkStaticsBean AD_GET_REWARD_STATICSBEAN = Record("ji_1");

    /// <summary>Rewarded: the Fill booster.</summary>
    public static readonly SdkStaticsBean AD_FILL_REWARD_STATICSBEAN = Record("ji_2");

    /// <summary>Rewarded: the Enlarge booster.</summary>
    public static readonly SdkStaticsBean AD_ENLARGE_REWARD_STATICSBEAN = Record("ji_3");

    /// <summary>Rewarded: the Add booster.</summary>
    public static readonly SdkStaticsBean AD_ADD_REWARD_STATICSBEAN = Record("ji_4");

    /// <summary>Rewarded: a second slot spin after an empty result.</summary>
    public static readonly SdkStaticsBean AD_MORE_REWARD_STATICSBEAN = Record("ji_5");

    /// <summary>Rewarded: the lucky package.</summary>
    public static readonly SdkStaticsBean AD_PACKAGE_REWARD_STATICSBEAN = Record("ji_7");

    /// <summary>Rewarded: a bubble prize.</summary>
    public static readonly SdkStaticsBean AD_BUBBLE_REWARD_STATICSBEAN = Record("ji_8");

    /// <summary>Rewarded: the lucky spin.</summary>
    public static readonly SdkStaticsBean AD_SPIN_REWARD_STATICSBEAN = Record("ji_9");

    // ---- A/B content names.

    public const string AB_AD_INTERVAL = "ab_ad_interval";
    public const string FUN_RATE_SWITCH = "fun_rate_switch";
    public const string EID = "eid";
    public const string REAL_REWARD = "real_reward";
    public const string AB_AUDIT_MODE = "audit_mode";

    // ---- Pacing filters. Their counters live in the persisted store; the filter objects belong
    // to the running world, so a new world (the next test, a new game) starts from fresh ones.

    /// <summary>Interstitials after slot ball rewards of 10 balls or fewer: one in more than 4 opportunities.</summary>
    public static SdkCountIntervalFilter AD_TIGER_FULL_FILTER => PacingFilters.Current.TigerFull;

    /// <summary>Interstitials after slot ball rewards: at least 180 seconds apart.</summary>
    public static SdkTimeIntervalFilter AD_TIGER_FULL_TIME_FILTER => PacingFilters.Current.TigerFullTime;

    /// <summary>Interstitials after mystery rewards: one in more than 1 opportunity.</summary>
    public static SdkCountIntervalFilter AD_MYSTERY_FULL_FILTER => PacingFilters.Current.MysteryFull;

    // ---- Analytics events, channel 512 unless stated. Values are decimal texts; "none" means absent.

    /// <summary>Channel 513. Pairs g_level (lifetime drops / 10), g_game_time, g_money (whole dollars), g_ad_rewards_all.</summary>
    public const string g_level_up = "g_level_up";

    /// <summary>Pair keys of <see cref="g_level_up"/>.</summary>
    public const string g_level = "g_level";
    public const string g_game_time = "g_game_time";
    public const string g_money = "g_money";
    public const string g_ad_rewards_all = "g_ad_rewards_all";

    /// <summary>The loading window is created. No values.</summary>
    public const string s_load = "s_load";

    /// <summary>The guide opens or turns a page while never completed. ebk1 page index 0..4.</summary>
    public const string s_guide = "s_guide";

    /// <summary>The main window is first opened after loading. No values.</summary>
    public const string s_index = "s_index";

    /// <summary>
    /// A main-window button is tapped. ebk1 none; ebk2 the button: 1 settings, 2 how-to-play,
    /// 3 gold, 4 dollar, 5 archive, 6 task, 7 enlarge, 8 add, 9 fill, 10 fever, 11 phone.
    /// </summary>
    public const string c_index = "c_index";

    /// <summary>A rules window opens from the board. ebk1 "1" slot machine tapped, "2" fever button tapped.</summary>
    public const string s_tips = "s_tips";

    /// <summary>Redeem window shown. No values.</summary>
    public const string s_redeem = "s_redeem";

    /// <summary>
    /// A redeem item is tapped. ebk1 the item code by redeem type (1→1, 2→2, 3→3, 4→6, 5→5, 6→4,
    /// 7→7); ebk2 1 when the owned amount has reached the target, else 0.
    /// </summary>
    public const string c_redeem = "c_redeem";

    /// <summary>E-mail submit window shown. No values.</summary>
    public const string s_enter_mail = "s_enter_mail";

    /// <summary>Submit-success window shown. No values.</summary>
    public const string s_redeem_sus = "s_redeem_sus";

    /// <summary>Redeem explanation window shown. No values.</summary>
    public const string s_instructions = "s_instructions";

    /// <summary>Redeem record window shown. No values.</summary>
    public const string s_redeem_record = "s_redeem_record";

    /// <summary>
    /// A slot spin starts. ebk1 today's spin count including this one; ebk2 2 for the second spin
    /// after an empty result, else 1; pair g_level (lifetime drops / 10).
    /// </summary>
    public const string get_slot = "get_slot";

    /// <summary>
    /// A spin ends or its mystery item is drawn. ebk1 the result: 0 nothing, 1 seven, 2/3/4/5 gold
    /// balls x10/x20/x30/x50, 13/6/7/8 dollar balls x5/x10/x20/x30, 9 phone chip, 10 gift card,
    /// 11 doll, 12 dinosaur.
    /// </summary>
    public const string get_slot_reward = "get_slot_reward";

    /// <summary>Rating window created. ebk1 origin: 1 after a mystery reward, 2 dollars first above 20.</summary>
    public const string rate_show = "rate_show";

    /// <summary>A star is tapped. ebk1 origin; ebk2 stars 1..5.</summary>
    public const string rate_rate = "rate_rate";

    /// <summary>Rating window closed. ebk1 origin; ebk2 2 while the rating guide is still pending, else 1.</summary>
    public const string rate_close = "rate_close";

    /// <summary>Feedback button. ebk1 origin.</summary>
    public const string rate_feedback = "rate_feedback";

    /// <summary>Store-rating button. ebk1 origin.</summary>
    public const string rate_evaluation = "rate_evaluation";

    /// <summary>Extra balls obtained. ebk1 1 by video, 2 by dollars.</summary>
    public const string buy_ball_sus = "buy_ball_sus";

    /// <summary>Fill obtained. ebk1 1 by video, 2 by gold.</summary>
    public const string fill_sus = "fill_sus";

    /// <summary>Enlarge obtained. ebk1 1 by video, 2 by gold.</summary>
    public const string enlarge_sus = "enlarge_sus";

    /// <summary>Add obtained. ebk1 1 by video, 2 by gold.</summary>
    public const string add_sus = "add_sus";

    /// <summary>Daily task window shown. No values.</summary>
    public const string s_daily_task = "s_daily_task";

    /// <summary>A daily task reward is collected. ebk1 the task id.</summary>
    public const string done_daily_task = "done_daily_task";

    /// <summary>Fever starts. ebk1 today's fever count including this one; ebk2 the way: 1 fever holes, 3 Fill, 2 both.</summary>
    public const string get_fever = "get_fever";

    /// <summary>A new whole-dollar high. ebk1 the new record: whole dollars + 1.</summary>
    public const string get_dollar = "get_dollar";

    /// <summary>A gift card is collected. ebk1 gift cards owned afterwards.</summary>
    public const string get_amazon = "get_amazon";

    /// <summary>A doll is collected. ebk1 dolls owned afterwards.</summary>
    public const string get_doll = "get_doll";

    /// <summary>A phone chip is collected. ebk1 chips owned afterwards.</summary>
    public const string get_fragments = "get_fragments";

    /// <summary>A dinosaur is collected. ebk1 dinosaurs owned afterwards.</summary>
    public const string get_dinosaur = "get_dinosaur";

    private static SdkStaticsBean Record(string ebk1) => new SdkStaticsBean.Builder().SetEbk1(ebk1).Build();

    /// <summary>The three filters of one world.</summary>
    private sealed class PacingFilters
    {
        public readonly SdkCountIntervalFilter TigerFull = SdkCountIntervalFilter.Create("fl_1", 4, AB_AD_INTERVAL, "slot_time_full");
        public readonly SdkTimeIntervalFilter TigerFullTime = SdkTimeIntervalFilter.Create("fl_1", 180, AB_AD_INTERVAL, "slot_second_full");
        public readonly SdkCountIntervalFilter MysteryFull = SdkCountIntervalFilter.Create("fl_2", 1, AB_AD_INTERVAL, "items_full");

        public static PacingFilters Current
        {
            get
            {
                var filters = Varn.Engine.InstanceRegistry.Get<PacingFilters>();
                if (filters is null)
                {
                    filters = new PacingFilters();
                    Varn.Engine.InstanceRegistry.Set(filters);
                }

                return filters;
            }
        }
    }
}
