using Game.Tests.Session;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Levels;

public sealed class MapTests
{
    [Fact]
    public void TheMap_ShowsPlayedLevelsGreenWithStars_TheNextYellow_TheRestGreyAndLocked_AndHidesButtonsBeyondTheList()
    {
        using var session = new SessionScene();

        // Level 10 holds a rope: with its switch off (the default) the map has only 19 levels.
        using var mechanics = new Gameplay.RemoteTunables(new() { ["isRopeMechanic"] = true });
        session.Seed(6, StarInfo.Three, StarInfo.One, StarInfo.Two, StarInfo.Three, StarInfo.One);
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        var map = session.Scene.Map;

        map.Open(true);
        session.Host.Step();

        var buttons = map.LevelButtons;
        Assert.Same(buttons[0].GreenSprite, buttons[0].CurrentSprite);
        Assert.Equal(3, buttons[0].Count);
        Assert.Equal(1, buttons[1].Count);
        Assert.Same(buttons[5].YellowSprite, buttons[5].CurrentSprite);
        Assert.True(buttons[5].Button!.interactable);
        Assert.Same(buttons[6].GreySprite, buttons[6].CurrentSprite);
        Assert.False(buttons[6].Button!.interactable);
        Assert.True(buttons[19].gameObject.activeSelf);
        Assert.False(buttons[20].gameObject.activeSelf);
        Assert.Equal("10", map.StarCountText!.text);
        Assert.True(buttons[5].Skull!.activeSelf);
        Assert.False(buttons[4].Skull!.activeSelf);
    }
}
