using System.Numerics;
using Game.Scripts.Controllers;
using Game.Scripts.Views.Elements;
using Game.Tests.Session;
using Platform;
using Platform.UI;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Screens;

/// <summary>The whole arena, walls included, in view at every window shape, and the heads-up panel beside it.</summary>
public sealed class ArenaFitTests
{
    [Theory]
    [InlineData(540, 960)]
    [InlineData(443, 960)]
    [InlineData(320, 960)] // 1 : 3
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    [InlineData(1280, 1000)]
    public void TheArena_FitsTheWindow_AndNoHeadsUpElementCoversIt(int width, int height)
    {
        using var session = new SessionScene();
        session.Seed(6, StarInfo.Three, StarInfo.One, StarInfo.Two, StarInfo.Three, StarInfo.One);
        session.Build();
        Screen.SetSize(width, height, 96);
        session.WaitForLevel(null);
        var panel = session.Scene.InGamePanel;

        // The throw's elements too: the star bar, the restart button and the keys show while the ball is aimed.
        panel.ToggleStarProgress(true);
        panel.ToggleRestartButton(true);
        panel.ToggleDoneButton(true);
        panel.ToggleKeyPanelInteractable(true);
        session.Host.Step(2);

        var fit = session.Scene.MainCamera.GetComponent<CameraController>()!;
        var arena = ArenaOnScreen(session.Scene.MainCamera, fit.Arena, CameraController.WallRim);
        // The banner's strip along the bottom is kept from the first frame, banner loaded or not; the arena sits above it.
        var strip = BannerInset.ReservedHeight * session.Scene.Panels.GetComponent<CanvasScaler>()!.ScaleFor(width, height);
        Assert.True(strip > 0, "no strip is kept for the banner");
        Assert.True(arena.xMin >= -0.5f && arena.yMin >= strip - 0.5f && arena.xMax <= width + 0.5f && arena.yMax <= height + 0.5f, $"the arena {arena} leaves the {width} × {height} window above the banner's {strip} px");
        Assert.True(arena.width >= width * 0.55f || arena.height >= (height - strip) * 0.6f, $"the arena {arena} is small in the {width} × {height} window");

        var covered = new List<string>();
        foreach (var element in new Component?[]
        {
            panel._levelText, panel._settingsButton, panel._mapButton, panel._restartButton, panel._currencyElement, panel._doneButton,
            panel._rewardedSkipButton, panel._shopButton, panel._collectedKeyPanel, panel._initializeRequiredElementsRoot?.transform.GetChild(0),
        })
        {
            if (element is null || !element.gameObject.activeInHierarchy)
            {
                continue;
            }

            var rect = RectTransformUtility.ScreenRect((RectTransform)element.transform);
            if (rect.Overlaps(ArenaOnScreen(session.Scene.MainCamera, fit.Arena, 0)))
            {
                covered.Add($"{element.gameObject.name} {rect}");
            }
        }

        var stars = RectTransformUtility.ScreenRect((RectTransform)panel._starProgress!.transform);
        if (stars.Overlaps(ArenaOnScreen(session.Scene.MainCamera, fit.Arena, 0)))
        {
            covered.Add($"star bar {stars}");
        }

        Assert.True(covered.Count == 0, $"over the arena {arena}: {string.Join("; ", covered)}");
    }

    // The arena's opening grown by the rim, at the walls' front face (the nearest, so the largest on screen).
    private static Rect ArenaOnScreen(Camera camera, Rect arena, float rim)
    {
        // Two opposite corners give the whole rectangle only while the camera faces the arena
        // squarely.
        var a = camera.WorldToScreenPoint(new Vector3(arena.xMin - rim, arena.yMin - rim, -0.5f));
        var b = camera.WorldToScreenPoint(new Vector3(arena.xMax + rim, arena.yMax + rim, -0.5f));
        return Rect.MinMaxRect(a.X, a.Y, b.X, b.Y);
    }
}
