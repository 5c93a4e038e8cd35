namespace Varn.Game.Tests.Core;

/// <summary>Listeners that only need to hear that something changed spare the bus its boxes.</summary>
[Collection(WorldCollection.Name)]
public sealed class EventNoticeTests
{
    [Fact]
    public void Notices_hear_every_change_in_order_with_the_others_and_cost_no_box_when_alone()
    {
        using var world = new GameWorld();
        var heard = new List<string>();
        Action first = () => heard.Add("first");
        Action last = () => heard.Add("last");
        EventManager.AddNoticeListener(EventKey.GoldChange, first);
        CallBackFunc valued = payload => heard.Add("value " + payload);
        EventManager.AddListener(EventKey.GoldChange, valued);
        EventManager.AddNoticeListener(EventKey.GoldChange, last);

        EventManager.TriggerEvent(EventKey.GoldChange, 12);
        Assert.Equal(["first", "value 12", "last"], heard);

        // Without a listener that wants the value, raising a number allocates nothing.
        EventManager.RemoveListener(EventKey.GoldChange, valued);
        heard.Clear();
        EventManager.TriggerEvent(EventKey.GoldChange, 13);
        Assert.Equal(["first", "last"], heard);
        heard.Clear();
        heard.Capacity = 1000;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            EventManager.TriggerEvent(EventKey.GoldChange, i);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(200, heard.Count);

        // A notice is removed by the action it was added with.
        EventManager.RemoveNoticeListener(EventKey.GoldChange, first);
        heard.Clear();
        EventManager.TriggerEvent(EventKey.GoldChange, 14);
        Assert.Equal(["last"], heard);
        EventManager.RemoveNoticeListener(EventKey.GoldChange, last);
        Assert.Equal(0, EventManager.Instance.CountListeners(EventKey.GoldChange));
    }
}
