/*
 * Opens the level map on seeded sessions and checks what its buttons show, where it scrolls, how
 * it answers taps and how readable its numbers are. The tests that open the map step the host
 * afterwards, so that layout, scrolling and shaking have run before anything is measured. Button
 * indexes start at zero, so level n is LevelButtons[n - 1]. Positions go through ScreenRect, which
 * puts buttons, star bar and scroll view in one space although they have different parents. The
 * colour helpers at the end serve the contrast test.
 */
using System.Numerics;
using Game.Scripts.Views.Map;
using Game.Tests.Session;
using Platform;
using Platform.UI;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Levels;

public sealed class MapTests
{
    [Fact]
    public void TheMap_ShowsPlayedLevelsGreenWithStars_TheNextYellow_TheRestGreyAndLocked_AndHidesButtonsBeyondTheList()
    {
        using var session = new SessionScene();
        using var mechanics = Gameplay.RemoteTunables.EveryMechanicOn();
        session.Seed(6, StarInfo.Three, StarInfo.One, StarInfo.Two, StarInfo.Three, StarInfo.One);
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        var map = session.Scene.Map;

        map.Open(true);
        session.Host.Step();

        // The player is on level 6, so indexes 0 to 4 are played, 5 is next and 6 is the first
        // locked one.
        var buttons = map.LevelButtons;
        Assert.Same(buttons[0].GreenSprite, buttons[0].CurrentSprite);
        Assert.Equal(3, buttons[0].Count);
        Assert.Equal(1, buttons[1].Count);
        Assert.Same(buttons[5].YellowSprite, buttons[5].CurrentSprite);
        Assert.True(buttons[5].Button!.interactable);
        Assert.Same(buttons[6].GreySprite, buttons[6].CurrentSprite);
        Assert.True(buttons[6].IsLocked);
        Assert.False(buttons[5].IsLocked);
        // The map holds more buttons than there are levels; the one just past the list must be
        // switched off.
        var last = session.InGame.Levels.Count - 1;
        Assert.True(buttons[last].gameObject.activeSelf);
        Assert.False(buttons[last + 1].gameObject.activeSelf);
        // The seeded stars add up: 3 + 1 + 2 + 3 + 1 = 10.
        Assert.Equal("10", map.StarCountText!.text);
        Assert.True(buttons[5].Skull!.activeSelf);
        Assert.False(buttons[4].Skull!.activeSelf);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(19)]
    public void Opening_ShowsTheCurrentLevelInClearViewBelowTheStarBar(int current)
    {
        using var session = new SessionScene();
        session.Seed(current, Enumerable.Repeat(StarInfo.Two, current - 1).ToArray());
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        var map = session.Scene.Map;
        Assert.Equal(current, session.InGame.ChosenCurrentLevel);

        map.Open(true);
        session.Host.Step(30);

        var view = ScreenRect(map.Scroll!.transform);
        var bar = ScreenRect(map.StarCountAndClosePanel!);
        var button = ScreenRect(map.LevelButtons[current - 1].transform);
        // Screen y grows upwards, so the button's top must not pass the bar's lower edge, nor its
        // bottom fall under the view's.
        Assert.True(button.yMax <= bar.yMin && button.yMin >= view.yMin, $"level {current} at {button} is not between the bar {bar} and the bottom {view.yMin}");
    }

    [Theory]
    [InlineData(1, -3000f)]
    [InlineData(12, 2500f)]
    [InlineData(40, -800f)]
    public void EveryOpening_CentresTheCurrentLevel_WhereverThePlayerLeftTheMap(int current, float scrolledBy)
    {
        using var session = new SessionScene();
        session.Seed(current, Enumerable.Repeat(StarInfo.Two, current - 1).ToArray());
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        var map = session.Scene.Map;
        // Filled by the first opening; the later ones must land on the same height, whatever
        // scrolling was left behind.
        float? first = null;
        for (var opening = 0; opening < 3; opening++)
        {
            map.Open(true);
            session.Host.Step(20);
            var view = ScreenRect(map.Scroll!.transform);
            var bar = ScreenRect(map.StarCountAndClosePanel!);
            var button = ScreenRect(map.LevelButtons[current - 1].transform);
            first ??= button.center.Y;
            // The last argument is a tolerance of one unit, not a number of decimals.
            Assert.Equal(first.Value, button.center.Y, 1f);
            var content = ScreenRect(map.ContentRect!);
            // Near either end of the map the content's edge meets the view's edge and the scroll
            // can go no further, so the level cannot reach the middle. In that case only the equal
            // height across openings is checked.
            var clamped = content.yMin >= view.yMin - 1f || content.yMax <= view.yMax + 1f;
            // The middle is taken between the view's bottom and the star bar's lower edge, since
            // the bar covers the top: with edges at 0 and 800 it would be 400.
            Assert.True(clamped || MathF.Abs(button.center.Y - ((view.yMin + bar.yMin) * 0.5f)) < 2f, $"opening {opening}: level {current} at {button.center.Y}, the clear view's middle is {(view.yMin + bar.yMin) * 0.5f}");

            // The player drags the map somewhere else and closes it mid-glide.
            map.ContentRect!.anchoredPosition += new Vector2(0, scrolledBy);
            map.Scroll!.velocity = new Vector2(0, scrolledBy);
            session.Host.Step(2);
            map.Open(false);
            session.Host.Step(5);
        }
    }

    [Fact]
    public void TappingALockedLevel_ShakesIt_AndStartsNothing()
    {
        using var session = new SessionScene();
        session.Seed(3, StarInfo.Three, StarInfo.Two);
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        var map = session.Scene.Map;
        map.Open(true);
        session.Host.Step(5);
        // Index 5 is level 6, three past the player's level 3.
        var locked = map.LevelButtons[5];
        var rest = ((RectTransform)locked.transform).anchoredPosition;

        locked.Button!.OnPointerClick(new PointerEventData());
        var swung = 0f;
        for (var frame = 0; frame < 60; frame++)
        {
            session.Host.Step();
            // The largest offset is kept over the whole shake, because the button is back at rest
            // by the end and a single late reading would show nothing.
            swung = MathF.Max(swung, MathF.Abs(((RectTransform)locked.transform).anchoredPosition.X - rest.X));
        }

        Assert.True(swung > MapLevelButtonBehaviour.ShakeWidth * 0.3f, $"the locked level swung only {swung}");
        Assert.False(locked.IsShaking);
        // The comparison is exact: a shake that left even a small offset would let the button
        // creep with each tap.
        Assert.Equal(rest, ((RectTransform)locked.transform).anchoredPosition);
        Assert.True(map.IsOpen);
        Assert.Equal(3, session.InGame.ChosenCurrentLevel);
    }

    [Theory]
    [InlineData(-4000f)]
    [InlineData(900f)]
    [InlineData(40000f)]
    public void TheStarBarAndItsCloseButton_StayOnScreen_AtAnyScroll(float scroll)
    {
        using var session = new SessionScene();
        session.Seed(6, StarInfo.Three, StarInfo.One, StarInfo.Two, StarInfo.Three, StarInfo.One);
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        var map = session.Scene.Map;
        map.Open(true);
        session.Host.Step();

        // The content is put in place directly, so the values can lie far beyond the scroll range
        // in both directions.
        map.ContentRect!.anchoredPosition = new Vector2(0, scroll);
        var view = ScreenRect(map.Scroll!.transform);
        // Checking after each step catches a bar that leaves the view only briefly while the
        // scroll settles.
        for (var frame = 0; frame < 60; frame++)
        {
            session.Host.Step();
            var bar = ScreenRect(map.StarCountAndClosePanel!);
            Assert.True(bar.yMax <= view.yMax && bar.yMin >= view.yMin, $"the star bar {bar} left the view {view} at frame {frame}");
        }

        var close = map.StarCountAndClosePanel!.GetComponentInChildren<Button>()!;
        close.OnPointerClick(new PointerEventData());
        Assert.False(map.IsOpen);
    }

    [Fact]
    public void HardLevels_ShowTheirNumberAndTheSkull_AndThePathEndsWithTheLevelsOnOffer()
    {
        using var session = new SessionScene();
        session.Seed(6, StarInfo.Three, StarInfo.One, StarInfo.Two, StarInfo.Three, StarInfo.One);
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        var map = session.Scene.Map;
        map.Open(true);
        session.Host.Step();
        var buttons = map.LevelButtons;

        // activeInHierarchy also requires the parents to be active, so this covers more than the
        // objects' own flags.
        Assert.True(buttons[5].Skull!.activeInHierarchy && buttons[5].Text!.gameObject.activeInHierarchy);
        Assert.Equal("6", buttons[5].Text!.text);
        // No level comes before the first, so no path leads into it.
        Assert.Null(buttons[0].PathIn);
        var end = session.InGame.Levels.Count - 1;
        Assert.True(buttons[end].PathIn!.activeInHierarchy);
        // activeSelf reads the path's own flag. The button past the end is itself inactive, so
        // activeInHierarchy would be false here even if the path had been left on.
        Assert.False(buttons[end + 1].PathIn!.activeSelf);
        var last = ScreenRect(buttons[end].transform);
        var content = ScreenRect(map.ContentRect!);
        // The content must end just below the last offered level: no part of the button hangs out,
        // and the gap beneath is at most the margin.
        Assert.InRange(last.yMin - content.yMin, 0f, MapController.ContentBottomMargin);
    }

    [Fact]
    public void LevelNumbers_ReadAtFourAndAHalfToOne_OnEveryButtonColour()
    {
        using var session = new SessionScene();
        session.Seed(2, StarInfo.Three);
        session.Start(scene => scene.InGameController.UseDefaultLevelList = true);
        var button = session.Scene.Map.LevelButtons[0];
        var ink = button.Text!.color;
        // One ink colour has to work on all three discs, so it is read once and tested against
        // each sprite.
        foreach (var sprite in new[] { button.GreenSprite!, button.YellowSprite!, button.GreySprite! })
        {
            // The band the digits cover: the middle half of the disc's height and width.
            var texture = sprite.texture;
            var worst = float.MaxValue;
            for (var y = texture.height / 4; y < texture.height * 3 / 4; y++)
            {
                for (var x = texture.width / 4; x < texture.width * 3 / 4; x++)
                {
                    // The lowest contrast of any sampled pixel counts, not the average, so one
                    // light or dark patch behind the digits is enough to fail.
                    worst = MathF.Min(worst, Contrast(ink, texture.GetPixel(x, y)));
                }
            }

            Assert.True(worst >= 4.5f, $"the number reads at only {worst:0.00} : 1 on {sprite.name}");
        }
    }

    /// <summary>
    /// The cast throws if the transform is not a RectTransform.
    /// </summary>
    private static Rect ScreenRect(Transform t) => RectTransformUtility.ScreenRect((RectTransform)t);

    /// <summary>
    /// The order of the colours does not matter, as the lighter one goes on top. The result runs
    /// from 1 for equal luminance to 1.05 / 0.05 = 21 for black and white.
    /// </summary>
    private static float Contrast(Color a, Color b)
    {
        var la = Luminance(a);
        var lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>
    /// The weights apply to linear light, so each channel is converted first. They add up to 1,
    /// which gives white a luminance of 1.
    /// </summary>
    private static float Luminance(Color c) => (0.2126f * Linear(c.r)) + (0.7152f * Linear(c.g)) + (0.0722f * Linear(c.b));

    /// <summary>
    /// Undoes the sRGB curve for a channel between 0 and 1: 0.5 becomes about 0.214.
    /// </summary>
    private static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
}
