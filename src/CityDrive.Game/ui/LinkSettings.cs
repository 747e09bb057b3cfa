namespace CityDrive.Game.Ui;

/// <summary>
/// Addresses that the options menu opens in the system browser. They are settings of the build:
/// change them here, in one place (each must be an https address; the platform refuses anything else).
/// </summary>
public static class LinkSettings
{
    /// <summary>The same page the consent dialog links to.</summary>
    public const string PrivacyPolicy = Services.Consent.ConsentSettings.PrivacyPolicyUrl;
    public const string VkGroup = "https://citydrive.example/vk";
    public const string FacebookProfile = "https://citydrive.example/facebook";
    public const string TwitterProfile = "https://citydrive.example/twitter";
    public const string YouTubeChannel = "https://citydrive.example/youtube";
    public const string StoreDeveloperPage = "https://citydrive.example/google-play";

    /// <summary>The six in the order of the options menu: privacy policy, then the five pages of "About the developer".</summary>
    public static readonly string[] All = { PrivacyPolicy, VkGroup, FacebookProfile, TwitterProfile, YouTubeChannel, StoreDeveloperPage };
}
