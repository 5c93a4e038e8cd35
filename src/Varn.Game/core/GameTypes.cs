namespace Varn;

/// <summary>The mystery items a slot spin can bring.</summary>
public enum MysteryItemType
{
    Amazon = 1,
    Doll = 2,
    PhoneChip = 3,
    Dinosaur = 4,
}

/// <summary>What a redeem offer is paid with.</summary>
public enum RedeemType
{
    Gold = 1,
    Dollar = 2,
    Amazon = 3,
    Doll = 4,
    Dinosaur = 5,
    PhoneChip = 6,
    Seven = 7,
}

/// <summary>The two kinds of ball a drop can be.</summary>
public enum BallType
{
    Gold = 0,
    Dollar = 1,
}
