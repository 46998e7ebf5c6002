using System.Numerics;
using Platform;

namespace Game.Scripts.Behaviours;

/// <summary>
/// The arena dressing's shapes, built once and shared: a soft blob (the shadows), a backdrop with a hole (the
/// surround of the walls), and the far layer of misty hills and clouds seen through the arena's opening.
/// </summary>
public static class DressingMeshes
{
    /// <summary>The far layer's size in world units, for the default opening (12 × 20) and a margin the perspective needs.</summary>
    public static readonly Vector2 FarLayerSize = new(16f, 26f);

    private static readonly Vector3 Towards = -Vector3.UnitZ;
    private static readonly EngineValue<Mesh> _blob = new(() => Blob("Shadow Blob", 24, Color.white.WithAlpha(0.5f), 0.62f));
    private static readonly EngineValue<Mesh> _backdrop = new(Backdrop);
    private static readonly EngineValue<Mesh> _farLayer = new(FarLayer);

    /// <summary>A disc of radius 1 facing the camera: a plateau of half alpha fading out to the rim.</summary>
    public static Mesh ShadowBlob => _blob.Value;

    /// <summary>A flat sheet 400 m across with a hole from -0.5 to 0.5, facing the camera; scale it to the opening.</summary>
    public static Mesh BackdropSheet => _backdrop.Value;

    /// <summary>Misty hills and soft clouds for an opening of <see cref="FarLayerSize"/>, centred on the origin.</summary>
    public static Mesh FarLayerSheet => _farLayer.Value;

    private static Mesh Blob(string name, int segments, Color centre, float plateau)
    {
        var b = new MeshBuilder(name);
        AddBlob(b, Vector2.Zero, Vector2.One, 0f, centre, plateau, segments);
        return b.Build();
    }

    // A fan: the centre, a ring at the plateau's edge in the centre's colour, and a clear rim.
    private static void AddBlob(MeshBuilder b, Vector2 at, Vector2 radius, float z, Color centre, float plateau, int segments)
    {
        var c = b.AddVertex(new Vector3(at, z), Towards, new Vector2(0.5f, 0.5f), centre);
        var clear = centre.WithAlpha(0f);
        var first = -1;
        int innerPrev = -1, outerPrev = -1;
        for (var i = 0; i <= segments; i++)
        {
            var a = MathF.Tau * (i % segments) / segments;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            var inner = b.AddVertex(new Vector3(at + (d * plateau), z), Towards, Vector2.Zero, centre);
            var outer = b.AddVertex(new Vector3(at + d, z), Towards, Vector2.Zero, clear);
            if (first >= 0)
            {
                b.AddTriangle(c, innerPrev, inner);
                b.AddQuad(innerPrev, outerPrev, outer, inner);
            }

            first = inner;
            innerPrev = inner;
            outerPrev = outer;
        }
    }

    private static Mesh Backdrop()
    {
        const float far = 200f;
        var b = new MeshBuilder("Backdrop");
        Span<Vector2> outer = stackalloc Vector2[] { new(-far, -far), new(far, -far), new(far, far), new(-far, far) };
        Span<Vector2> inner = stackalloc Vector2[] { new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f) };
        for (var i = 0; i < 4; i++)
        {
            var j = (i + 1) % 4;
            b.AddQuad(
                b.AddVertex(new Vector3(outer[i], 0), Towards, Vector2.Zero),
                b.AddVertex(new Vector3(outer[j], 0), Towards, Vector2.Zero),
                b.AddVertex(new Vector3(inner[j], 0), Towards, Vector2.Zero),
                b.AddVertex(new Vector3(inner[i], 0), Towards, Vector2.Zero));
        }

        return b.Build();
    }

    // Two bands of hills, the far one paler, then clouds: clusters of soft blobs, each drawn a hair nearer than the last.
    private static Mesh FarLayer()
    {
        var b = new MeshBuilder("Far Layer");
        var half = FarLayerSize * 0.5f;
        Hills(b, half, baseLine: -half.Y * 0.42f, height: 2.2f, waves: 1.7f, phase: 0.6f, new Color(0.55f, 0.64f, 0.92f, 0.26f), 0.02f);
        Hills(b, half, baseLine: -half.Y * 0.6f, height: 1.8f, waves: 2.6f, phase: 2.1f, new Color(0.48f, 0.58f, 0.9f, 0.34f), 0.01f);

        ReadOnlySpan<float> clouds = [-4.2f, 8.6f, 1.3f, 3.6f, 11.5f, 1.0f, -1.2f, 4.2f, 0.8f, 5.6f, 1.4f, 0.7f, -5.8f, -0.6f, 0.6f];
        var z = 0f;
        for (var i = 0; i + 2 < clouds.Length; i += 3)
        {
            var at = new Vector2(clouds[i], clouds[i + 1]);
            var size = clouds[i + 2];
            var white = new Color(1f, 1f, 1f, 0.5f);
            AddBlob(b, at, new Vector2(2.2f, 1.0f) * size, z -= 0.001f, white, 0.35f, 18);
            AddBlob(b, at + (new Vector2(-1.1f, 0.45f) * size), new Vector2(1.3f, 1.05f) * size, z -= 0.001f, white, 0.3f, 18);
            AddBlob(b, at + (new Vector2(0.9f, 0.6f) * size), new Vector2(1.1f, 0.95f) * size, z -= 0.001f, white, 0.3f, 18);
        }

        return b.Build();
    }

    // A wavy band from the bottom edge up to baseLine ± height, opaque at the crest fading a little downwards.
    private static void Hills(MeshBuilder b, Vector2 half, float baseLine, float height, float waves, float phase, Color colour, float z)
    {
        const int steps = 32;
        var low = colour.WithAlpha(colour.a * 0.55f);
        int prevTop = -1, prevBottom = -1;
        for (var i = 0; i <= steps; i++)
        {
            var x = -half.X + (2f * half.X * i / steps);
            var t = (float)i / steps;
            var y = baseLine + (height * 0.5f * (1f + MathF.Sin((t * waves * MathF.Tau) + phase)) * (0.6f + (0.4f * MathF.Sin((t * 5.3f) + phase))));
            var top = b.AddVertex(new Vector3(x, y, z), Towards, Vector2.Zero, colour);
            var bottom = b.AddVertex(new Vector3(x, -half.Y, z), Towards, Vector2.Zero, low);
            if (prevTop >= 0)
            {
                b.AddQuad(prevBottom, bottom, top, prevTop);
            }

            prevTop = top;
            prevBottom = bottom;
        }
    }
}
