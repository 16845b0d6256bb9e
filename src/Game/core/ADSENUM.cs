/*
 * Names the advertisement kinds whose readiness AdsMaster.IsAdsReady looks up.
 */
namespace IronRails.Game;

public enum ADSENUM
{
    BANNER = 0,
    INTER = 1,
    REWARD = 2,
}
