using Varn;

namespace Reward.ui;

public sealed class LuckyPackageDialog : FWindow
{
}
