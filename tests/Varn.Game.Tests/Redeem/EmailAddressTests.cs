/*
 * Pins down which texts EmailAddress.IsValid accepts, through a table of single cases and a
 * separate check of the length limit. The whole text has to match, so nothing around an address is
 * trimmed or ignored.
 */
namespace Varn.Game.Tests.Redeem;

public sealed class EmailAddressTests
{
    /// <summary>
    /// Several rows sit on a limit. The last part of the domain may have 2 to 63 letters, so 63
    /// pass while 1 or 64 fail. In total length, 64 + 1 + 180 + 4 = 249 passes and 64 + 1 + 186 + 4
    /// = 255 fails. The final row stays within the length limit, so it has to be refused for its
    /// closing exclamation mark.
    /// </summary>
    public static TheoryData<string, bool> Addresses() => new()
    {
        // Accepted by the game's expression as it always was.
        { "player@example.com", true },
        { "first.last@mail.example.org", true },
        { "a_b-c@sub-domain.co.uk", true },
        { "x@ab.cd", true },
        { "someone@host.info", true },
        { "user@[192.168.0.1]", true },
        { "user@192.168.0.1", true },
        { "Ünïcødé@bücher.de", true },
        { "名前@例え.jp", true },
        // Longer real top-level domains, accepted now.
        { "shop@brand.online", true },
        { "trip@agency.travel", true },
        { "jobs@firm.company", true },
        { "x@y." + new string('a', 63), true },
        { new string('a', 64) + "@" + new string('b', 180) + ".com", true },

        // Refused.
        { "", false },
        { " ", false },
        { "   player@example.com", false },
        { "player@example.com ", false },
        { "player@example.com\n", false },
        { "player@exa\nmple.com", false },
        { "player@example.com\t", false },
        { "player\u0000@example.com", false },
        { "player@localhost", false },
        { "player@example.c", false },
        { "player@example.", false },
        { "@example.com", false },
        { "player@", false },
        { "player", false },
        { "pla yer@example.com", false },
        { "player@@example.com", false },
        { "a@b@example.com", false },
        { "player@example.com😀", false },
        { "😀@example.com", false },
        { "player@exam😀ple.com", false },
        { "player@example.c0m", false },
        { "player@example." + new string('a', 64), false },
        { "player+tag@example.com", false },
        { "\"quoted\"@example.com", false },
        { "player@-", false },
        { new string('a', 64) + "@" + new string('b', 186) + ".com", false },
        { new string('a', 10_000) + "@example.com", false },
        { new string('a', 240) + "@aaaaaaaaaaa!", false },
    };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void An_address_is_accepted_exactly_when_it_matches_the_whole_text(string text, bool accepted) =>
        Assert.Equal(accepted, EmailAddress.IsValid(text));

    [Fact]
    public void The_longest_accepted_address_has_254_characters()
    {
        // The domain with its @ sign has 12 characters, so 242 + 12 = 254; one more letter in
        // front makes 255 and must be refused.
        var address = new string('a', 242) + "@example.com";
        Assert.Equal(254, address.Length);
        Assert.True(EmailAddress.IsValid(address));
        Assert.False(EmailAddress.IsValid("a" + address));
    }
}
