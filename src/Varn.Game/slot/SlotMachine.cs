using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Varn;

/// <summary>
/// The slot machine's three reels, built from one reel template and one cell template side by
/// side, and started together on a spin; each reel reports its stop, and the third stop ends it.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class SlotMachine : Component
{
    /// <summary>The template of one reel (hidden): its place is the first reel's.</summary>
    public GameObject? group;

    /// <summary>The template of one symbol cell (hidden).</summary>
    public GameObject? item;

    public SlotAsset asset = new();
    public int groupCount = 3;

    /// <summary>Horizontal distance between neighbouring reels, in the parent's units.</summary>
    public float spacing;

    public Action? onCompleted;
    public int completedCount;
    public readonly List<LoopSlotMachineItem> items = [];

    private Action? m_OnReelStopped;

    /// <summary>Builds the reels; the board calls it once the templates and the symbol list are set.</summary>
    public void Build()
    {
        if (group is null || item is null || items.Count > 0)
        {
            return;
        }

        group.SetActive(false);
        item.SetActive(false);
        for (var i = 0; i < groupCount; i++)
        {
            var reel = SlotTemplates.Copy(group, group.Transform.Parent, i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            reel.Transform.LocalPosition = group.Transform.LocalPosition + new Vector3(spacing * i, 0, 0);
            reel.SetActive(true);
            items.Add(reel.GetComponent<LoopSlotMachineItem>() ?? reel.AddComponent<LoopSlotMachineItem>());
        }

        InitLoopItem();
    }

    public void InitLoopItem()
    {
        foreach (var reel in items)
        {
            reel.Init(asset.slotItemData, item!);
        }
    }

    /// <summary>Spins the three reels onto their symbols; <paramref name="onCompleted"/> runs when the last has stopped.</summary>
    public void Play(int ItemId1, int ItemId2, int ItemId3, Action? onCompleted, float duration1, float duration2, float duration3, int loopTime1, int loopTime2, int loopTime3)
    {
        if (items.Count < 3)
        {
            GameStart.LogError("Slot machine has no reels to spin", "varn");
            onCompleted?.Invoke();
            return;
        }

        SoundMgr.PlayLoopSlotMachine();
        completedCount = 0;
        this.onCompleted = onCompleted;
        m_OnReelStopped ??= OnCompleted;
        items[0].Play(ItemId1, duration1, loopTime1, m_OnReelStopped);
        items[1].Play(ItemId2, duration2, loopTime2, m_OnReelStopped);
        items[2].Play(ItemId3, duration3, loopTime3, m_OnReelStopped);
    }

    /// <summary>One reel stopped.</summary>
    public void OnCompleted()
    {
        if (onCompleted is null)
        {
            return;
        }

        completedCount += 1;
        SoundMgr.PlaySlotMachine();
        if (completedCount >= 3)
        {
            SoundMgr.StopLoopSlotMachine();
            var callback = onCompleted;
            completedCount = 0;
            callback();
        }
    }
}

/// <summary>Copies of the slot machine's scene templates: the transform, the picture and the reel or cell behaviour.</summary>
internal static class SlotTemplates
{
    public static GameObject Copy(GameObject template, Transform? parent, string name)
    {
        var copy = new GameObject(name, parent) { Layer = template.Layer, Tag = template.Tag };
        copy.Transform.LocalPosition = template.Transform.LocalPosition;
        copy.Transform.LocalRotation = template.Transform.LocalRotation;
        copy.Transform.LocalScale = template.Transform.LocalScale;
        if (template.GetComponent<MeshRenderer>() is { } renderer)
        {
            var drawn = copy.AddComponent<MeshRenderer>();
            drawn.Mesh = renderer.Mesh;
            drawn.Material = renderer.Material?.Clone();
            drawn.SortingOrder = renderer.SortingOrder;
        }

        if (template.GetComponent<LoopSlotMachineItem>() is { } reel)
        {
            var made = copy.AddComponent<LoopSlotMachineItem>();
            (made.spacing, made.startIndex, made.t, made.endY, made.visibleHalfHeight) = (reel.spacing, reel.startIndex, reel.t, reel.endY, reel.visibleHalfHeight);
        }

        if (template.GetComponent<SlotItem>() is not null)
        {
            copy.AddComponent<SlotItem>();
        }

        foreach (var child in template.Transform.Children)
        {
            Copy(child.GameObject, copy.Transform, child.GameObject.Name).SetActive(child.GameObject.ActiveSelf);
        }

        return copy;
    }
}
