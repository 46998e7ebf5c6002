using Game.Scripts.Views.Elements;
using QorvexAd;

namespace Game.Scripts.Views;

/// <summary>Tells the player why a video gave no reward: closed before its end, or no video to be had.</summary>
public static class NoRewardNotice
{
    public const string ClosedEarlyText = "No reward: the video was closed before its end.";
    public const string NoVideoText = "No video to watch right now. Try again later.";

    public static string TextFor(AdUserResult result) => result == AdUserResult.Aborted ? ClosedEarlyText : NoVideoText;

    /// <summary>Shows the reason for the last request of <paramref name="button"/> on the notice banner.</summary>
    public static void Show(RewardedButtonBehaviour? button) => NoticeBanner.Show(TextFor(button?.LastResult ?? AdUserResult.NotAvailable));
}
