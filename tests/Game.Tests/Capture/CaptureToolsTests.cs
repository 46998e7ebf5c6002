/*
 * Checks the capture tools that CaptureBuilder adds to a running session: wall colours, scene
 * presets, cutter looks, slow motion and the fake cursor. Each test opens its session through
 * StartedWithTools, drives a tool by a direct call or by Press, and compares the scene with the
 * lists the tool itself holds, so expected values follow the configured data. Queued input takes
 * effect only when the host steps. The wall and cutter tests also win the level, to show that a
 * choice is applied again to the next level's objects.
 */
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Game.Scripts.Views.Builders;
using Game.Tests.Session;
using Platform;
using StarInfo = Game.Scripts.Behaviours.StarBehaviour.StarInfo;

namespace Game.Tests.Capture;

public sealed class CaptureToolsTests
{
    [Fact]
    public void ChangeWallColor_CyclesThroughThePairs_OnEveryWall_AndTheNextLevelKeepsIt()
    {
        using var session = StartedWithTools(out var creative);
        var pairs = creative._wallColors;
        var walls = GameObject.FindGameObjectsWithTag(CreativeController.WallTag);
        Assert.NotEmpty(walls);

        // The first pair is already on the walls, so press n must show index n % Count: with 3
        // pairs, presses 1, 2, 3 give 1, 2, 0. The extra press after two full rounds ends on index
        // 1, so the pair carried into the next level differs from the starting one whenever there
        // is more than one.
        for (var press = 1; press <= (pairs.Count * 2) + 1; press++)
        {
            creative.ChangeWallColor();
            var pair = pairs[press % pairs.Count];
            foreach (var wall in walls)
            {
                var material = wall.GetComponent<Renderer>()!.material!;
                Assert.Equal(pair.Albedo, material.color);
                Assert.Equal(pair.Shadow, material.GetColor(Material.ShadowColorProperty));
            }
        }

        var kept = creative.CurrentWallColors!;
        session.WinThroughDone();
        // The tag is searched again because the array above was filled before the win.
        foreach (var wall in GameObject.FindGameObjectsWithTag(CreativeController.WallTag))
        {
            Assert.Equal(kept.Albedo, wall.GetComponent<Renderer>()!.material!.color);
        }
    }

    [Fact]
    public void ThePresetKey_DressesTheSceneWithTheNextPreset_WrappingAround()
    {
        using var session = StartedWithTools(out var creative);
        Assert.Equal(0, creative._presetIndex);
        Assert.Same(creative._presetList[0]._skyboxMaterial, RenderSettings.skybox);

        // Press number Count gives index 0, which proves the wrap back to the first preset.
        for (var press = 1; press <= creative._presetList.Count; press++)
        {
            Press(session, KeyCode.P);
            var index = press % creative._presetList.Count;
            var preset = creative._presetList[index];
            Assert.Equal(index, creative._presetIndex);
            Assert.Same(preset._skyboxMaterial, RenderSettings.skybox);
            Assert.Equal(preset._hasSea, creative._sea!.activeSelf);
            Assert.Equal(preset._hasBuildings, creative._buildings!.activeSelf);
            Assert.Equal(preset._hasFog, RenderSettings.fog);
            if (preset._hasFog)
            {
                Assert.Equal(preset._fogColor, RenderSettings.fogColor);
            }

            // Passing true also finds renderers on inactive objects, since a preset may have
            // switched the buildings off.
            var building = creative._insideBuildings!.GetComponentInChildren<Renderer>(true)!;
            Assert.Same(preset._buildingMaterial, building.sharedMaterial);
            Assert.Equal(preset._buildingsGroundColor, creative._buildingsGround!.GetComponent<Renderer>()!.material!.color);
        }
    }

    [Fact]
    public void TheCutterKey_StepsTheBladeThroughEveryCutter_ThenBackToTheSkin_AndTheNextLevelKeepsIt()
    {
        using var session = StartedWithTools(out var creative);
        // The order matters below: the index is checked press by press, and entry 1 is the look
        // carried to the next level.
        Assert.Equal(new[] { CutterType.RollerBlade, CutterType.SpikedBall, CutterType.AxeTilted }, creative._cutterList.Select(c => c.cutterType));
        var blade = session.Level.GetComponentInChildren<BallModelController>()!;
        var skin = blade.ActiveModel!;

        // The index stands at -1 while the blade wears its skin, so the first press selects entry
        // 0.
        for (var press = 0; press < creative._cutterList.Count; press++)
        {
            Press(session, KeyCode.B);
            Assert.Equal(press, creative._cutterIndex);
            var looks = CutterLooks(blade, creative);
            // Single fails if the look from the previous press is still attached.
            var look = Assert.Single(looks);
            Assert.True(look.activeInHierarchy);
            // The source model is searched with inactive parts included and the copy without them,
            // so each mesh must be present, in order and active.
            Assert.Equal(creative._cutterList[press]._model!.GetComponentsInChildren<MeshFilter>(true).Select(f => f.sharedMesh), look.GetComponentsInChildren<MeshFilter>().Select(f => f.sharedMesh));
            Assert.Null(blade.ActiveModel);
        }

        Press(session, KeyCode.B);
        Assert.Equal(-1, creative._cutterIndex);
        Assert.Empty(CutterLooks(blade, creative));
        Assert.Same(skin, blade.ActiveModel);

        // Two presses from -1 reach index 1; a next level that began again at the skin or at entry
        // 0 would fail the checks below.
        Press(session, KeyCode.B);
        Press(session, KeyCode.B);
        session.WinThroughDone();
        var next = session.Level.GetComponentInChildren<BallModelController>()!;
        // A different blade object shows that the look was put on again, not merely left in place.
        Assert.NotSame(blade, next);
        var kept = Assert.Single(CutterLooks(next, creative));
        Assert.Equal(creative._cutterList[1]._model!.GetComponentInChildren<MeshFilter>(true)!.sharedMesh, kept.GetComponentInChildren<MeshFilter>()!.sharedMesh);
        Assert.Null(next.ActiveModel);
    }

    [Fact]
    public void Slowmo_RunsTheGameAtAQuarter_AndItsKeyTogglesIt()
    {
        using var session = StartedWithTools(out _);
        SlowmoToggler.Slowmo(true);
        Assert.Equal(0.25f, Time.timeScale);
        SlowmoToggler.Slowmo(false);
        Assert.Equal(1f, Time.timeScale);

        Press(session, KeyCode.M);
        Assert.Equal(0.25f, Time.timeScale);
        Press(session, KeyCode.M);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void TheFakeCursor_HidesTheSystemOne_FollowsTheMouse_AndItsKeysPickAndSwitch()
    {
        using var session = StartedWithTools(out _);
        var cursor = Object.FindObjectOfType<FakeCursor>()!;
        var pictures = cursor._cursors;
        Assert.False(Cursor.visible);
        Assert.True(cursor.IsShown);
        Assert.Equal(new[] { true, false, false }, Shown(pictures));

        // The move is only queued here; the cursor follows once the host steps. Positions are
        // compared to three decimals.
        Input.QueuePointer(PointerPhase.Move, new System.Numerics.Vector2(200, 300));
        session.Host.Step(2);
        Assert.Equal(200, cursor.transform.position.X, 3);
        Assert.Equal(300, cursor.transform.position.Y, 3);

        // K steps back and wraps from 0 to the last picture; L steps forward, from 2 to 0 and then
        // to 1.
        Press(session, KeyCode.K);
        Assert.Equal(pictures.Length - 1, cursor.currentCursor);
        Assert.Equal(new[] { false, false, true }, Shown(pictures));
        Press(session, KeyCode.L);
        Assert.Equal(0, cursor.currentCursor);
        Press(session, KeyCode.L);
        Assert.Equal(new[] { false, true, false }, Shown(pictures));

        // Space swaps the fake cursor for the system one and back, and picture 1 is still the
        // chosen one afterwards.
        Press(session, KeyCode.Space);
        Assert.True(Cursor.visible);
        Assert.Equal(new[] { false, false, false }, Shown(pictures));
        Press(session, KeyCode.Space);
        Assert.False(Cursor.visible);
        Assert.Equal(new[] { false, true, false }, Shown(pictures));

        // Deactivating the object while the fake cursor is shown must give the system cursor back.
        cursor.gameObject.SetActive(false);
        Assert.True(Cursor.visible);
    }

    // The copies of cutter looks under a blade's spinning model that are still attached (a replaced one is detached at once).
    private static List<GameObject> CutterLooks(BallModelController blade, CreativeController creative)
    {
        var looks = new List<GameObject>();
        var model = blade.Model!;
        // Only direct children are checked, so parts nested inside a look do not count as further
        // looks.
        for (var i = 0; i < model.childCount; i++)
        {
            if (model.GetChild(i).gameObject.name == creative._cutterLayerString)
            {
                looks.Add(model.GetChild(i).gameObject);
            }
        }

        return looks;
    }

    private static bool[] Shown(GameObject[] pictures) => pictures.Select(p => p.activeSelf).ToArray();

    /// <summary>
    /// Press and release each get their own step, so a second Press of the same key is seen as a
    /// new one.
    /// </summary>
    private static void Press(SessionScene session, KeyCode key)
    {
        Input.QueueKey(key, true);
        session.Host.Step(1);
        Input.QueueKey(key, false);
        session.Host.Step(1);
    }

    /// <summary>
    /// The save is seeded before the session is built, and the tools are built before the wait for
    /// the level. The caller owns the session and disposes of it.
    /// </summary>
    private static SessionScene StartedWithTools(out CreativeController creative)
    {
        var session = new SessionScene();
        session.Seed(2, StarInfo.Three);
        session.Build();
        creative = CaptureBuilder.Build();
        session.WaitForLevel(null);
        session.Host.Step(1);
        return session;
    }
}
