using System.Numerics;
using Game.Scripts.Behaviours;
using Game.Scripts.Controllers;
using Game.Scripts.Data;
using Platform;
using static Game.Scripts.Views.ScreenKit;
using static Platform.UI.Placement;

namespace Game.Scripts.Views.Builders;

/// <summary>
/// Builds the recording tools, which players never get (the executable's --capture): the scene dresser with its
/// generated scenery, presets, wall colours and blade looks, slow motion, and the fake cursor on the topmost canvas.
/// </summary>
public static class CaptureBuilder
{
    /// <summary>Canvas order above every screen, so the cursor is drawn over all of them.</summary>
    public const int CursorCanvasOrder = 1000;

    /// <summary>The height of the sea and of the buildings' ground, below the arena.</summary>
    public const float SeaLevel = -16f;

    /// <summary>How far behind the arena the city stands.</summary>
    public const float CityDistance = 95f;

    public static CreativeController Build()
    {
        var tools = new GameObject("Capture Tools");
        tools.AddComponent<SlowmoToggler>();
        var creative = tools.AddComponent<CreativeController>();
        BuildScenery(creative);
        creative._presetList.AddRange(Presets());
        creative._wallColors.AddRange(WallColors());
        creative._cutterList.AddRange(Cutters(tools.transform));
        BuildCursor();

        // The far scenery would be lost in the default fog; recordings want it hazy, not gone.
        RenderSettings.fogStartDistance = 40f;
        RenderSettings.fogEndDistance = 220f;
        return creative;
    }

    /// <summary>
    /// The presets: a clear day by the sea, a hazy sunset city, a night city, and open sea. Under the night sky the
    /// walls turn pale and the shadows become a soft halo, so dark walls, pieces and the bomb stay readable.
    /// </summary>
    public static IEnumerable<CreativePreset> Presets()
    {
        var shadow = ArenaDressing.DayShadow;
        yield return Preset(new Color(0.3f, 0.58f, 0.95f), new Color(0.78f, 0.9f, 1f), new Color(0.2f, 0.5f, 0.75f), new Color(0.62f, 0.68f, 0.8f), new Color(0.45f, 0.52f, 0.42f), null, buildings: true, hasSea: true, shadow);
        yield return Preset(new Color(0.36f, 0.22f, 0.55f), new Color(1f, 0.6f, 0.38f), new Color(0.3f, 0.22f, 0.4f), new Color(0.42f, 0.28f, 0.45f), new Color(0.3f, 0.2f, 0.3f), new Color(0.95f, 0.58f, 0.45f), buildings: true, hasSea: true, shadow);
        var night = Preset(new Color(0.05f, 0.06f, 0.18f), new Color(0.2f, 0.24f, 0.5f), new Color(0.04f, 0.06f, 0.15f), new Color(0.2f, 0.22f, 0.4f), new Color(0.08f, 0.09f, 0.16f), new Color(0.14f, 0.16f, 0.34f), buildings: true, hasSea: false, ArenaDressing.NightHalo);
        night._walls = Pair(new Color(0.6f, 0.58f, 0.84f), new Color(0.34f, 0.32f, 0.56f));
        yield return night;
        yield return Preset(new Color(0.45f, 0.8f, 0.9f), new Color(0.9f, 1f, 0.96f), new Color(0.12f, 0.62f, 0.66f), new Color(0.6f, 0.6f, 0.6f), new Color(0.5f, 0.5f, 0.5f), new Color(0.8f, 0.95f, 0.95f), buildings: false, hasSea: true, shadow);
    }

    /// <summary>Wall colour pairs: lit colour and shadow colour.</summary>
    public static IEnumerable<ColorDatas> WallColors()
    {
        yield return Pair(new Color(0.24f, 0.23f, 0.36f), new Color(0.13f, 0.12f, 0.22f));
        yield return Pair(new Color(0.95f, 0.45f, 0.5f), new Color(0.6f, 0.2f, 0.35f));
        yield return Pair(new Color(0.3f, 0.75f, 0.6f), new Color(0.12f, 0.42f, 0.45f));
        yield return Pair(new Color(1f, 0.78f, 0.3f), new Color(0.75f, 0.42f, 0.2f));
        yield return Pair(new Color(0.92f, 0.93f, 0.97f), new Color(0.55f, 0.6f, 0.75f));
    }

    /// <summary>
    /// The blade looks, each the size of a skin's model (half a unit across the blade's face), kept inactive under
    /// <paramref name="parent"/>: a roller blade, a spiked ball and an axe tilted across the spin.
    /// </summary>
    public static IEnumerable<CreativeCutter> Cutters(Transform parent)
    {
        var roller = Look("Roller Blade", parent);
        Part(roller, GameMeshes.SawBlade(teeth: 10, radius: 0.52f, thickness: 0.14f), Vector3.Zero, Vector3.One, 0f, new Color(0.78f, 0.82f, 0.88f));
        Part(roller, MeshBuilder.Primitive(PrimitiveType.Cylinder), new Vector3(0, 0, -0.05f), new Vector3(0.22f, 0.04f, 0.22f), 90f, new Color(0.95f, 0.3f, 0.25f), tiltX: true);
        yield return new CreativeCutter { cutterType = CutterType.RollerBlade, _model = roller };

        var spiked = Look("Spiked Ball", parent);
        Part(spiked, GameMeshes.SpikedBall(), Vector3.Zero, Vector3.One * 0.9f, 0f, new Color(0.35f, 0.36f, 0.42f));
        yield return new CreativeCutter { cutterType = CutterType.SpikedBall, _model = spiked };

        var axe = Look("Axe Tilted", parent);
        Part(axe, MeshBuilder.Primitive(PrimitiveType.Cube), new Vector3(0, -0.08f, 0), new Vector3(0.12f, 1f, 0.12f), 30f, new Color(0.55f, 0.35f, 0.18f));
        Part(axe, MeshBuilder.Primitive(PrimitiveType.Cube), new Vector3(0.17f, 0.3f, 0), new Vector3(0.42f, 0.34f, 0.08f), 30f, new Color(0.8f, 0.84f, 0.9f));
        yield return new CreativeCutter { cutterType = CutterType.AxeTilted, _model = axe };
    }

    private static GameObject Look(string name, Transform parent)
    {
        var look = GameObject.Create(name, parent);
        look.SetActive(false);
        return look;
    }

    // A part of a look, turned by degrees about the blade's spin axis (or about x, for a hub facing the camera).
    private static void Part(GameObject look, Mesh mesh, Vector3 position, Vector3 scale, float degrees, Color color, bool tiltX = false)
    {
        var part = GameObject.Create(mesh.name, look.transform);
        var turn = Quaternion.CreateFromAxisAngle(tiltX ? Vector3.UnitX : Vector3.UnitZ, degrees * MathF.PI / 180f);
        part.transform.localPosition = Vector3.Transform(position, tiltX ? Quaternion.Identity : turn);
        part.transform.localRotation = turn;
        part.transform.localScale = scale;
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>().sharedMaterial = new Material(color);
    }

    private static CreativePreset Preset(Color skyTop, Color horizon, Color sea, Color building, Color ground, Color? fog, bool buildings, bool hasSea, Color shadow) => new()
    {
        _skyboxMaterial = RenderSettings.CreateSky(skyTop, horizon, Color.Lerp(horizon, sea, 0.6f)),
        _seaMaterial = new Material(sea),
        _buildingMaterial = new Material(building),
        _buildingsGroundColor = ground,
        _fogColor = fog ?? Color.white,
        _hasFog = fog is not null,
        _hasBuildings = buildings,
        _hasSea = hasSea,
        _shadowColor = shadow,
    };

    private static ColorDatas Pair(Color albedo, Color shadow) => new() { Albedo = albedo, Shadow = shadow };

    // A skyline that does not repeat within a screen; a fixed table keeps the game's random sequence untouched.
    private static readonly float[] _skyline = { 22, 34, 16, 40, 27, 18, 45, 30, 12, 36, 24, 42, 20, 31, 15, 38, 26 };

    // The sea is a wide slab below the arena reaching to the horizon; the city a row of blocks far behind it, on a
    // strip of ground.
    private static void BuildScenery(CreativeController creative)
    {
        var scenery = new GameObject("Scenery");
        creative._scenery = scenery;
        creative._sceneryDistance = CityDistance;
        var sea = Block("Sea", scenery.transform, PrimitiveType.Cube, new Vector3(0, SeaLevel - 0.5f, 221), new Vector3(800, 1, 440), new Color(0.2f, 0.5f, 0.75f));
        creative._sea = sea;

        var buildings = new GameObject("Buildings");
        buildings.transform.SetParent(scenery.transform, worldPositionStays: false);
        creative._buildings = buildings;
        creative._buildingsGround = Block("Ground", buildings.transform, PrimitiveType.Cube, new Vector3(0, SeaLevel, CityDistance), new Vector3(400, 0.6f, 30), new Color(0.45f, 0.52f, 0.42f));
        var inside = new GameObject("Inside Buildings");
        inside.transform.SetParent(buildings.transform, worldPositionStays: false);
        creative._insideBuildings = inside;
        for (var i = 0; i * 9f <= 300f; i++)
        {
            var x = -150f + (i * 9f);
            var height = _skyline[i % _skyline.Length];
            var width = 5f + (i * 7 % 4);
            var depth = CityDistance - 7f + (i * 5 % 14);
            Block("Building", inside.transform, PrimitiveType.Cube, new Vector3(x, SeaLevel + (height * 0.5f), depth), new Vector3(width, height, 6), new Color(0.62f, 0.68f, 0.8f));
        }
    }

    private static GameObject Block(string name, Transform parent, PrimitiveType primitive, Vector3 position, Vector3 scale, Color color)
    {
        var block = GameObject.Create(name, parent);
        block.transform.position = position;
        block.transform.localScale = scale;
        block.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Primitive(primitive);
        block.AddComponent<MeshRenderer>().sharedMaterial = new Material(color);
        return block;
    }

    // The pictures sit with their tip at the cursor's point: an arrow, the tutorials' hand, and a touch spot.
    private static void BuildCursor()
    {
        var canvas = Canvas("Fake Cursor Canvas", CursorCanvasOrder);
        var root = Node("Fake Cursor", canvas.transform, BottomLeft.Sized(0, 0), active: false);
        var cursor = root.gameObject.AddComponent<FakeCursor>();
        var arrow = Node("Arrow", root, Centre.Sized(0, 0));
        Icon("Outline", arrow, CaptureSprites.ArrowOutline(), Centre.Sized(90).Offset(38, -38), Ink);
        Icon("Fill", arrow, CaptureSprites.Arrow(), Centre.Sized(90).Offset(38, -38), White);

        var hand = Node("Hand", root, Centre.Sized(0, 0));
        var offset = new Vector2(-TutorialSprites.FingerTip.X, -TutorialSprites.FingerTip.Y) * 70f;
        Icon("Outline", hand, TutorialSprites.HandOutline(), Centre.Sized(140).Offset(offset), Ink);
        Icon("Fill", hand, TutorialSprites.Hand(), Centre.Sized(140).Offset(offset), White);

        var touch = Node("Touch", root, Centre.Sized(0, 0));
        Icon("Spot", touch, Platform.UI.SpriteGenerator.Circle(), Centre.Sized(70), new Color(1f, 1f, 1f, 0.55f));
        Icon("Ring", touch, Platform.UI.SpriteGenerator.Ring(), Centre.Sized(76), Ink);
        cursor._cursors = new[] { arrow.gameObject, hand.gameObject, touch.gameObject };
        root.gameObject.SetActive(true);
    }
}
