namespace DiscLeague.Game.Shared;

/// <summary>
/// What the game is told about the world it runs in, apart from the player's saved progress: where
/// the room server is, the privacy-policy page, the advert identifiers. Each comes from an
/// environment variable (the app may also take it from its command line) and has a default that
/// works on one machine with no set-up. The app sets <see cref="Current"/> once at start; tests
/// set it as they need and put it back with <see cref="Reset"/>.
/// </summary>
public sealed record PlatformSettings
{
    /// <summary>The room server as "host" or "host:port"; this machine unless told otherwise.</summary>
    public string ServerAddress { get; init; } = "127.0.0.1:5055";

    /// <summary>
    /// When the server address names this machine, host the room service in the game if nobody
    /// holds its port, so two copies on one machine find each other with no set-up. Tests that need
    /// nothing to answer turn it off.
    /// </summary>
    public bool HostLocalServer { get; init; } = true;

    /// <summary>The privacy-policy page; empty until the publisher sets one.</summary>
    public string PrivacyPolicyUrl { get; init; } = "";

    /// <summary>The game's identifier at the advert service.</summary>
    public string AdAppId { get; init; } = "discleague-house";

    /// <summary>The ad unit of the banner; the house service's own unless told otherwise.</summary>
    public string AdBannerId { get; init; } = "house-banner";

    /// <summary>The ad unit of the interstitial.</summary>
    public string AdInterstitialId { get; init; } = "house-interstitial";

    /// <summary>The developer's device that an advert network serves test adverts to: 32 hexadecimal digits.</summary>
    public string AdTestDeviceId { get; init; } = "B0F4FDD2855F28AEE5A02BA210E03614";

    public static PlatformSettings Current { get; set; } = new();

    public static void Reset() => Current = new();

    /// <summary>The defaults, overridden by whichever of the variables below are set and not blank.</summary>
    public static PlatformSettings FromEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var s = new PlatformSettings();
        string Or(string name, string fallback) => read(name) is { } v && !string.IsNullOrWhiteSpace(v) ? v.Trim() : fallback;
        return s with
        {
            ServerAddress = Or("DISCLEAGUE_SERVER", s.ServerAddress),
            PrivacyPolicyUrl = Or("DISCLEAGUE_PRIVACY_URL", s.PrivacyPolicyUrl),
            AdAppId = Or("DISCLEAGUE_AD_APP_ID", s.AdAppId),
            AdBannerId = Or("DISCLEAGUE_AD_BANNER_ID", s.AdBannerId),
            AdInterstitialId = Or("DISCLEAGUE_AD_INTERSTITIAL_ID", s.AdInterstitialId),
            AdTestDeviceId = Or("DISCLEAGUE_AD_TEST_DEVICE", s.AdTestDeviceId) is { } id && IsTestDeviceId(id) ? id : s.AdTestDeviceId,
        };
    }

    /// <summary>What a network takes as a test device: 32 hexadecimal digits.</summary>
    public static bool IsTestDeviceId(string id) => id.Length == 32 && id.All(char.IsAsciiHexDigit);
}
