/*
 * Drops real balls into the wheel's holes, the slot mouth and onto the floor, and checks what
 * GameData gains and where each ball ends up. DropInto does the aiming for the hole tests: it
 * stops the wheel with the chosen hole on top and waits until the ball leaves play. Boosters are
 * switched on by setting their remaining time in GameData and then raising the matching event.
 * Other tests cover saving and restoring the holes, the disc swap and the turning of the wheel.
 * BoardHooks is static, so hooks are replaced after BoardWorld has reset them, or through its
 * beforeInit callback when start-up itself must see them.
 */
using System.Numerics;
using Varn.Engine;

namespace Varn.Game.Tests.Board;

/// <summary>What holes, the slot mouth and the floor pay, with balls that really fall into them.</summary>
[Collection(WorldCollection.Name)]
public sealed class JackpotTests
{
    /// <summary>
    /// Gold is cut to a whole number after multiplying: 0.9 times 3 is 2.7 and pays 2. Dollars keep
    /// their fraction, so 0.01 times 3 pays 0.03. In audit mode the multiplier does not count: a
    /// reward of 1 in a hole of 5 pays 1, and the dollar case pays 0.001.
    /// </summary>
    [Theory]
    [InlineData(BallType.Gold, 1f, 5, false, 5, 0f)]
    [InlineData(BallType.Gold, 1f, 5, true, 1, 0f)]
    [InlineData(BallType.Gold, 0.9f, 3, false, 2, 0f)]
    [InlineData(BallType.Dollar, 0.01f, 3, false, 0, 0.03f)]
    [InlineData(BallType.Dollar, 0.01f, 3, true, 0, 0.001f)]
    public void AnOrdinaryHolePaysTheRewardTimesItsMultiplierTruncatedForGoldAndDrawsAgain(BallType type, float reward, int multiple, bool audit, int expectedGold, float expectedDollar)
    {
        using var board = new BoardWorld();
        BoardHooks.GetReward = _ => reward;
        BoardHooks.isAuditModeOpen = () => audit;
        // 20 differs from the multipliers in the cases, so finding it on the hole afterwards
        // proves that a new one was drawn after the payment.
        BoardHooks.GetRandomMultiple = () => 20;
        var hole = board.Jackpots.jackpots[7];
        hole.Multiple = multiple;
        var gold = board.Data.Gold;
        var dollar = board.Data.Dollar;

        var ball = DropInto(board, hole, type);

        Assert.Equal(BallEnd.Hole, ball.LastEnd);
        Assert.Equal(1, hole.CaughtCount);
        Assert.Equal(gold + expectedGold, board.Data.Gold);
        Assert.Equal(dollar + expectedDollar, board.Data.Dollar, 5);
        Assert.Equal(20, hole.Multiple);
        Assert.Equal("num/20", hole.meshRenderer!.Material!.Name);
        // Audit mode hides the number by disabling its renderer; the material underneath still
        // follows the new draw.
        Assert.Equal(!audit, hole.meshRenderer.Enabled);
        Assert.False(ball.GameObject.ActiveSelf);
        Assert.Contains(ball, type == BallType.Gold ? board.Balls.m_GoldBalls : board.Balls.m_DollarBalls);
    }

    [Fact]
    public void AFeverHolePaysThePlainRewardAndFillsTheMeterUpToItsTarget()
    {
        using var board = new BoardWorld();
        board.Data.AddFeverRemainTime = 60;
        EventManager.TriggerEvent(EventKey.AddFeverStatusChange, true);
        // Three balls fall against a target of 2, so progress must stop at 2 instead of reaching
        // 3.
        board.Data.totalFeverProgress = 2;
        var draws = 0;
        // Installed after the booster has started, so the counter sees only draws caused by the
        // falling balls.
        BoardHooks.GetRandomMultiple = () => ++draws;
        var hole = board.Jackpots.jackpots[JackpotMgr.FeverHoles[0]];
        hole.multiple = 10;
        var gold = board.Data.Gold;

        for (var i = 0; i < 3; i++)
        {
            DropInto(board, hole, BallType.Gold);
        }

        Assert.Equal(JackpotType.Fever, hole.JackpotType);
        // Three balls add 3 gold in total although the hole's multiplier is 10, so a fever hole
        // ignores the multiplier. It also keeps it: no draw is made, and 10 is still there for
        // when the hole turns normal.
        Assert.Equal(gold + 3, board.Data.Gold);
        Assert.Equal(2, board.Data.CurFeverProgress);
        Assert.Equal(1, board.Data.TriggerFeverWay);
        Assert.Equal(0, draws);
        Assert.Equal(10, hole.Multiple);
    }

    [Fact]
    public void TheAddBoosterTurnsFourHolesIntoFeverHolesAndChangesTheBoardUntilItEnds()
    {
        using var board = new BoardWorld();
        var fever = board.Jackpots.fx_Fever!;

        board.Data.AddFeverRemainTime = 60;
        EventManager.TriggerEvent(EventKey.AddFeverStatusChange, true);

        var feverHoles = Enumerable.Range(0, JackpotMgr.HoleCount).Where(i => board.Jackpots.jackpots[i].JackpotType == JackpotType.Fever);
        Assert.Equal([3, 6, 12, 15], feverHoles);
        // The fever hole hides its number, while its ordinary neighbour, hole 4, keeps showing
        // one.
        Assert.False(board.Jackpots.jackpots[3].meshRenderer!.GameObject.ActiveSelf);
        Assert.True(board.Jackpots.jackpots[4].meshRenderer!.GameObject.ActiveSelf);
        Assert.Equal(BoardScene.BoardAddTexture, board.Jackpots.meshRenderer!.Material!.Texture);
        Assert.True(fever.ActiveSelf);

        board.Data.AddFeverRemainTime = 0;
        EventManager.TriggerEvent(EventKey.AddFeverStatusChange, false);

        Assert.All(board.Jackpots.jackpots, j => Assert.Equal(JackpotType.Normal, j.JackpotType));
        Assert.Equal(BoardScene.BoardTexture, board.Jackpots.meshRenderer.Material.Texture);
    }

    [Fact]
    public void TheFloorPaysNothingAndTakesTheBallBackToTheIdleQueue()
    {
        using var board = new BoardWorld();
        var gold = board.Data.Gold;
        var ball = board.Balls.Dequeue(BallType.Gold)!;
        // Placed half a unit above the floor, so the ball meets the floor without crossing the
        // pegs or the wheel first.
        ball.Transform.Position = new Vector3(2.4f, BoardLayout.FloorY + 0.5f, 0);
        ball.GameObject.SetActive(true);

        Assert.True(board.Host.RunUntil(() => !ball.InPlay, 200));

        Assert.Equal(BallEnd.Floor, ball.LastEnd);
        Assert.Equal(gold, board.Data.Gold);
        Assert.Contains(ball, board.Balls.m_GoldBalls);
    }

    [Fact]
    public void TheSlotMouthBanksASpinOnlyWhenItsEffectEnds()
    {
        using var board = new BoardWorld();
        // Listening starts once the board is running, so events raised during start-up are not
        // counted.
        var spins = EventRecorder.ListenTo(EventKey.RemainSlotTimeChange);
        var before = board.Data.RemainSlotTime;
        var gold = board.Data.Gold;
        var ball = board.Balls.Dequeue(BallType.Gold)!;
        ball.Transform.Position = board.Parts.Mouth.Transform.Position + new Vector3(0, 0.6f, 0);
        ball.GameObject.SetActive(true);

        Assert.True(board.Host.RunUntil(() => !ball.InPlay, 200));
        Assert.Equal(BallEnd.Slot, ball.LastEnd);
        Assert.True(board.Jackpots.fx_Enlarge!.ActiveSelf);
        // The effect is still playing after 0.8 seconds and nothing is banked; by 1.2 seconds
        // exactly one spin is. The mouth pays no gold of its own.
        board.Host.RunSeconds(0.8f);
        Assert.Equal(before, board.Data.RemainSlotTime);

        board.Host.RunSeconds(0.4f);
        Assert.Equal(before + 1, board.Data.RemainSlotTime);
        Assert.Equal(1, spins.Count(EventKey.RemainSlotTimeChange));
        Assert.Equal(gold, board.Data.Gold);
    }

    [Fact]
    public void AMysteryBallInTheMouthGrantsItsItemAndOnTheFloorNothing()
    {
        using var board = new BoardWorld();
        var granted = 0;
        BoardHooks.SendMysteryReward = () => granted++;

        // Mystery balls are instantiated from their prefab, not taken from BallMgr's queues, and
        // they are destroyed at the end instead of being queued. Both fall during the same run, so
        // a total of 1 means that only one of the two ends granted an item.
        var inMouth = Resources.Instantiate(BallMgr.MysteryBallPrefab)!;
        inMouth.Transform.Position = board.Parts.Mouth.Transform.Position + new Vector3(0, 0.6f, 0);
        var onFloor = Resources.Instantiate(BallMgr.MysteryBallPrefab)!;
        onFloor.Transform.Position = new Vector3(2.4f, BoardLayout.FloorY + 0.5f, 0);
        board.Host.RunSeconds(1.5f);

        Assert.True(inMouth.IsDestroyed);
        Assert.True(onFloor.IsDestroyed);
        Assert.Equal(1, granted);
    }

    [Fact]
    public void MultipliersAndHoleTypesSurviveAPauseSaveAndARestartWithTheSameStore()
    {
        // The store outlives the first board and is the only thing handed to the second, so it
        // plays the part of the device's storage across a restart.
        var store = new MemoryKeyValueStore();
        int[] shown;
        string firstSave;
        using (var board = new BoardWorld(store))
        {
            for (var i = 0; i < JackpotMgr.HoleCount; i++)
            {
                // Cycles through the permitted values so that neighbouring holes differ, and a
                // restore in the wrong order would show.
                board.Jackpots.jackpots[i].Multiple = BoardHooks.MultiplierValues[i % BoardHooks.MultiplierValues.Length];
            }

            board.Data.AddFeverRemainTime = 60;
            EventManager.TriggerEvent(EventKey.AddFeverStatusChange, true);
            shown = [.. board.Jackpots.jackpots.Select(j => j.Multiple)];

            board.Host.Runtime.SendApplicationPause(true);
            firstSave = SavedRecord(store);
            // Pausing a second time with nothing changed must write the same text, and the list
            // must still hold one entry per hole: saving replaces the entries and does not append
            // to them.
            board.Host.Runtime.SendApplicationPause(false);
            board.Host.Runtime.SendApplicationPause(true);
            Assert.Equal(firstSave, SavedRecord(store));
            Assert.Equal(JackpotMgr.HoleCount, board.Data.JackpotDataList.Count);
        }

        // The restart draws nothing: every hole comes back as it was saved.
        using var again = new BoardWorld(store, beforeInit: () => BoardHooks.GetRandomMultiple = () => throw new InvalidOperationException("no draw on restore"));
        Assert.Equal(shown, again.Jackpots.jackpots.Select(j => j.Multiple));
        // No booster event is raised on the second board, so hole 6 gets its fever type during
        // start-up.
        Assert.Equal(JackpotType.Fever, again.Jackpots.jackpots[6].JackpotType);
        Assert.Equal(JackpotType.Normal, again.Jackpots.jackpots[7].JackpotType);
    }

    [Fact]
    public void QuittingSavesTheHolesToo()
    {
        var store = new MemoryKeyValueStore();
        using (var board = new BoardWorld(store))
        {
            board.Jackpots.jackpots[0].Multiple = 500;
            // No pause is sent here, so the quit notice has to trigger the save.
            board.Host.Runtime.SendApplicationQuit();
        }

        using var again = new BoardWorld(store);
        Assert.Equal(500, again.Jackpots.jackpots[0].Multiple);
    }

    [Fact]
    public void AFreshBoardTakesTheInitialMultipliersInBoardOrder()
    {
        // Gives 1, 5, 5, 1, 5, 5 and so on, a pattern in which a shifted order would be noticed.
        // It goes in through beforeInit because the BoardWorld constructor first resets the hooks
        // and then starts the managers that read them.
        List<int> initial = [.. Enumerable.Range(0, JackpotMgr.HoleCount).Select(i => i % 3 == 0 ? 1 : 5)];
        using var board = new BoardWorld(beforeInit: () => BoardHooks.GetInitMultiple = () => initial);

        Assert.Equal(initial, board.Jackpots.jackpots.Select(j => j.Multiple));
        Assert.All(board.Jackpots.jackpots, j => Assert.Equal("num/" + j.Multiple, j.meshRenderer!.Material!.Name));
    }

    [Fact]
    public void EnlargeSwellsTheDiscRimThenSwapsInTheBigDiscAndTheEndBringsTheNormalOneBack()
    {
        using var board = new BoardWorld();
        Assert.Equal("yuanpan", board.Jackpots.yuanpan!.Name);
        var bone = board.Jackpots.yuanpan.Transform.Find(JackpotMgr.DiscBoneName)!;

        board.Data.EnlargeRemianTime = 30;
        EventManager.TriggerEvent(EventKey.EnlargeStatusChange, true);
        // After 0.25 seconds the normal disc is still in place with its bone partly stretched; by
        // 0.65 seconds the big disc has replaced it.
        board.Host.RunSeconds(0.25f);
        Assert.Equal("yuanpan", board.Jackpots.yuanpan.Name);
        Assert.InRange(bone.LocalScale.Y, 1.1f, 1.5f);
        Assert.True(board.Jackpots.fx_Enlarge!.ActiveSelf);

        board.Host.RunSeconds(0.4f);
        Assert.Equal("yuanpan_da", board.Jackpots.yuanpan!.Name);
        // A single child means the old disc has left the root and is not lying hidden beside the
        // new one.
        Assert.Single(board.Jackpots.yuanpanRoot!.Children);

        // The big disc still catches balls: its dividers are only lower.
        var ball = DropInto(board, board.Jackpots.jackpots[2], BallType.Gold);
        Assert.Equal(BallEnd.Hole, ball.LastEnd);

        board.Data.EnlargeRemianTime = 0;
        EventManager.TriggerEvent(EventKey.EnlargeStatusChange, false);
        // No frame is run after the event, so the change back has to happen at once, without the
        // swelling seen on the way in.
        Assert.Equal("yuanpan", board.Jackpots.yuanpan!.Name);
    }

    [Fact]
    public void TheWheelTurnsAtItsSpeedAndCarriesItsHoles()
    {
        using var board = new BoardWorld();
        var hole = board.Jackpots.jackpots[0];
        var start = hole.Transform.Position;

        board.Host.RunSeconds(1.125f, 0.02f);

        // Hole 0 starts at the top; a little over 90 degrees later it is on the left of the hub.
        var centre = BoardLayout.WheelCentre;
        var at = hole.Transform.Position - centre;
        // Atan2 returns -180 to 180 degrees. Adding 360 and taking the remainder maps that to 0 to
        // 360, so a hole just past the left side, at -179, reads as 181 and stays within the range
        // checked below.
        var degrees = ((MathF.Atan2(at.Y, at.X) * MathUtil.Rad2Deg) + 360f) % 360f;
        Assert.True(start.Y > centre.Y + 1.5f);
        Assert.InRange(degrees, 170f, 182f);
    }

    /// <summary>Stops the wheel with the hole at the top, then lets a ball fall into it from just above.</summary>
    internal static Ball DropInto(BoardWorld board, Jackpot hole, BallType type)
    {
        var index = Array.IndexOf(board.Jackpots.jackpots, hole);
        board.Jackpots.speed = 0;
        // Turns the wheel back by the hole's offset from the top, which is 90 degrees: a hole laid
        // out at 150 needs an angle of -60. The speed is set to 0 first and stays 0 afterwards, so
        // the wheel does not turn on for the rest of the test.
        board.Jackpots.angle.Y = -(BoardLayout.HoleAngle(index) - 90f);
        // The holes move with the wheel when frames run. Without these two, the ball would be
        // placed above the hole's old position.
        board.Host.Frames(2);
        var ball = board.Balls.Dequeue(type)!;
        ball.Transform.Position = hole.Transform.Position + new Vector3(0, 0.5f, 0);
        ball.GameObject.SetActive(true);
        Assert.True(board.Host.RunUntil(() => !ball.InPlay, 300), "the ball never left play");
        return ball;
    }

    /// <summary>
    /// Returns the raw saved text, so two saves can be compared character for character.
    /// </summary>
    private static string SavedRecord(IKeyValueStore store) =>
        store.GetString("PlayerPrefs_Persist_Data_SaveData", "");
}
