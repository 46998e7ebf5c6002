using Platform.Coroutines;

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

/// <summary>One review call in flight; a routine yields it until the store has answered.</summary>
public sealed class StoreReviewRequest : CustomYieldInstruction
{
    public bool IsDone { get; private set; }

    public StoreReviewError Error { get; private set; }

    /// <summary>The review information a <see cref="IStoreReviewClient.RequestReviewFlow"/> call gave; null after an error.</summary>
    public StoreReviewInfo? Result { get; private set; }

    public override bool keepWaiting => !IsDone;

    public static StoreReviewRequest Failed(StoreReviewError error)
    {
        var request = new StoreReviewRequest();
        request.Complete(error, null);
        return request;
    }

    public static StoreReviewRequest Succeeded(StoreReviewInfo? result)
    {
        var request = new StoreReviewRequest();
        request.Complete(StoreReviewError.NoError, result);
        return request;
    }

    public void Complete(StoreReviewError error, StoreReviewInfo? result)
    {
        if (IsDone)
        {
            throw new InvalidOperationException("the review request has already been answered");
        }

        Error = error;
        Result = error == StoreReviewError.NoError ? result : null;
        IsDone = true;
    }
}
