using Varn;

namespace Reward.ui;

public sealed class RealRuleDialog : FWindow
{
}
