/*
 * Builds a showcase scene in code. Build creates the instance, BuildWorld fills the active scene,
 * and DemoUi.Build then adds the canvas and stores its button on the instance. BuildWorld runs
 * from render settings, camera and light through arena, scenery and balloons to the hazards,
 * slingshot and confetti, and later steps reuse earlier values such as the cube mesh or the
 * slingshot's rest point. Mat, ShadowOf, MeshObject and Effect turn literal colours and world
 * coordinates into objects. Motion is left to the attached components (Bob, Spin, DemoBall,
 * Popper), which are only configured here.
 */
using System.Numerics;
using Game.Scripts.Behaviours;
using Platform;

namespace Demos;

/// <summary>
/// The scene shown until the game exists: a small arena under a sky with fog, walls, balloons with
/// labels, a spinning saw blade and shuriken, a ball with its trail and rubber band, confetti, a
/// picture-in-picture camera, and a UI panel with a title, a button, a star bar, a scroll list.
/// </summary>
public sealed class DemoScene
{
    /// <summary>
    /// Private, so an instance comes only from Build, and callers receive one whose world and UI
    /// already exist.
    /// </summary>
    private DemoScene()
    {
    }

    /// <summary>A balloon that never moves (render tests look for its colour).</summary>
    public GameObject ProbeBalloon { get; private set; } = null!;

    /// <summary>
    /// Feeds both the probe balloon's main colour and, through ShadowOf, its shadow colour, so a
    /// change here alters the two together.
    /// </summary>
    public Color ProbeColor { get; } = new(0.95f, 0.22f, 0.3f);

    /// <summary>The button of the panel (render tests press it).</summary>
    public GameObject? Button { get; internal set; }

    /// <summary>
    /// Null until BuildWorld has run; Build returns the instance only after that.
    /// </summary>
    public Camera MainCamera { get; private set; } = null!;

    /// <summary>Builds the scene into the active scene.</summary>
    public static DemoScene Build()
    {
        var demo = new DemoScene();
        demo.BuildWorld();
        // Button is assigned inside this call, so it is still null while BuildWorld runs.
        DemoUi.Build(demo);
        return demo;
    }

    /// <summary>
    /// Returns a new material on each call. Objects share one only when the caller keeps the result
    /// and passes it on, as with wall and hill.
    /// </summary>
    private static Material Mat(Color c, Color? shadow = null, float gloss = 0f)
    {
        var m = new Material(c);
        // With no shadow colour given, the property is not written and the material keeps its own
        // default. A gloss of 0 is likewise left unwritten below.
        if (shadow is { } s)
        {
            m.SetColor(Material.ShadowColorProperty, s);
        }

        if (gloss > 0)
        {
            m.SetFloat("_Glossiness", gloss);
        }

        return m;
    }

    /// <summary>
    /// Gives an object its mesh and material, then places it. Position is in world space even under
    /// a parent, while scale and angles are local to that parent.
    /// </summary>
    private static GameObject MeshObject(string name, Mesh mesh, Material material, Vector3 position, Vector3? scale = null, Vector3? euler = null, Transform? parent = null)
    {
        var go = GameObject.Create(name, parent);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
        go.transform.position = position;
        // A default Vector3 is zero and would collapse the mesh to a point, so a missing scale has
        // to become One.
        go.transform.localScale = scale ?? Vector3.One;
        go.transform.localEulerAngles = euler ?? Vector3.Zero;
        return go;
    }

    private void BuildWorld()
    {
        RenderSettings.skybox = RenderSettings.CreateSky(new Color(0.3f, 0.56f, 0.94f), new Color(0.74f, 0.87f, 0.99f), new Color(0.99f, 0.9f, 0.8f));
        RenderSettings.fog = true;
        // Nearly the same as the middle sky colour above, so distant scenery melts into the sky.
        // The camera is about 21 units from the arena's centre, just short of the fog's start at
        // 22, while the towers at z 50 to 70 lie deep inside it.
        RenderSettings.fogColor = new Color(0.76f, 0.87f, 0.98f);
        RenderSettings.fogStartDistance = 22f;
        RenderSettings.fogEndDistance = 95f;

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        MainCamera = camGo.AddComponent<Camera>();
        MainCamera.fieldOfView = 42f;
        camGo.transform.position = new Vector3(0, 1.2f, -21f);
        // LookAt works from the current position, so the camera has to be moved first.
        camGo.transform.LookAt(new Vector3(0, 0.6f, 0));

        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.intensity = 1.05f;
        sun.transform.localEulerAngles = new Vector3(50, 25, 0);

        var cube = MeshBuilder.Primitive(PrimitiveType.Cube);
        var wall = Mat(new Color(0.36f, 0.42f, 0.86f), new Color(0.2f, 0.2f, 0.52f));
        var wallTop = Mat(new Color(0.98f, 0.8f, 0.33f), new Color(0.85f, 0.5f, 0.25f));

        // The arena: two side walls, a floor and a few ledges.
        MeshObject("Wall Left", cube, wall, new Vector3(-4.6f, 0.5f, 0), new Vector3(0.6f, 15.5f, 1.6f));
        MeshObject("Wall Right", cube, wall, new Vector3(4.6f, 0.5f, 0), new Vector3(0.6f, 15.5f, 1.6f));
        // The width of 9.8 reaches the outer faces of both walls: 4.6 plus half of 0.6 is 4.9 on
        // either side. The underside lies at -7.1 - 0.3 = -7.4, the height the ground and towers
        // also use.
        MeshObject("Floor", cube, wall, new Vector3(0, -7.1f, 0), new Vector3(9.8f, 0.6f, 1.6f));
        MeshObject("Ledge", cube, wallTop, new Vector3(-2.4f, 1.1f, 0), new Vector3(2.4f, 0.35f, 1.2f), new Vector3(0, 0, -12));
        MeshObject("Ledge 2", cube, wallTop, new Vector3(2.7f, 3.9f, 0), new Vector3(1.9f, 0.35f, 1.2f), new Vector3(0, 0, 10));

        // Scenery behind the arena, fading into the fog.
        var ground = Mat(new Color(0.55f, 0.82f, 0.5f), new Color(0.3f, 0.55f, 0.45f));
        MeshObject("Ground", MeshBuilder.Primitive(PrimitiveType.Plane), ground, new Vector3(0, -7.4f, 45f), new Vector3(16, 1, 10));
        var hill = Mat(new Color(0.47f, 0.76f, 0.52f), new Color(0.3f, 0.5f, 0.5f));
        MeshObject("Hill", MeshBuilder.Primitive(PrimitiveType.Sphere), hill, new Vector3(-14, -9, 40), new Vector3(22, 14, 14));
        MeshObject("Hill 2", MeshBuilder.Primitive(PrimitiveType.Sphere), hill, new Vector3(16, -10, 55), new Vector3(30, 18, 18));
        var tower = Mat(new Color(0.96f, 0.96f, 1f), new Color(0.6f, 0.66f, 0.85f));
        for (var i = 0; i < 6; i++)
        {
            // Six towers step 9.5 to the right, from -24 to 23.5. Depth and height repeat every
            // three: i = 4 gives x = 14, z = 60 and h = 3.5.
            var x = -24f + (i * 9.5f);
            var z = 50f + ((i % 3) * 10f);
            var h = 2.5f + (i % 3);
            // The centre is raised by h, taking the cylinder to be two units tall at scale 1, so
            // its foot stays at -7.4. The dome is centred at the top, 2h above the ground: for h =
            // 3.5 that is -0.4.
            MeshObject($"Tower {i}", MeshBuilder.Primitive(PrimitiveType.Cylinder), tower, new Vector3(x, -7.4f + h, z), new Vector3(3f, h, 3f));
            MeshObject($"Dome {i}", MeshBuilder.Primitive(PrimitiveType.Capsule), Mat(new Color(0.98f, 0.55f, 0.45f), new Color(0.7f, 0.3f, 0.4f)), new Vector3(x, -7.4f + (h * 2), z), new Vector3(3.2f, 1.6f, 3.2f));
        }

        // Clouds: flat, unlit quads of soft white.
        var cloud = new Material(new Color(1f, 1f, 1f, 0.85f)) { unlit = true };
        // Each cloud is a sphere squashed to a flat blob, and all share one material. Heights
        // alternate 11, 13, 11 from left to right.
        for (var i = 0; i < 3; i++)
        {
            MeshObject($"Cloud {i}", MeshBuilder.Primitive(PrimitiveType.Sphere), cloud, new Vector3(-9 + (i * 9), 11 + (i % 2 * 2), 38), new Vector3(7, 2.2f, 2));
        }

        // Balloons.
        var balloonMesh = GameMeshes.Balloon();
        (Vector3 Pos, Color Color)[] balloons =
        {
            (new Vector3(-1.2f, 5.1f, 0), new Color(0.99f, 0.78f, 0.16f)),
            (new Vector3(1.0f, 4.5f, 0), new Color(0.25f, 0.7f, 0.98f)),
            (new Vector3(-0.3f, 2.5f, 0), new Color(0.45f, 0.85f, 0.35f)),
            (new Vector3(2.5f, 1.9f, 0), new Color(0.85f, 0.45f, 0.95f)),
        };
        for (var i = 0; i < balloons.Length; i++)
        {
            var b = MeshObject($"Balloon {i}", balloonMesh, Mat(balloons[i].Color, ShadowOf(balloons[i].Color), 0.7f), balloons[i].Pos, new Vector3(1.25f));
            // Phases of 0, 0.27, 0.54 and 0.81 keep the balloons from bobbing in step.
            b.AddComponent<Bob>().phase = i * 0.27f;
            if (i is 1 or 2)
            {
                // A balloon that needs three hits shows the count in front of it; a multiplier shows its factor.
                var label = GameObject.Create("Label", b.transform);
                // The camera looks along positive z, so a negative z puts the text in front of the
                // balloon. The offset is scaled by the parent: 0.7 × 1.25 = 0.875 world units. As
                // a child, the label follows the balloon.
                label.transform.localPosition = new Vector3(0, 0.02f, -0.7f);
                var text = label.AddComponent<TextMesh>();
                text.text = i == 2 ? "3" : "x2";
                text.characterSize = 0.62f;
                text.fontSize = 64;
                if (i == 1)
                {
                    text.color = new Color(1f, 0.95f, 0.55f);
                }
            }
        }

        // Gets no Bob, unlike the balloons in the loop, so its place on screen stays fixed.
        ProbeBalloon = MeshObject("Balloon Probe", balloonMesh, Mat(ProbeColor, ShadowOf(ProbeColor), 0.7f), new Vector3(-2.5f, 3.3f, 0), new Vector3(1.3f));

        // Hazards.
        var steel = Mat(new Color(0.86f, 0.88f, 0.93f), new Color(0.38f, 0.42f, 0.55f), 0.8f);
        var blade = MeshObject("Saw Blade", GameMeshes.SawBlade(), steel, new Vector3(1.9f, -0.9f, 0), new Vector3(2.1f));
        // One full turn takes 360 / 240 = 1.5 seconds. The shuriken turns the other way, in 1.2
        // seconds.
        blade.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 0, -240);
        var shuriken = MeshObject("Shuriken", GameMeshes.Shuriken(), Mat(new Color(0.32f, 0.34f, 0.42f), new Color(0.12f, 0.12f, 0.2f), 0.9f), new Vector3(2.9f, 5.6f, 0), new Vector3(1.25f));
        shuriken.AddComponent<Spin>().degreesPerSecond = new Vector3(0, 0, 300);
        MeshObject("Sign", MeshBuilder.Primitive(PrimitiveType.Quad), Mat(new Color(1f, 0.55f, 0.3f), new Color(0.8f, 0.3f, 0.3f)), new Vector3(-3.5f, -1.9f, 0.9f), new Vector3(0.9f, 0.9f, 1), new Vector3(0, 0, 45));

        // Slingshot, ball, trail, band.
        var wood = Mat(new Color(0.75f, 0.45f, 0.25f), new Color(0.45f, 0.22f, 0.2f));
        var rest = new Vector3(-1.5f, -1.3f, 0);
        // The band's end points, (-2.05, -1.1) and (-0.95, -1.1), are derived from rest, so moving
        // rest moves the whole slingshot. The post capsules are centred 0.8 lower, which leaves
        // these points near their tops.
        var leftPost = rest + new Vector3(-0.55f, 0.2f, 0);
        var rightPost = rest + new Vector3(0.55f, 0.2f, 0);
        MeshObject("Post L", MeshBuilder.Primitive(PrimitiveType.Capsule), wood, leftPost + new Vector3(0, -0.8f, 0), new Vector3(0.22f, 0.85f, 0.22f));
        MeshObject("Post R", MeshBuilder.Primitive(PrimitiveType.Capsule), wood, rightPost + new Vector3(0, -0.8f, 0), new Vector3(0.22f, 0.85f, 0.22f));
        var ball = MeshObject("Ball", MeshBuilder.Primitive(PrimitiveType.Sphere), Mat(new Color(1f, 0.42f, 0.28f), new Color(0.7f, 0.18f, 0.3f), 0.6f), rest, new Vector3(0.55f));
        var trail = ball.AddComponent<TrailRenderer>();
        trail.time = 0.45f;
        trail.startWidth = 0.45f;
        trail.endWidth = 0.02f;
        trail.startColor = new Color(1f, 0.85f, 0.5f, 0.85f);
        // Alpha falls to 0 while the width shrinks to 0.02, so the tail fades out instead of
        // ending in a hard edge.
        trail.endColor = new Color(1f, 0.5f, 0.4f, 0f);
        trail.sharedMaterial = new Material(Color.white);
        var bandGo = GameObject.Create("Band", null);
        var band = bandGo.AddComponent<LineRenderer>();
        band.startWidth = 0.09f;
        band.endWidth = 0.09f;
        band.startColor = new Color(0.35f, 0.2f, 0.15f);
        band.endColor = new Color(0.35f, 0.2f, 0.15f);
        band.sharedMaterial = new Material(Color.white);
        var sparks = Effect("Sparks", ball.transform, new Color(1f, 0.9f, 0.5f), null, 24, additive: true);
        sparks.main.startSpeed = 3f;
        sparks.main.startSize = 0.18f;
        sparks.main.startLifetime = 0.45f;
        // These references are set after AddComponent returns, so code that DemoBall runs inside
        // that call can't rely on them. The band and posts must match the objects built above.
        var demoBall = ball.AddComponent<DemoBall>();
        demoBall.band = band;
        demoBall.leftPost = leftPost;
        demoBall.rightPost = rightPost;
        demoBall.rest = rest;
        demoBall.trail = trail;
        demoBall.sparks = sparks;

        // Confetti popping over the top balloon.
        var popGo = GameObject.Create("Pop", null);
        // The same x and y as Balloon 1 in the table above, half a unit nearer the camera. Move
        // the two together.
        popGo.transform.position = new Vector3(1.0f, 4.5f, -0.5f);
        var confetti = Effect("Confetti", popGo.transform, new Color(1f, 0.35f, 0.45f), new Color(0.3f, 0.75f, 1f), 40, additive: false);
        confetti.main.gravityModifier = 0.35f;
        confetti.main.drag = 1.2f;
        confetti.main.startSpeed = 6f;
        confetti.main.startLifetime = 1.3f;
        confetti.main.startSize = 0.32f;
        var popper = popGo.AddComponent<Popper>();
        popper.burst = confetti;
        var audio = popGo.AddComponent<AudioSource>();
        // Keeps the pop from sounding as soon as the scene starts; the source is handed to the
        // popper along with the burst.
        audio.playOnAwake = false;
        audio.clip = GameSounds.BalloonPop;
        audio.volume = 0.6f;
        popper.sound = audio;
    }

    /// <summary>
    /// Makes a particle system that stays idle until something plays it, then emits count particles
    /// in a single burst at time 0. Callers set speed, size and lifetime on the result. A null alt
    /// means no second colour.
    /// </summary>
    private static ParticleSystem Effect(string name, Transform parent, Color color, Color? alt, int count, bool additive)
    {
        var go = GameObject.Create(name, parent);
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.playOnAwake = false;
        ps.main.startColor = color;
        ps.main.startColorAlt = alt;
        ps.main.duration = 0.1f;
        ps.main.additive = additive;
        ps.main.startSpin = 180f;
        ps.emission.SetBursts(new ParticleSystem.Burst(0f, count));
        return ps;
    }

    /// <summary>
    /// Darkens green most and blue least, so shadows lean towards purple instead of grey. The
    /// probe's (0.95, 0.22, 0.3) becomes about (0.59, 0.09, 0.39). Blue up to 1 gives at most 0.88,
    /// so the cap acts only on inputs above about 1.17. The input's alpha is not passed on.
    /// </summary>
    private static Color ShadowOf(Color c) => new(c.r * 0.62f, c.g * 0.42f, MathF.Min(1f, (c.b * 0.7f) + 0.18f));
}
