using System.Text.RegularExpressions;

namespace Varn;

/// <summary>
/// Whether the text of the submit window's field is an e-mail address the game accepts: the
/// whole text, at most <see cref="MaxLength"/> characters, must match <see cref="Pattern"/>.
/// <para>
/// The expression is the game's long-standing one with two changes: the last part of a domain
/// may have any length from 2 to 63 letters, since real top-level domains such as ".online",
/// ".travel" and ".company" are longer than four letters; and the end is anchored with \z, since $
/// would also let a trailing line break through. Everything else it refused is still refused.
/// The match runs with a time-out; a text that runs into it is refused and logged.
/// </para>
/// </summary>
public static partial class EmailAddress
{
    /// <summary>The longest address a mail path carries (RFC 5321 with its errata).</summary>
    public const int MaxLength = 254;

    public const string Pattern = @"^([\w-\.]+)@((\[[0-9]{1,3}\.[0-9]{1,3}\.[0-9]{1,3}\.)|(([\w-]+\.)+))([a-zA-Z]{2,63}|[0-9]{1,3})(\]?)\z";

    public const int MatchTimeoutMilliseconds = 200;

    public static bool IsValid(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.Length > MaxLength)
        {
            return false;
        }

        try
        {
            return Expression().IsMatch(text);
        }
        catch (RegexMatchTimeoutException)
        {
            GameStart.LogError("E-mail check timed out on a text of " + text.Length + " characters; refused", "varn");
            return false;
        }
    }

    [GeneratedRegex(Pattern, RegexOptions.CultureInvariant, MatchTimeoutMilliseconds)]
    private static partial Regex Expression();
}
