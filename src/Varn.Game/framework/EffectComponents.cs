using System.Collections;
using System.Numerics;

namespace Varn;

/// <summary>
/// Removes a short-lived effect object <see cref="delay"/> seconds of game time after each time it
/// is enabled: destroyed when <see cref="isDestroy"/> is set, otherwise returned to
/// <see cref="GameObjectPool"/> (at most 5 kept per name).
/// </summary>
public sealed class DelayDestroy : Component
{
    public const int PoolLimit = 5;

    public bool isDestroy = false;
    public float delay = 0.5f;

    protected override void OnEnable() => StartCoroutine(RemoveLater());

    private IEnumerator RemoveLater()
    {
        // The delay is read while waiting, so a value set right after the component is added counts.
        var time = GameObject.Runtime.Time;
        var enabledAt = time.TimeSinceStart;
        while (time.TimeSinceStart - enabledAt < delay)
        {
            yield return null;
        }

        if (isDestroy)
        {
            GameObject.Destroy(GameObject);
        }
        else
        {
            GameObjectPool.Instance.Add(GameObject, PoolLimit);
        }
    }
}

/// <summary>
/// Drives the colour of its renderer's material from <see cref="color"/> (which animations set)
/// after every frame's updates. The renderer gets its own copy of the material at start, so
/// other objects sharing the material keep their colour.
/// </summary>
public sealed class MatColorAnim : Component
{
    public Vector4 color = Vector4.One;
    public MeshRenderer? image;

    protected override void Start()
    {
        image ??= GetComponent<MeshRenderer>();
        if (image?.Material is not { } material)
        {
            Log.Warning($"MatColorAnim: '{GameObject.Name}' has no material to colour.");
            return;
        }

        image.Material = material.Clone();
    }

    protected override void LateUpdate()
    {
        if (image?.Material is { } material)
        {
            material.Color = color;
        }
    }
}

/// <summary>Draws its renderer in the same place of the draw order as the renderer of its parent.</summary>
public sealed class SortRender : Component
{
    protected override void Start()
    {
        var own = GetComponent<MeshRenderer>();
        var parent = Transform.Parent?.GameObject.GetComponentInParent<MeshRenderer>();
        if (own is null || parent is null)
        {
            Log.Warning($"SortRender: '{GameObject.Name}' needs a renderer on itself and on a parent.");
            return;
        }

        own.SortingOrder = parent.SortingOrder;
    }
}

/// <summary>
/// Click, down and up callbacks for a scene object; the input layer that finds the object under
/// the pointer calls <see cref="OnPointerClick"/>, <see cref="OnPointerDown"/> and <see cref="OnPointerUp"/>.
/// </summary>
public sealed class EventTriggerListener : Component
{
    public Action<GameObject>? onClick;
    public Action<GameObject>? onDown;
    public Action<GameObject>? onUp;

    /// <summary>The target's listener, added if it has none.</summary>
    public static EventTriggerListener Get(GameObject target) =>
        target.GetComponent<EventTriggerListener>() ?? target.AddComponent<EventTriggerListener>();

    public static EventTriggerListener Get(Component target) => Get(target.GameObject);

    public void OnPointerClick() => onClick?.Invoke(GameObject);

    public void OnPointerDown() => onDown?.Invoke(GameObject);

    public void OnPointerUp() => onUp?.Invoke(GameObject);
}
