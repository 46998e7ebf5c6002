using Platform.Coroutines;

namespace QorvexAnalytics;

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
