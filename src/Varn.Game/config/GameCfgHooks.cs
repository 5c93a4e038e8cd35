namespace Varn;

/// <summary>
/// What the configuration needs from the board before the board exists: whether a dollar ball is
/// in play or about to drop (the ball manager's <c>hasDollarBall</c>), which chooses the dollar
/// weights for hole multipliers. The ball manager sets it when it is created; tests set it to
/// steer a draw and <see cref="Reset"/> afterwards.
/// </summary>
public static class GameCfgHooks
{
    private static readonly Func<bool> s_NoDollarBall = static () => false;

    public static Func<bool> hasDollarBall { get; set; } = s_NoDollarBall;

    public static void Reset() => hasDollarBall = s_NoDollarBall;
}
