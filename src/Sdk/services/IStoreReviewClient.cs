namespace QorvexAnalytics;

/// <summary>
/// The store's in-app review flow as the rate-us prompt uses it: first the review information, then the flow
/// launched with it. Whether a dialog is actually shown is the store's decision; the caller hears only errors.
/// </summary>
public interface IStoreReviewClient
{
    StoreReviewRequest RequestReviewFlow();

    StoreReviewRequest LaunchReviewFlow(StoreReviewInfo info);
}

/// <summary>What a review request can fail with.</summary>
public enum StoreReviewError
{
    NoError = 0,

    /// <summary>No review client is installed on this platform.</summary>
    NoReviewClient = 1,

    /// <summary>The store page the review leads to is not configured.</summary>
    StoreUnavailable = 2,

    /// <summary>A review flow is already on screen.</summary>
    FlowAlreadyOpen = 3,
}

/// <summary>What the store returns for one review: the page a rating is given on.</summary>
public sealed record StoreReviewInfo(string StorePageUrl);
