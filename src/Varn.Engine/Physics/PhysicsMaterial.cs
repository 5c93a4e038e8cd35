namespace Varn.Engine;

/// <summary>
/// Surface response of a collider: bounciness 0..1 and friction. Where two surfaces meet the
/// contact takes the larger of the two values of each.
/// </summary>
public sealed class PhysicsMaterial
{
    /// <summary>What a collider without a material uses: a little bounce, so balls come off pegs lively.</summary>
    internal const float DefaultBounciness = 0.25f;

    internal const float DefaultFriction = 0.2f;

    public float Bounciness { get; set; }

    public float Friction { get; set; } = DefaultFriction;

    internal static float EffectiveBounciness(PhysicsMaterial? material) =>
        Math.Clamp(material?.Bounciness ?? DefaultBounciness, 0f, 1f);

    internal static float EffectiveFriction(PhysicsMaterial? material) =>
        MathF.Max(material?.Friction ?? DefaultFriction, 0f);
}
