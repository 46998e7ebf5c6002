/*
 * Tests the plain data types of the navigation code, the double-ended waiting list and the request
 * parameters, without building a scene. The list is checked for order at both ends, for its
 * answers when empty and for the independence of a copy. The parameters are checked for their two
 * kinds of equality, their defaults and what is carried over when a plain request is wrapped in an
 * asynchronous one.
 */
using QorvexNavigation;

namespace Sdk.Tests.Navigation;

public sealed class RecordTests
{
    [Fact]
    public void StackQueue_PushGoesInFront_EnqueueBehind_AndEmptyEndsAnswerNothing()
    {
        var list = new StackQueue<string>();
        Assert.Null(list.Pop());
        Assert.Null(list.Dequeue());
        Assert.Null(list.PeekStack());
        Assert.Null(list.PeekQueue());

        // The list grows from b to a, b and then to a, b, c: Push adds at the front and Enqueue at
        // the back.
        list.Enqueue("b");
        list.Push("a");
        list.Enqueue("c");
        Assert.Equal(new[] { "a", "b", "c" }, list);
        Assert.Equal("a", list.PeekStack());
        Assert.Equal("c", list.PeekQueue());
        Assert.True(list.CheckIfExists("b"));

        var copy = new StackQueue<string>(list);
        Assert.Equal("a", list.Pop());
        // Dequeue takes from the back, the end where Enqueue adds, so it returns "c", the latest
        // one enqueued, and not the oldest as a common queue would.
        Assert.Equal("c", list.Dequeue());
        Assert.Equal(new[] { "b" }, list);
        // The copy was made before the two removals and still holds three items, so it does not
        // share storage with the list.
        Assert.Equal(3, copy.Count);
        copy.Clear();
        Assert.Equal(0, copy.Count);
    }

    // sameRequest: the typed test, by content type alone; equal: the general test, which also wants the same class.
    public static TheoryData<PopupParams, object?, bool, bool> EqualityCases() => new()
    {
        { new PopupParams("A"), new PopupParams("A", NavigationType.Stack, true), true, true },
        { new PopupParams("A"), new PopupParams("B"), false, false },
        { new PopupParams("A"), new AsyncPopupParams("A"), true, false },
        { new AsyncPopupParams("A", 5), new AsyncPopupParams("A", -1, false), true, true },
        { new PopupParams("A"), "A", false, false },
        { new PopupParams("A"), null, false, false },
    };

    [Theory]
    [MemberData(nameof(EqualityCases))]
    public void PopupParams_AreTheSameRequestByContentType_AndGeneralEqualityWantsTheSameClass(PopupParams a, object? b, bool sameRequest, bool equal)
    {
        // The cast picks the typed overload. A string or a null becomes null here and has to
        // compare as a different request.
        Assert.Equal(sameRequest, a.Equals(b as PopupParams));
        // The declared type object picks the general overload, which tells a plain request from an
        // asynchronous one with the same content type.
        Assert.Equal(equal, a.Equals(b));
        if (sameRequest)
        {
            // Hash codes must agree even where the classes differ, because the typed test already
            // calls those two requests the same.
            Assert.Equal(a.GetHashCode(), b!.GetHashCode());
        }
    }

    [Fact]
    public void AsyncPopupParams_KeepTheDefaultLoadingScreen_AndWrappingKeepsTheCallersRequest()
    {
        // An empty name counts as not given, so the default loading screen is kept.
        Assert.Equal(CommonContentTypes.LoadingOverlay, new AsyncPopupParams("A", loadingOverlayContentType: "").LoadingOverlayContentType);
        Assert.Equal("Spinner", new AsyncPopupParams("A", loadingOverlayContentType: "Spinner").LoadingOverlayContentType);

        var closes = new List<bool>();
        var plain = new PopupParams("A", NavigationType.Stack, true) { CloseCallback = closes.Add, SortingOrder = 15 };
        var wrapped = new AsyncPopupParams(plain, 3);
        // The wait of 3 comes from the wrapper and the two loading screen values are its defaults;
        // the rest is taken from the plain request.
        Assert.Equal(("A", NavigationType.Stack, true, 3, true, CommonContentTypes.LoadingOverlay, 15),
            (wrapped.ContentType, wrapped.NavigationType, wrapped.ForceShow, wrapped.WaitTimeInSeconds, wrapped.ShowLoadingOverlay, wrapped.LoadingOverlayContentType, wrapped.SortingOrder));
        // Invoking the wrapper's callback reaches the caller's list, which proves that the
        // callback was carried over too.
        wrapped.CloseCallback!(true);
        Assert.Equal(new[] { true }, closes);

        var loading = new LoadingOverlayParams(animationEnabled: false);
        Assert.Equal((CommonContentTypes.LoadingOverlay, false, true, false), (loading.ContentType, loading.IgnoreCloseButton, loading.ShowBackgroundImage, loading.AnimationEnabled));
    }
}
