using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Varn;

/// <summary>
/// One reel: an endless vertical strip of symbol cells. A spin accelerates for the first tenth of
/// its time, cruises, and slows down over the last tenth, travelling exactly the distance that
/// brings the chosen symbol onto the centre line (height 0) after the asked number of whole turns.
/// A cell that passes below <see cref="endY"/> is moved to the top of the strip. Heights are in the
/// reel's own units; the cell spacing is a whole number of them, so a stopped strip snaps to whole
/// units without a visible jump.
/// </summary>
[SuppressMessage("Style", "IDE1006:Naming Styles", Justification = "Fields keep the game's established names.")]
public sealed class LoopSlotMachineItem : Component
{
    /// <summary>Vertical distance between neighbouring cells.</summary>
    public float spacing = 2f;

    /// <summary>Row of the first cell: cell i starts at height spacing x (i - 1).</summary>
    public int startIndex = -1;

    public float duration;
    public readonly List<SlotItem> items = [];
    public SlotItem? lastItem;
    public int resetPosIndex;
    public bool isPlaying;
    public float time;
    public float curSpeed;
    public float totalDistance;
    public float speed;

    /// <summary>Share of the duration spent accelerating, and again slowing down.</summary>
    public float t = 0.1f;

    public Action? onCompleted;
    public int count;

    /// <summary>Height below which the lowest cell is moved to the top.</summary>
    public float endY = -3f;

    public float distance;

    /// <summary>
    /// Cells whose centre is this far or farther from the centre line are hidden: the window
    /// shows the centre cell and half of each neighbour, and the cabinet's bezel covers the rest of
    /// a cell that is partly out of the window.
    /// </summary>
    public float visibleHalfHeight = 3f;

    public bool IsPlaying => isPlaying;

    public void Init(SlotItemData[] slotItemDatas, GameObject template)
    {
        count = slotItemDatas.Length;
        for (var i = 0; i < count; i++)
        {
            var data = slotItemDatas[i];
            var cell = SlotTemplates.Copy(template, Transform, data.itemId.ToString(System.Globalization.CultureInfo.InvariantCulture));
            cell.Transform.LocalPosition = new Vector3(0, spacing * (startIndex + i), 0);
            cell.SetActive(true);
            var slotItem = cell.GetComponent<SlotItem>() ?? cell.AddComponent<SlotItem>();
            slotItem.Init(data, i);
            items.Add(slotItem);
        }

        lastItem = count > 0 ? items[count - 1] : null;
        UpdateVisibility();
    }

    /// <summary>Starts a spin that ends with <paramref name="itemId"/> on the centre line after <paramref name="loopTime"/> extra turns.</summary>
    public void Play(int itemId, float duration, int loopTime, Action? onCompleted)
    {
        if (isPlaying || count == 0)
        {
            return;
        }

        isPlaying = true;
        time = 0;
        var a = UpdateStart2End();
        var k = GetItemIndexById(itemId);
        totalDistance = a + (spacing * loopTime * count) + MathF.Abs(Height(items[k]) - endY);
        speed = totalDistance / (duration - (t * duration));
        this.duration = duration;
        this.onCompleted = onCompleted;
    }

    protected override void FixedUpdate()
    {
        if (!isPlaying || Time.TimeScale == 0)
        {
            return;
        }

        var step = Time.FixedDeltaTime;
        time += step;
        if (time >= duration)
        {
            Stop();
            return;
        }

        VibrateUtil.Vibrate(HapticTypes.Selection);
        UpdateSpeed(step);
        Move(step);
        ResetPos();
        UpdateVisibility();
    }

    public void UpdateSpeed() => UpdateSpeed(Time.FixedDeltaTime);

    private void UpdateSpeed(float step)
    {
        var d = duration * t;
        if (time <= d)
        {
            curSpeed += speed / d * step;
        }
        else if (time <= duration * (1 - t))
        {
            curSpeed = speed;
        }
        else
        {
            curSpeed -= speed / d * step;
        }
    }

    public void Move() => Move(Time.FixedDeltaTime);

    private void Move(float step)
    {
        var fall = curSpeed * step;
        for (var i = 0; i < items.Count; i++)
        {
            var cell = items[i].Transform;
            var p = cell.LocalPosition;
            cell.LocalPosition = new Vector3(p.X, p.Y - fall, p.Z);
        }
    }

    public void ResetPos()
    {
        if (count == 0 || lastItem is null)
        {
            return;
        }

        var cell = items[resetPosIndex];
        if (Height(cell) >= endY)
        {
            return;
        }

        var top = lastItem.Transform.LocalPosition;
        cell.Transform.LocalPosition = new Vector3(top.X, top.Y + spacing, top.Z);
        lastItem = cell;
        resetPosIndex = (resetPosIndex + 1) % count;
        UpdateAllItemsIndex();
    }

    public void UpdateAllItemsIndex()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var index = items[i].Index - 1;
            items[i].UpdateIndex(index == -1 ? count - 1 : index);
        }
    }

    public void Stop()
    {
        isPlaying = false;
        time = 0;
        Move2Center();
        UpdateVisibility();
        var callback = onCompleted;
        callback?.Invoke();
    }

    public void Move2Center()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var cell = items[i].Transform;
            cell.LocalPosition = new Vector3(0, MathF.Round(cell.LocalPosition.Y), 0);
        }
    }

    /// <summary>The distance from the top cell's place down to where the lowest cell leaves the strip, plus one spacing: one whole turn of the strip.</summary>
    public float UpdateStart2End()
    {
        var bottom = 0;
        for (var i = 1; i < items.Count; i++)
        {
            if (items[i].Index < items[bottom].Index)
            {
                bottom = i;
            }
        }

        var top = bottom == 0 ? items.Count - 1 : bottom - 1;
        return Height(items[top]) - MathF.Abs(Height(items[bottom]) - endY) + spacing;
    }

    /// <summary>The list position of the first cell with that symbol (0 when there is none).</summary>
    public int GetItemIndexById(int itemID)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].ItemID == itemID)
            {
                return i;
            }
        }

        return 0;
    }

    /// <summary>The symbol on the centre line (the cell nearest to height 0).</summary>
    public int CentreItemId
    {
        get
        {
            var best = -1;
            var bestDistance = float.MaxValue;
            for (var i = 0; i < items.Count; i++)
            {
                var d = MathF.Abs(Height(items[i]));
                if (d < bestDistance)
                {
                    (best, bestDistance) = (i, d);
                }
            }

            return best < 0 ? 0 : items[best].ItemID;
        }
    }

    private void UpdateVisibility()
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i].spriteRenderer is { } renderer)
            {
                renderer.Enabled = MathF.Abs(Height(items[i])) < visibleHalfHeight;
            }
        }
    }

    private static float Height(SlotItem item) => item.Transform.LocalPosition.Y;
}
