using Varn;

namespace Reward.ui;

public sealed class RealPrizeRedeemDialog : FWindow
{
}
