/*
 * Opens each of six windows in a running game and checks what they have in common: no errors
 * logged while it is built, pop-up type, an opening transition, a paused board and full cover
 * against touches. Closing the window must then let the board run again.
 */
using Varn.Engine;

namespace Varn.Game.Tests.Windows;

/// <summary>Each window of the boosters, the extra balls and the daily tasks finds every element its code looks for in its package.</summary>
[Collection(WorldCollection.Name)]
public sealed class WindowPackageTests
{
    /// <summary>
    /// Each name needs its own arm in the switch below. A name without one falls to the last arm
    /// and tests the daily task window again.
    /// </summary>
    public static TheoryData<string> Windows => ["Add", "Enlarge", "Fill", "GetBall", "NotTime", "DailyTask"];

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_window_is_built_from_its_package_without_a_missing_element_and_pauses_the_board(string name)
    {
        using var play = new PlayWorld();
        FWindow window = name switch
        {
            "Add" => WinFty.OpenAddWindow(),
            "Enlarge" => WinFty.OpenEnlargeWindow(),
            "Fill" => WinFty.OpenFillWindow(),
            "GetBall" => WinFty.OpenGetBallWindow(),
            "NotTime" => WinFty.OpenNotTimeWindow(),
            _ => WinFty.OpenDailyTaskWindow(),
        };
        play.Headless.RunSeconds(0.3f);

        Assert.Empty(play.Game.World.Lines(LogLevel.Error, "varn:"));
        Assert.Equal(FWindowType.PopUp, window.windowType);
        Assert.NotNull(window.contentPane.GetTransition(FWindow.ShowTransition));
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(GRootHit(window), "the window takes the touches over the whole screen");

        window.Close();
        // No frame is run after Close, so the time scale has to be restored within the call.
        Assert.Equal(1f, Time.TimeScale);
    }

    /// <summary>
    /// Samples two far corners and a point low in the middle, where a window smaller than the
    /// screen would let touches through. A point that hits nothing also fails.
    /// </summary>
    private static bool GRootHit(FWindow window)
    {
        var root = Engine.UI.GRoot.Instance;
        foreach (var point in new[] { new System.Numerics.Vector2(5, 5), new System.Numerics.Vector2(1075, 1915), new System.Numerics.Vector2(540, 1800) })
        {
            var hit = root.HitTestRoot(point);
            if (hit is null || !IsInside(hit, window))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Climbs from the hit object through its parents, starting with the object itself, so a hit on
    /// the window's own surface counts as well.
    /// </summary>
    private static bool IsInside(Engine.UI.GObject obj, FWindow window)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == window)
            {
                return true;
            }
        }

        return false;
    }
}
