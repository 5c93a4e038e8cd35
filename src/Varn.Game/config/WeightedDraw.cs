namespace AppSettings;

/// <summary>
/// The weighted draw of the game's tables: walk the rows in table order adding their weights and
/// take the first row whose running sum exceeds the drawn number. Allocates nothing, so a draw
/// per ball costs no garbage.
/// </summary>
public static class WeightedDraw
{
    /// <summary>The sum of the weight over all rows.</summary>
    public static int Total<TRow>(IReadOnlyList<TRow> rows, Func<TRow, int> weight)
    {
        var total = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            total += weight(rows[i]);
        }

        return total;
    }

    /// <summary>The first row whose running sum of weights exceeds <paramref name="r"/>, or null when none does.</summary>
    public static TRow? Pick<TRow>(IReadOnlyList<TRow> rows, Func<TRow, int> weight, int r)
        where TRow : class
    {
        var sum = 0;
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            sum += weight(row);
            if (sum > r)
            {
                return row;
            }
        }

        return null;
    }

    /// <summary>
    /// One draw from the game's random source: r is uniform in [0, total) (0 when the total is 0),
    /// so with all weights 0 no row is chosen and the caller's default applies.
    /// </summary>
    public static TRow? Pick<TRow>(IReadOnlyList<TRow> rows, Func<TRow, int> weight)
        where TRow : class =>
        Pick(rows, weight, Varn.Engine.GameRandom.Range(0, Total(rows, weight)));
}
