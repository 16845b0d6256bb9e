/*
 * Holds one shared instance of each outside service, made on first read and kept until it is
 * replaced or reset. Assigning a property before its first read means the local version is not
 * created at all.
 */
namespace IronRails.Game;

/// <summary>The outside services, chosen once from the launch settings.</summary>
public static class Services
{
    private static IAdsService? adsService;
    private static IGameAnalyticsService? gameAnalyticsService;
    private static IEventAnalyticsService? eventAnalyticsService;
    private static ISocialSdk? socialSdk;

    public static IAdsService ads
    {
        // The mode is read only when the instance is made, so LaunchSettings.adsMode has to be set
        // before the first use of ads.
        get => adsService ??= new LocalAdsService(LaunchSettings.adsMode != AdsMode.None);
        set => adsService = value;
    }

    public static IGameAnalyticsService gameAnalytics
    {
        get => gameAnalyticsService ??= new LocalGameAnalytics();
        set => gameAnalyticsService = value;
    }

    public static IEventAnalyticsService eventAnalytics
    {
        get => eventAnalyticsService ??= new LocalEventAnalytics();
        set => eventAnalyticsService = value;
    }

    public static ISocialSdk social
    {
        get => socialSdk ??= new LocalSocialSdk();
        set => socialSdk = value;
    }

    public static void ResetStatics()
    {
        adsService = null;
        gameAnalyticsService = null;
        eventAnalyticsService = null;
        socialSdk = null;
        AnalyticsLog.ResetStatics();
    }
}
