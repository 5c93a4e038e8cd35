namespace Varn;

/// <summary>The slot machine's outcomes. The spin draws join this class with the slot machine itself.</summary>
public static partial class SlotMachineCfg
{
    /// <summary>Spins at the start of a player's life that always win.</summary>
    public const int NewPlayRewardTime = 4;
}
