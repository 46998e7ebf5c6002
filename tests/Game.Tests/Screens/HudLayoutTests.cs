/*
 * Starts a seeded session in six window shapes, switches on the elements that belong to a throw
 * and compares the screen rectangles of whatever is visible, pair by pair. Hidden elements are
 * left out of the comparison, so a minimum count guards against a test that passes because little
 * was on screen.
 */
using Game.Scripts.Views.Elements;
using Game.Tests.Session;
using Platform;
using Platform.UI;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Screens;

/// <summary>The heads-up elements shown together during a throw each keep their own spot, in every window shape.</summary>
public sealed class HudLayoutTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(443, 960)]
    [InlineData(320, 960)]
    [InlineData(1280, 720)]
    [InlineData(800, 800)]
    [InlineData(1280, 1000)]
    public void NoTwoHeadsUpElementsShownTogether_Overlap(int width, int height)
    {
        using var session = new SessionScene();
        session.Seed(6, StarInfo.Three, StarInfo.One, StarInfo.Two, StarInfo.Three, StarInfo.One);
        session.Build();
        Screen.SetSize(width, height, 96);
        session.WaitForLevel(null);
        var panel = session.Scene.InGamePanel;
        panel.ToggleStarProgress(true);
        panel.ToggleRestartButton(true);
        panel.ToggleDoneButton(true);
        // The rectangles are read after two more frames, so the layout can follow the switches
        // above.
        session.Host.Step(2);

        var shown = new List<(string Name, Rect Rect)>();
        foreach (var element in new Component?[]
        {
            panel._levelText?.transform.parent, panel._settingsButton, panel._mapButton, panel._restartButton, panel._currencyElement,
            panel._starProgress?.transform, panel._doneButton, panel._rewardedSkipButton, panel._shopButton,
        })
        {
            if (element is not null && element.gameObject.activeInHierarchy)
            {
                shown.Add((element.gameObject.name, RectTransformUtility.ScreenRect((RectTransform)element.transform)));
            }
        }

        // Nine elements are listed, so at most one may be missing or hidden.
        Assert.True(shown.Count >= 8, $"only {shown.Count} elements are shown: {string.Join(", ", shown.Select(s => s.Name))}");
        var overlaps = new List<string>();
        for (var i = 0; i < shown.Count; i++)
        {
            // Starting at i + 1 meets each pair once and never an element with itself: nine
            // elements make 36 pairs. Overlaps are collected first, so a failure lists them all.
            for (var k = i + 1; k < shown.Count; k++)
            {
                if (shown[i].Rect.Overlaps(shown[k].Rect))
                {
                    overlaps.Add($"{shown[i].Name} {shown[i].Rect} and {shown[k].Name} {shown[k].Rect}");
                }
            }
        }

        Assert.True(overlaps.Count == 0, $"{width} × {height}: {string.Join("; ", overlaps)}");
    }
}
