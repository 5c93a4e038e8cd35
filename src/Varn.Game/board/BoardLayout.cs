using System.Numerics;

namespace Varn;

/// <summary>
/// The board's measures in scene units (y up, the balls' plane at z = 0, the camera in front
/// on +z). A portrait box: a launcher at the top left shoots each ball to the right over seven
/// staggered rows of pegs; the slot machine stands in the middle of the field with its mouth on
/// top; two slopes at the bottom lead every ball onto the turning wheel of 18 cups (the holes),
/// whose upper arc is open to the field. A ball that somehow misses every cup falls to the floor.
///
/// The design is held to these shares by the board's play test (thousands of real drops):
/// the slot mouth takes between <see cref="MinSlotShare"/> and <see cref="MaxSlotShare"/> of the
/// balls, the floor at most <see cref="MaxFloorShare"/>, every ball ends within
/// <see cref="MaxSecondsInPlay"/> seconds, and every one of the 18 holes takes balls.
/// </summary>
public static class BoardLayout
{
    public const float MinSlotShare = 0.03f;
    public const float MaxSlotShare = 0.12f;
    public const float MaxFloorShare = 0.03f;
    public const float MaxSecondsInPlay = 10f;

    public const float BallRadius = 0.1f;

    /// <summary>Half the inner width between the side walls.</summary>
    public const float HalfWidth = 2.75f;

    public const float CeilingY = 3.45f;
    public const float FloorY = -4.6f;

    public static readonly Vector3 BallBorn = new(-2.35f, 3.1f, 0);

    /// <summary>The launcher's kick to the right, in units per second (drawn between these).</summary>
    public const float MinLaunchSpeed = 0.5f;
    public const float MaxLaunchSpeed = 7f;

    public const float PegRadius = 0.06f;
    public const float PegSpacing = 0.5f;
    public const float RowSpacing = 0.42f;
    public const float TopRowY = 2.1f;
    public const int RowCount = 7;

    // The slot machine: a cabinet with pitched shoulders and the mouth between them.
    public static readonly Vector3 SlotCentre = new(0, 0.9f, 0);
    public const float SlotHalfWidth = 0.5f;
    public const float SlotHalfHeight = 0.4f;
    public const float MouthHalfWidth = 0.13f;
    public const float ShoulderRise = 0.22f;

    // The wheel.
    public static readonly Vector3 WheelCentre = new(0, -2.55f, 0);
    public const float WheelOuterRadius = 1.85f;
    public const float WheelInnerRadius = 1.5f;
    public const float WheelDepth = 0.4f;
    public const float DividerThickness = 0.05f;

    /// <summary>The big disc's dividers stand only this high above the hub: wider, deeper-looking holes.</summary>
    public const float BigDividerHeight = 0.2f;

    /// <summary>Where the slopes meet the wheel, in degrees from +x (and its mirror on the right).</summary>
    public const float SlopeMeetsWheelAt = 150f;

    public const float SlopeThickness = 0.08f;

    /// <summary>The angle of the first hole (board order runs counter-clockwise from there).</summary>
    public const float FirstHoleAngle = 90f;

    public static float HoleAngle(int index) => FirstHoleAngle + (index * 360f / JackpotMgr.HoleCount);

    /// <summary>Centre of the camera's view and its distance: the whole box fits the portrait canvas with room for the top and bottom bars.</summary>
    public static readonly Vector3 CameraPosition = new(0, -0.45f, 15.4f);

    public const float CameraFieldOfView = 40f;
}
