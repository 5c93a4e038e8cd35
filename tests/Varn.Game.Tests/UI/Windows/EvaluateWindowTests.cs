/*
 * Checks the rating prompt from opening to closing: which stars light, which follow-up is offered,
 * what is reported and which host call ends it. RatingHost sets the rating switch before the world
 * starts; the window is then opened directly through WinFty or by raising the dollars past twenty.
 * The number given on opening comes back as the first value of the reports, so tests can tell the
 * two ways of opening apart. NeedShowEvaluateGuide in the game data is cleared by choosing a star,
 * not by closing.
 */
using Varn.Engine.UI;
using Varn.Game.Tests.Sdk;
using Varn.UI.Evaluate;

namespace Varn.Game.Tests.UI.Windows;

[Collection(WorldCollection.Name)]
public sealed class EvaluateWindowTests
{
    /// <summary>
    /// The host content uses the same name for the entry and for the field inside it; 1 turns the
    /// prompt on and 2 turns it off.
    /// </summary>
    private static FakeHostSdk RatingHost(bool ratingSwitch)
    {
        var host = new FakeHostSdk { NtpKnown = true, NtpFollowsClock = true, LoadingReady = true };
        host.AbContent["fun_rate_switch"] = ratingSwitch ? "{\"fun_rate_switch\":1}" : "{\"fun_rate_switch\":2}";
        return host;
    }

    /// <summary>
    /// Nodes are numbered from zero, so node0 is the first star and the casts fail loudly if the
    /// layout changes.
    /// </summary>
    private static GComponent Star(EvaluateWindow window, int i) => (GComponent)window.m_star_node!.GetChild("node" + i)!;

    /// <summary>
    /// The star is a zero-based index while the report counts from one: 2 is the third star,
    /// reported as 3, and leads to feedback; 4 is the fifth, reported as 5, and leads to the store.
    /// </summary>
    [Theory]
    [InlineData(2, "feedback", "Jump2Email", "rate_feedback")]
    [InlineData(4, "jumpGp", "Jump2GpMark", "rate_evaluation")]
    public void A_star_lights_the_stars_up_to_it_and_offers_feedback_or_the_store(int star, string state, string jump, string report)
    {
        using var world = new WindowsWorld(host: RatingHost(true));
        Assert.True(world.Data.NeedShowEvaluateGuide);
        var window = WinFty.OpenEvaluateWindow(1);
        Assert.Equal([WindowsWorld.Report("rate_show", "1")], world.Reports("rate_show"));
        Assert.Equal("yes", window.m_star_node!.GetController("showFinger")!.SelectedPage);
        Assert.Equal(LocalizationCfg.GetValue(77), WindowsWorld.Text(window, "tv_tip"));

        ((GButton)Star(window, star)).FireClick();

        for (var i = 0; i < EvaluateWindow.StarCount; i++)
        {
            Assert.Equal(i <= star ? "on" : "off", Star(window, i).GetController("c1")!.SelectedPage);
            // The choice is final: after one click no star can be touched, those above the chosen
            // one included.
            Assert.False(Star(window, i).Touchable);
        }

        Assert.Equal("no", window.m_star_node.GetController("showFinger")!.SelectedPage);
        Assert.Equal(state, window.contentPane.GetController("state")!.SelectedPage);
        Assert.False(world.Data.NeedShowEvaluateGuide);
        Assert.Equal([WindowsWorld.Report("rate_rate", "1", (star + 1).ToString(System.Globalization.CultureInfo.InvariantCulture))], world.Reports("rate_rate"));

        WindowsWorld.Click(window, state == "jumpGp" ? "goGpBtn" : "feedbackBtn");

        Assert.Null(WindowsWorld.Window<EvaluateWindow>());
        Assert.Equal([WindowsWorld.Report(report, "1")], world.Reports(report));
        // The second value tells how the prompt ended: 1 after a star was chosen, 2 when it was
        // closed without one.
        Assert.Equal([WindowsWorld.Report("rate_close", "1", "1")], world.Reports("rate_close"));
        // The jump must be the last call the host received, so nothing may call it after the
        // window has closed.
        Assert.Equal(jump, world.Game.Host.Calls[^1]);
    }

    [Fact]
    public void Closing_without_a_star_reports_the_prompt_still_pending()
    {
        using var world = new WindowsWorld(host: RatingHost(true));
        var window = WinFty.OpenEvaluateWindow(2);
        WindowsWorld.Click(window, "m_btnClose");
        Assert.Null(WindowsWorld.Window<EvaluateWindow>());
        Assert.Equal([WindowsWorld.Report("rate_close", "2", "2")], world.Reports("rate_close"));
        Assert.True(world.Data.NeedShowEvaluateGuide);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Passing_twenty_dollars_opens_the_prompt_once_while_the_rating_switch_is_on(bool ratingSwitch, int prompts)
    {
        using var world = new WindowsWorld(host: RatingHost(ratingSwitch));
        // Exactly twenty is not enough; the prompt opens only above it, as 20.01 shows below.
        world.Data.Dollar = 20f;
        Assert.Null(WindowsWorld.Window<EvaluateWindow>());

        world.Data.Dollar = 20.01f;
        var window = WindowsWorld.Window<EvaluateWindow>();
        Assert.Equal(prompts == 1, window is not null);
        window?.OnClickClose();
        // A further rise above twenty must not open the prompt again, even though it was closed
        // without a rating.
        world.Data.Dollar = 30f;

        Assert.Null(WindowsWorld.Window<EvaluateWindow>());
        Assert.Equal(prompts, world.Reports("rate_show").Count);
        if (prompts == 1)
        {
            // A prompt opened by the dollars reports 2 as its source.
            Assert.Equal(WindowsWorld.Report("rate_show", "2"), world.Reports("rate_show")[0]);
        }
    }
}
