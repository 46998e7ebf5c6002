/*
 * Names the analytics services with explicit numbers, so reordering members keeps their values.
 */
namespace QorvexAnalytics;

public enum SupportedAnalyticsTools
{
    GameAnalytics = 0,
    EngineAnalytics = 1,
}
