/*
 * Checks how OnlineText.CleanNickname prepares a name as sent: control, direction-override and
 * line-separator characters are dropped, and the rest is cut by two limits, 20 letters and 64
 * UTF-8 bytes. Blank and empty names come back unchanged.
 */
using DiscLeague.Game.Network;

namespace DiscLeague.Game.Tests.Network;

public class OnlineTextTests
{
    [Theory]
    [InlineData("Ann", "Ann")]
    [InlineData("  ", "  ")]
    [InlineData("", "")]
    [InlineData("a\tb\r\nc\u0000d\u007f", "abcd")]
    [InlineData("\u202Eevil\u200B", "evil")]
    [InlineData("x\u2028y\u2029z", "xyz")]
    [InlineData("abcdefghijklmnopqrstuvwxyz", "abcdefghijklmnopqrst")]
    [InlineData("ééééééééééééééééééééééé", "éééééééééééééééééééé")]
    public void Nicknames_lose_control_characters_and_are_cut_to_a_name_slot(string sent, string shown) =>
        Assert.Equal(shown, OnlineText.CleanNickname(sent));

    [Fact]
    public void A_nickname_of_wide_characters_stays_within_the_wire_bound_and_is_cut_between_characters()
    {
        string name = OnlineText.CleanNickname(string.Concat(Enumerable.Repeat("😀", 25)));
        // An emoji takes 4 UTF-8 bytes, so 64 bytes end the name at 16 of them, before the
        // 20-letter limit. Those 16 are 32 UTF-16 units, so the letter limit cannot be counting
        // chars.
        Assert.Equal(string.Concat(Enumerable.Repeat("😀", 16)), name);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(name) <= 64);
        // Lone halves of a pair (attribute data cannot hold them, so built here) are dropped.
        Assert.Equal("lone", OnlineText.CleanNickname(new string(['\ud800', 'l', 'o', 'n', 'e', '\udc00'])));
    }
}
