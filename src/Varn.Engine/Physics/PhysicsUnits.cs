using System.Numerics;
using Jitter2.LinearMath;

namespace Varn.Engine;

/// <summary>
/// Conversions between game units and the units the physics engine works in. Jitter2 is tuned for
/// bodies of about one unit, and the board's balls have a radius of 0.1, so the physics world is
/// ten times larger than the game's: a ball is a sphere of radius 1 inside Jitter. Angles and
/// times are not scaled.
/// </summary>
internal static class PhysicsUnits
{
    public const float Scale = 10f;

    /// <summary>The longest single physics step; the game's fixed step is cut into steps no longer than this.</summary>
    public const float MaxStep = 0.01f;

    /// <summary>
    /// A sleeping body that moves more than this (game units) in one step (code has just thrown
    /// it) is swept before it wakes; awake bodies are always swept.
    /// </summary>
    public const float SweptTravelPerStep = 0.01f;

    /// <summary>
    /// A swept body that passes this close (game units) to a fixed or kinematic shape gets a
    /// contact with it for the step even when it does not head for it.
    /// </summary>
    public const float ContactMargin = 0.04f;

    /// <summary>
    /// How far apart (Jitter units) a predicted contact brings two shapes: within the depth
    /// Jitter counts as touching, and far enough that the next sweep or look around sees the gap.
    /// </summary>
    public const float ArrivalGap = 0.01f;

    /// <summary>
    /// Jitter's sub-steps per step: each integrates and solves the contacts again without a new
    /// contact search.
    /// </summary>
    public const int SubstepsPerStep = 1;

    /// <summary>Bounds the work of one fixed step when it is absurdly long.</summary>
    public const int MaxStepsPerFixedStep = 32;

    public static JVector ToJitter(Vector3 gamePoint) => new(gamePoint.X * Scale, gamePoint.Y * Scale, gamePoint.Z * Scale);

    public static Vector3 ToGame(JVector jitterPoint) => new(jitterPoint.X / Scale, jitterPoint.Y / Scale, jitterPoint.Z / Scale);

    public static JVector ToJitterDirection(Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToGameDirection(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToGame(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>Per-step damping factor for a drag in 1/s (Jitter damps once per step, so the step length matters).</summary>
    public static float DampingPerStep(float dragPerSecond, float step) =>
        dragPerSecond <= 0 || !float.IsFinite(dragPerSecond) ? 0f : Math.Clamp(1f - MathF.Exp(-dragPerSecond * step), 0f, 1f);

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    public static bool NearlyEqual(in Matrix4x4 a, in Matrix4x4 b, float tolerance = 1e-5f)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var column = 0; column < 4; column++)
            {
                if (MathF.Abs(a[row, column] - b[row, column]) > tolerance)
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>The angular velocity that turns <paramref name="from"/> into <paramref name="to"/> in <paramref name="seconds"/>.</summary>
    public static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float seconds)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Conjugate(from));
        if (delta.W < 0)
        {
            delta = -delta;
        }

        var sinHalf = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        if (sinHalf < 1e-7f)
        {
            return Vector3.Zero;
        }

        var angle = 2f * MathF.Atan2(sinHalf, delta.W);
        var axis = new Vector3(delta.X, delta.Y, delta.Z) / sinHalf;
        return axis * (angle / seconds);
    }
}
