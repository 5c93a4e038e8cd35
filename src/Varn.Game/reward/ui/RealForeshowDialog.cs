using Varn;

namespace Reward.ui;

public sealed class RealForeshowDialog : FWindow
{
}
