using Brisle.Utilities;

namespace Brisle.Build;

/// <summary>
/// The maker's settings of this build: application ids, the service and legal addresses and the store pages,
/// from the "buildSettings" resource beside "buildConfig", read once per device. The built-in values sit on
/// reserved ".invalid" hosts, so a build without its settings reaches nobody.
/// </summary>
public sealed class BuildSettings
{
    public const string ResourceName = "buildSettings";

    public const string DummyAppId = "1000001";
    public const string DummyAppIdDev = "1000002";
    public const string DummyServiceBaseUrl = "https://services.brisle.invalid/";
    public const string DummyLegalHost = "legal.brisle.invalid";
    public const string DummyPackageName = "invalid.brisle.game";
    public const string DummyIosStoreUrl = "https://apps.brisle.invalid/app/brisle";
    public const string DummyAmazonStoreUrl = "https://amazon-store.brisle.invalid/dp/brisle";
    public const string DummyFeedbackHost = "feedback.brisle.invalid";
    public const string DummyFeedbackPlaceholderEmail = "player@brisle.invalid";
    public const string DummyGameId = "1001";
    public const string DummyShareLink = "https://get.brisle.invalid/";
    public const string DummyShareTitle = "Brisle";
    /// <summary>How many of the maker's other products the cross-promotion counts name.</summary>
    public const int PromotedProductCount = 4;
    public static readonly IReadOnlyList<string> DummyPromotedProducts = new[] { "promo_a", "promo_b", "promo_c", "promo_d" };
    public const string DummyAttributionAppToken = "brisle000app";
    public const string DummyConversionDevKey = "BrisleDummyDevKey00000";
    public const string DummyAppOpenToken = "aopn01";
    public const string DummyFirstCardMoveToken = "fcmv01";
    public const string DummyFirstGameEndToken = "fgen01";
    public const string DummySecondGameStartToken = "sgst01";
    public const string DummySecondGameEndToken = "sgen01";
    public const string DummyHintUsedToken = "hint01";
    public const string DummyPrivacyPortalHost = "privacy.brisle.invalid";
    public const string DummyWebsiteHost = "www.brisle.invalid";

    public string AppId = DummyAppId;
    public string AppIdDev = DummyAppIdDev;
    /// <summary>The maker's service endpoint: an https base address ending in "/".</summary>
    public string ServiceBaseUrl = DummyServiceBaseUrl;
    /// <summary>The host of the maker's legal website, which holds the terms and the privacy policy.</summary>
    public string LegalHost = DummyLegalHost;
    /// <summary>The application's package name, which its Google Play page is found by.</summary>
    public string PackageName = DummyPackageName;
    public string IosStoreUrl = DummyIosStoreUrl;
    public string AmazonStoreUrl = DummyAmazonStoreUrl;
    /// <summary>The host of the feedback form's endpoint, outside the service client.</summary>
    public string FeedbackHost = DummyFeedbackHost;
    /// <summary>Sent in place of an e-mail address the player typed that does not parse.</summary>
    public string FeedbackPlaceholderEmail = DummyFeedbackPlaceholderEmail;
    /// <summary>The application's numeric id at the maker, sent with feedback as "game_id".</summary>
    public string GameId = DummyGameId;
    /// <summary>The address the share text ends with.</summary>
    public string ShareLink = DummyShareLink;
    /// <summary>The title of the system's chooser when sharing.</summary>
    public string ShareTitle = DummyShareTitle;
    /// <summary>The keys of the maker's other products that the menus promote, <see cref="PromotedProductCount"/> of them.</summary>
    public List<string> PromotedProducts = new(DummyPromotedProducts);
    /// <summary>The first attribution service's application token: 12 lower-case letters and digits.</summary>
    public string AttributionAppToken = DummyAttributionAppToken;
    /// <summary>The second attribution service's developer key: 22 letters and digits.</summary>
    public string ConversionDevKey = DummyConversionDevKey;
    /// <summary>The first attribution service's event tokens of the six milestones: 6 lower-case letters and digits each.</summary>
    public string AppOpenToken = DummyAppOpenToken;
    public string FirstCardMoveToken = DummyFirstCardMoveToken;
    public string FirstGameEndToken = DummyFirstGameEndToken;
    public string SecondGameStartToken = DummySecondGameStartToken;
    public string SecondGameEndToken = DummySecondGameEndToken;
    public string HintUsedToken = DummyHintUsedToken;
    /// <summary>The host of the maker's privacy portal, where the player's data requests are made.</summary>
    public string PrivacyPortalHost = DummyPrivacyPortalHost;
    /// <summary>The host of the maker's website, which holds the customer-support page.</summary>
    public string WebsiteHost = DummyWebsiteHost;
    // A value the resource leaves out or sets to null keeps its dummy: callers build addresses from every value.
    private BuildSettings WithDummiesForMissing()
    {
        AppId ??= DummyAppId;
        AppIdDev ??= DummyAppIdDev;
        ServiceBaseUrl ??= DummyServiceBaseUrl;
        LegalHost ??= DummyLegalHost;
        PackageName ??= DummyPackageName;
        IosStoreUrl ??= DummyIosStoreUrl;
        AmazonStoreUrl ??= DummyAmazonStoreUrl;
        FeedbackHost ??= DummyFeedbackHost;
        FeedbackPlaceholderEmail ??= DummyFeedbackPlaceholderEmail;
        GameId ??= DummyGameId;
        ShareLink ??= DummyShareLink;
        ShareTitle ??= DummyShareTitle;
        // The counts go out one per product: a list of another length would send the wrong number.
        if (PromotedProducts == null || PromotedProducts.Count != PromotedProductCount || PromotedProducts.Contains(null!))
            PromotedProducts = new List<string>(DummyPromotedProducts);
        AttributionAppToken ??= DummyAttributionAppToken;
        ConversionDevKey ??= DummyConversionDevKey;
        AppOpenToken ??= DummyAppOpenToken;
        FirstCardMoveToken ??= DummyFirstCardMoveToken;
        FirstGameEndToken ??= DummyFirstGameEndToken;
        SecondGameStartToken ??= DummySecondGameStartToken;
        SecondGameEndToken ??= DummySecondGameEndToken;
        HintUsedToken ??= DummyHintUsedToken;
        PrivacyPortalHost ??= DummyPrivacyPortalHost;
        WebsiteHost ??= DummyWebsiteHost;
        return this;
    }

    private sealed class Holder
    {
        public BuildSettings? Settings;
    }

    public static BuildSettings Current
    {
        get
        {
            Holder holder = HostLocal<Holder>.Get(static () => new Holder());
            return holder.Settings ??= BuildResource.Load(ResourceName, "Build settings", static () => new BuildSettings()).WithDummiesForMissing();
        }
    }

    /// <summary>Replaces the current device's settings (tests).</summary>
    public static void Override(BuildSettings settings) => HostLocal<Holder>.Get(static () => new Holder()).Settings = settings;
}
