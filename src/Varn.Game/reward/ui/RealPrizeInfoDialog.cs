using Varn;

namespace Reward.ui;

public sealed class RealPrizeInfoDialog : FWindow
{
}
