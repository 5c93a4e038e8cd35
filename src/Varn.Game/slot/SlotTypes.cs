namespace Varn;

/// <summary>A spin's result, and the symbol a reel cell shows (the ids of the SlotmachineItem tables).</summary>
public enum SlotMathcineItemType
{
    None = 0,
    Seven = 1,
    MysteryItem = 2,
    GoldBallx10 = 3,
    GoldBallx20 = 4,
    GoldBallx30 = 5,
    GoldBallx50 = 6,
    DollarBallx5 = 7,
    DollarBallx10 = 8,
    DollarBallx20 = 9,
    DollarBallx30 = 10,
}

/// <summary>The <c>type</c> column of the SlotmachineItem tables.</summary>
public enum RewardType
{
    GoldBall = 1,
    DollarBall = 2,
    MysteryItem = 3,
    Seven = 4,
}
