namespace Varn;

/// <summary>The collision tags of the board; each value is its own name.</summary>
public static class Tag
{
    public const string Ball = nameof(Ball);
    public const string Floor = nameof(Floor);
    public const string QiuDai = nameof(QiuDai);
    public const string Slot = nameof(Slot);
    public const string Wall = nameof(Wall);
    public const string SlotMachine = nameof(SlotMachine);
    public const string MysteryBall = nameof(MysteryBall);

    /// <summary>The board's pegs (our own tag: they light up when a ball hits them).</summary>
    public const string Peg = nameof(Peg);
}

/// <summary>A ball reward the slot machine announces: the icon's UI address and how many balls.</summary>
public sealed class BallRewardData
{
    public string url = "";
    public int count;
}
