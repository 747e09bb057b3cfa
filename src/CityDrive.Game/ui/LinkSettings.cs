namespace CityDrive.Game;

/// <summary>
/// Addresses that the options menu opens in the system browser. They are settings of the build:
/// change them here, in one place (each must be an https address; the platform refuses anything else).
/// </summary>
public static class LinkSettings
{
    public const string PrivacyPolicy = "https://citydrive-game.github.io/privacy-policy";
    public const string VkGroup = "https://vk.com/citydrive_game";
    public const string FacebookProfile = "https://www.facebook.com/citydrive.game";
    public const string TwitterProfile = "https://twitter.com/citydrive_game";
    public const string YouTubeChannel = "https://www.youtube.com/@citydrive_game";
    public const string StoreDeveloperPage = "https://play.google.com/store/apps/developer?id=CityDrive";

    /// <summary>The six in the order of the options menu: privacy policy, then the five pages of "About the developer".</summary>
    public static readonly string[] All = { PrivacyPolicy, VkGroup, FacebookProfile, TwitterProfile, YouTubeChannel, StoreDeveloperPage };
}
