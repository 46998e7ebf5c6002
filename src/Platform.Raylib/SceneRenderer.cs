using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

/// <summary>
/// Draws the engine's scene: each enabled camera in order of depth (those with a target texture
/// first), each with its sky, opaque meshes, transparent meshes back to front, particles, trails,
/// lines and 3D text. Our world is left-handed; the cameras' own left-handed view and projection go
/// straight to the GPU, so positions and rotations need no mirroring. One concern per file: cameras,
/// culling, meshes, particles, lines, trails, text and the depth-only clear.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    private const int RlQuads = 0x0007;

    private readonly GpuMeshes _meshes = new();
    private readonly Shader _shader;
    private readonly Raylib_cs.Material _material;
    private readonly Locations _loc;
    private readonly Raylib_cs.Texture2D _dot;

    private Vector3 _camRight;
    private Vector3 _camUp;
    private Vector3 _camPos;
    private Vector3 _camForward;
    private bool _offscreen;

    public SceneRenderer()
    {
        _shader = LoadShaderFromMemory(Shaders.LitVertex, Shaders.LitFragment);
        if (!IsShaderValid(_shader))
        {
            throw new InvalidOperationException("the lit shader did not compile on this GPU");
        }

        _loc = new Locations(_shader);
        _material = LoadMaterialDefault();
        _material.Shader = _shader;

        var image = GenImageGradientRadial(64, 64, 0f, new Raylib_cs.Color(255, 255, 255, 255), new Raylib_cs.Color(255, 255, 255, 0));
        _dot = LoadTextureFromImage(image);
        UnloadImage(image);
        SetTextureFilter(_dot, TextureFilter.Bilinear);
    }

    /// <summary>Meshes drawn in the last frame (all cameras).</summary>
    public int DrawnMeshes { get; private set; }

    /// <summary>Draws cameras that render into textures; call before BeginDrawing.</summary>
    public void DrawTextureCameras()
    {
        DrawnMeshes = 0;
        _offscreen = true;
        var count = SortCameras();
        for (var i = 0; i < count; i++)
        {
            var cam = _cameraOrder[i]!;
            if (cam.targetTexture is null || !RenderTargets.TryGetTarget(cam.targetTexture, out var target))
            {
                continue;
            }

            BeginTextureMode(target);
            RenderCamera(cam, cam.targetTexture.width, cam.targetTexture.height);
            EndTextureMode();
            if (cam.renderOnce)
            {
                cam.enabled = false;
            }
        }

        _offscreen = false;
        RenderPasses.End(RenderPass.TextureCameras);
    }

    /// <summary>Draws the cameras that show in the window, inside BeginDrawing.</summary>
    public void DrawScreenCameras(int width, int height)
    {
        var count = SortCameras();
        var any = false;
        for (var i = 0; i < count; i++)
        {
            var cam = _cameraOrder[i]!;
            if (cam.targetTexture is not null)
            {
                continue;
            }

            any = true;
            RenderCamera(cam, width, height);
        }

        if (!any)
        {
            DrawSky(width, height);
            Pass(RenderPass.Sky);
        }
    }

    public void Dispose()
    {
        _meshes.Dispose();
        UnloadTexture(_dot);
        UnloadShader(_shader);
        _texts.Clear();
    }

    internal static Raylib_cs.Color ToRl(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new Raylib_cs.Color(r, g, b, a);
    }

    private void SetUniform(int loc, float value) => SetShaderValue(_shader, loc, value, ShaderUniformDataType.Float);

    private void SetUniform(int loc, Vector2 value) => SetShaderValue(_shader, loc, value, ShaderUniformDataType.Vec2);

    private void SetUniform(int loc, Vector3 value) => SetShaderValue(_shader, loc, value, ShaderUniformDataType.Vec3);

    private sealed class Locations
    {
        public Locations(Shader s)
        {
            Shadow = GetShaderLocation(s, "shadowColor");
            Emission = GetShaderLocation(s, "emission");
            UvTransform = GetShaderLocation(s, "uvTransform");
            Glossiness = GetShaderLocation(s, "glossiness");
            Unlit = GetShaderLocation(s, "unlit");
            LightDirection = GetShaderLocation(s, "lightDirection");
            LightColor = GetShaderLocation(s, "lightColor");
            Ambient = GetShaderLocation(s, "ambientColor");
            Sky = GetShaderLocation(s, "skyColor");
            ViewPosition = GetShaderLocation(s, "viewPosition");
            FogColor = GetShaderLocation(s, "fogColor");
            FogRange = GetShaderLocation(s, "fogRange");
            FogEnabled = GetShaderLocation(s, "fogEnabled");
        }

        public int Shadow { get; }
        public int Emission { get; }
        public int UvTransform { get; }
        public int Glossiness { get; }
        public int Unlit { get; }
        public int LightDirection { get; }
        public int LightColor { get; }
        public int Ambient { get; }
        public int Sky { get; }
        public int ViewPosition { get; }
        public int FogColor { get; }
        public int FogRange { get; }
        public int FogEnabled { get; }
    }
}
