using System.Globalization;
using DiscLeague.Engine;

namespace DiscLeague.Game.Ads;

/// <summary>
/// The advert service as the game uses it. The game ships with <see cref="HouseAdService"/>, which
/// serves our own adverts; a network's client can stand behind the same interface.
/// </summary>
public interface IAdService
{
    /// <summary>While on, the game's time and sound stop whenever an advert covers the screen.</summary>
    void SetPauseWhileCovered(bool pause);

    void Initialize(string appId);

    /// <summary>A banner for the ad unit; it shows itself once it has loaded and stays until hidden.</summary>
    IBannerAd CreateBanner(string adUnitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string adUnitId);
}

public interface IBannerAd
{
    string AdUnitId { get; }

    /// <summary>Starts loading and returns at once; a banner that fails to load simply never appears.</summary>
    void Load(AdRequest request);

    bool IsLoaded { get; }

    /// <summary>True once hidden; a banner hidden before it loads stays hidden when it does.</summary>
    bool IsHidden { get; }

    void Hide();

    /// <summary>Takes the banner off the screen for good and frees it.</summary>
    void Destroy();
}

public interface IInterstitialAd
{
    string AdUnitId { get; }

    /// <summary>Starts loading and returns at once.</summary>
    void Load(AdRequest request);

    /// <summary>True while the advert is loaded and can still be shown.</summary>
    bool IsLoaded();

    /// <summary>Covers the screen until the player closes it; each advert shows once.</summary>
    void Show();

    bool IsShowing { get; }

    /// <summary>Frees the advert; one on the screen is taken down.</summary>
    void Destroy();
}

/// <summary>A banner's size in the 1024 × 600 reference view.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    public static readonly AdSize Banner = new(320, 50);
}

public enum AdPosition { Top, Bottom }

public enum AdGender { Unknown, Male, Female }

/// <summary>One option of a request, as "kind" and its value in text.</summary>
public readonly record struct AdRequestOption(string Kind, string Value);

/// <summary>What is sent with every load: the options in the order they were given.</summary>
public sealed class AdRequest
{
    public const string TestDevice = "testDevice";
    public const string Keyword = "keyword";
    public const string Gender = "gender";
    public const string Birthday = "birthday";
    public const string ChildDirected = "childDirected";
    public const string Extra = "extra";

    /// <summary>The value of a gender or birthday the game was not told.</summary>
    public const string Unknown = "unknown";

    /// <summary>The test device that stands for every emulator.</summary>
    public const string Simulator = "SIMULATOR";

    private AdRequest(IReadOnlyList<AdRequestOption> options) => Options = options;

    public IReadOnlyList<AdRequestOption> Options { get; }

    /// <summary>The value of an extra, or null when the request has none by that key.</summary>
    public string? ExtraValue(string key)
    {
        string prefix = key + "=";
        foreach (var o in Options)
            if (o.Kind == Extra && o.Value.StartsWith(prefix, StringComparison.Ordinal)) return o.Value[prefix.Length..];
        return null;
    }

    public override string ToString() => string.Join(", ", Options.Select(o => $"{o.Kind} {o.Value}"));

    public sealed class Builder
    {
        private readonly List<AdRequestOption> options = new();

        public Builder AddTestDevice(string deviceId) => Add(TestDevice, deviceId);

        public Builder AddKeyword(string keyword) => Add(Keyword, keyword);

        public Builder SetGender(AdGender gender) => Add(Gender, gender.ToString().ToLowerInvariant());

        /// <summary>Null when the game does not know it.</summary>
        public Builder SetBirthday(DateOnly? birthday) =>
            Add(Birthday, birthday?.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture) ?? Unknown);

        public Builder TagForChildDirectedTreatment(bool childDirected) => Add(ChildDirected, childDirected ? "true" : "false");

        public Builder AddExtra(string key, string value) => Add(Extra, key + "=" + value);

        public AdRequest Build() => new(options.ToArray());

        private Builder Add(string kind, string value)
        {
            options.Add(new AdRequestOption(kind, value));
            return this;
        }
    }
}

/// <summary>Which advert service the game talks to.</summary>
public static class AdClient
{
    /// <summary>Our own house adverts: no advert network is wired in.</summary>
    public static IAdService Open(Runtime runtime) => new HouseAdService(runtime);
}
