using Varn;

namespace Reward.ui;

public sealed class PrizeRewardDialog : FWindow
{
}
