using Platform;
using Platform.UI;

namespace Game.Scripts.Views.Elements;

/// <summary>One league on the ladder above the table: a dim cup while locked, a lit cup once passed, lit and framed while current.</summary>
public sealed class LeaderboardLeagueIndicatorElement : Behaviour
{
    public Image? _background;
    public Image? _outerFrame;
    public Image? _disabledCupImage;
    public Image? _enabledCupImage;
    public string LeagueName = string.Empty;

    public LeagueIndicatorState State { get; private set; }

    public void SetState(LeagueIndicatorState state)
    {
        State = state;
        Show(_background, state == LeagueIndicatorState.Current);
        Show(_outerFrame, state == LeagueIndicatorState.Current);
        Show(_enabledCupImage, state != LeagueIndicatorState.Locked);
        Show(_disabledCupImage, state == LeagueIndicatorState.Locked);
    }

    private static void Show(Image? image, bool on) => image?.gameObject.SetActive(on);
}
