using Varn;

namespace Reward.ui;

public sealed class RealMainDialog : FWindow
{
}
