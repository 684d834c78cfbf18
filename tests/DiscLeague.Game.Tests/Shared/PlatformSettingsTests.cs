using DiscLeague.Game.Shared;

namespace DiscLeague.Game.Tests.Shared;

public class PlatformSettingsTests
{
    [Fact]
    public void Variables_that_are_set_override_the_defaults_and_blank_ones_do_not()
    {
        var env = new Dictionary<string, string>
        {
            ["DISCLEAGUE_SERVER"] = " rooms.example.org:6000 ",
            ["DISCLEAGUE_PRIVACY_URL"] = "https://example.org/privacy",
            ["DISCLEAGUE_AD_BANNER_ID"] = "   ",
        };
        var s = PlatformSettings.FromEnvironment(name => env.GetValueOrDefault(name));
        var defaults = new PlatformSettings();

        Assert.Equal("rooms.example.org:6000", s.ServerAddress);
        Assert.Equal("https://example.org/privacy", s.PrivacyPolicyUrl);
        Assert.Equal(defaults.AdBannerId, s.AdBannerId);
        Assert.Equal(defaults.AdAppId, s.AdAppId);
        Assert.Equal("", defaults.PrivacyPolicyUrl);
    }

    [Theory]
    [InlineData("00112233445566778899AABBCCDDEEFF", true)]
    [InlineData("00112233445566778899aabbccddeeff", true)]
    [InlineData("00112233445566778899AABBCCDDEEF", false)]
    [InlineData("00112233445566778899AABBCCDDEEFG", false)]
    public void The_advert_test_device_is_taken_only_as_32_hexadecimal_digits(string given, bool taken)
    {
        var s = PlatformSettings.FromEnvironment(name => name == "DISCLEAGUE_AD_TEST_DEVICE" ? given : null);
        Assert.Equal(taken ? given : new PlatformSettings().AdTestDeviceId, s.AdTestDeviceId);
    }
}
