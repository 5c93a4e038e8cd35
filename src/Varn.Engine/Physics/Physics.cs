using System.Numerics;

namespace Varn.Engine;

/// <summary>The physics of the running world, for game code.</summary>
public static class Physics
{
    /// <summary>Gravity in game units per second squared; (0, -9.81, 0) unless changed.</summary>
    public static Vector3 Gravity
    {
        get => Runtime.Require().Physics.Gravity;
        set => Runtime.Require().Physics.Gravity = value;
    }

    /// <summary>The nearest collider the ray hits within <paramref name="maxDistance"/> (triggers only when asked).</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, bool includeTriggers = false) =>
        Runtime.Require().Physics.Raycast(ray, out hit, maxDistance, includeTriggers);
}
