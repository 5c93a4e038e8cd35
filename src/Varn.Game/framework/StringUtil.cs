namespace Varn;

/// <summary>Small text helpers of the framework.</summary>
public static class StringUtil
{
    /// <summary>
    /// The text before the first "." ("a.b.c" gives "a"); the whole text when it has no dot; an
    /// empty or absent value comes back unchanged.
    /// </summary>
    public static string? WithoutExtension(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            return value;
        }

        var dot = value.IndexOf('.', StringComparison.Ordinal);
        return dot < 0 ? value : value[..dot];
    }
}
