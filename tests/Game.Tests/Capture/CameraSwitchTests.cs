/*
 * Checks how the isOrtographicProjection tunable changes the main camera: whether it is
 * orthographic, how large its view is, and where the capture city lands on screen. Each case seeds
 * level 2 in its own SessionScene and steps the host before reading the camera. The tunable is set
 * before the session is started or built.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Views.Builders;
using Game.Tests.Gameplay;
using Game.Tests.Session;
using Platform;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Capture;

public sealed class CameraSwitchTests
{
    [Fact]
    public void WithTheSwitchOff_TheCameraKeepsItsPerspective()
    {
        using var session = new SessionScene();
        session.Seed(2, StarInfo.Three);
        session.Start();
        session.Host.Step(1);

        Assert.False(session.Scene.MainCamera.orthographic);
    }

    [Fact]
    public void WithTheSwitchOn_ALevelWithoutCameraData_GetsSize11_TheFittedView_AndALevelsSizeZoomsIt()
    {
        using var session = new SessionScene();
        using var tunables = new RemoteTunables(new() { ["isOrtographicProjection"] = true });
        session.Seed(2, StarInfo.Three);
        session.Start();
        session.Host.Step(1);
        var camera = session.Scene.MainCamera;
        var fit = camera.GetComponent<CameraController>()!;

        Assert.True(camera.orthographic);
        // Rules out a size designed into the level, so the 11 below is the default.
        Assert.Null(session.Level.GetComponentInChildren<CameraData>(true));
        Assert.Equal(11f, fit.LensOrtographicSize);
        var fitted = camera.orthographicSize;
        // The orthographic size is half the view's height, hence half the arena plus the rim.
        var arenaHalfHeight = (fit.Arena.height * 0.5f) + CameraController.WallRim;
        Assert.True(fitted >= arenaHalfHeight, $"the fitted size {fitted} cuts the arena");

        // The same level designed with a wider lens: its size over 11 scales the fitted view.
        var template = session.InGame.GetLevel(2)!;
        // The size goes on the level's template, so it shows only in the level that RefreshGame
        // brings in, not in the one already running.
        template.gameObject.AddComponent<CameraData>().lensOrtographicSize = 13.2f;
        var previous = session.Level;
        session.InGame.RefreshGame();
        session.WaitForLevel(previous);
        session.Host.Step(1);

        Assert.Equal(13.2f, fit.LensOrtographicSize);
        // 13.2 / 11 = 1.2, so a fitted size of 20 would become 24; compared to three decimals.
        Assert.Equal(fitted * 1.2f, camera.orthographicSize, 3);
    }

    [Fact]
    public void TheCaptureCity_StandsWhereThePerspectiveLensShowsIt_WhenTheSwitchIsOn()
    {
        var perspective = CitySpotsOnScreen(orthographic: false);
        var orthographic = CitySpotsOnScreen(orthographic: true);

        for (var i = 0; i < perspective.Length; i++)
        {
            // Viewport units run from 0 to 1 across the screen, so 0.01 is one percent of its
            // width or height.
            Assert.True(Vector2.Distance(perspective[i], orthographic[i]) < 0.01f, $"corner {i}: {perspective[i]} through the perspective lens, {orthographic[i]} through the orthographic one");
        }
    }

    // The viewport spots of a building's front corners, the camera fitted to level 2.
    private static Vector2[] CitySpotsOnScreen(bool orthographic)
    {
        using var session = new SessionScene();
        using var tunables = new RemoteTunables(new() { ["isOrtographicProjection"] = orthographic });
        session.Seed(2, StarInfo.Three);
        session.Build();
        var creative = CaptureBuilder.Build();
        // Null because no earlier level exists to tell the new one from.
        session.WaitForLevel(null);
        session.Host.Step(2);
        var camera = session.Scene.MainCamera;
        var building = creative._insideBuildings!.transform.GetChild(15);
        // Two opposite corners of the face at z = -0.5 fix both the building's place and its size
        // on screen; one point could match at the wrong scale.
        var corners = new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, -0.5f) };
        var spots = new Vector2[corners.Length];
        for (var i = 0; i < corners.Length; i++)
        {
            var world = building.TransformPoint(corners[i]);
            var viewport = camera.WorldToViewportPoint(world);
            spots[i] = new Vector2(viewport.X, viewport.Y);
        }

        return spots;
    }
}
