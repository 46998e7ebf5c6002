/*
 * Orders the cameras and draws one camera's view from clear to labels. SortCameras fills the
 * shared _cameraOrder, and the frame's drawing methods walk it and call RenderCamera for each
 * camera they want. RenderCamera clears, copies the camera's position and axes into fields that
 * later steps such as SetFrameUniforms and DrawTexts read, loads the matrices, then draws meshes
 * before the blended effects. It changes global rlgl state and puts it back at the end, because
 * the next camera and the interface start from that state.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Platform.Raylib;

internal sealed partial class SceneRenderer
{
    private readonly Camera?[] _cameraOrder = new Camera?[16];

    /// <summary>
    /// Insertion sort by ascending depth, so higher depths draw later, on top; depths 1, 0, 1 come
    /// out as 0, 1, 1. The strict comparison keeps equal depths in registry order. Only the first
    /// 16 registered cameras take part, and slots past the returned count may hold cameras from
    /// earlier calls, so callers must stop at it.
    /// </summary>
    private int SortCameras()
    {
        var cams = RenderRegistry.Cameras;
        var n = Math.Min(cams.Count, _cameraOrder.Length);
        for (var i = 0; i < n; i++)
        {
            var c = cams[i];
            var j = i - 1;
            while (j >= 0 && _cameraOrder[j]!.depth > c.depth)
            {
                _cameraOrder[j + 1] = _cameraOrder[j];
                j--;
            }

            _cameraOrder[j + 1] = c;
        }

        return n;
    }

    private void RenderCamera(Camera cam, int width, int height)
    {
        switch (cam.clearFlags)
        {
            case CameraClearFlags.Skybox:
                DrawSky(width, height);
                break;
            case CameraClearFlags.SolidColor:
                ClearBackground(ToRl(cam.backgroundColor));
                break;
            case CameraClearFlags.Depth:
                ClearDepth();
                break;
        }

        Pass(RenderPass.Sky);

        var t = cam.transform;
        _camPos = t.position;
        _camRight = t.right;
        _camUp = t.up;
        _camForward = t.forward;
        var view = cam.worldToCameraMatrix;
        // The floor of 1 avoids dividing by a zero height.
        var projection = cam.Projection((float)width / Math.Max(height, 1));

        // Queued vertices are drawn with the matrices current at the flush, so they must go out
        // before these change.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        // Raylib's matrix struct lays out column-vector matrices row by row, hence the transposes
        // of these row-vector ones.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();

        SetFrameUniforms();
        SetFrustum(view, projection);
        _uniforms = UniformCache.Unknown;
        DrawMeshes(cam.cullingMask);
        Pass(RenderPass.Meshes);

        // Effects are flat quads seen from either side, blended over the meshes without writing depth.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        DrawLines(cam.cullingMask);
        Pass(RenderPass.Lines);
        DrawTrails(cam.cullingMask);
        Pass(RenderPass.Trails);
        DrawParticles(cam.cullingMask, additive: false);
        Rlgl.DrawRenderBatchActive();
        BeginBlendMode(BlendMode.Additive);
        DrawParticles(cam.cullingMask, additive: true);
        EndBlendMode();
        Rlgl.DrawRenderBatchActive();
        Pass(RenderPass.Particles);
        DrawTexts(cam.cullingMask);
        // State changes act at once while vertices wait in the batch, so the labels must be
        // flushed before depth writes and culling return.
        Rlgl.DrawRenderBatchActive();
        Pass(RenderPass.Labels);
        // A depth clear obeys the depth mask, so leaving it off would keep the next camera from
        // clearing depth.
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    // Cameras drawing into textures are charged as a whole to their own pass.
    private void Pass(RenderPass pass)
    {
        if (!_offscreen)
        {
            RenderPasses.End(pass);
        }
    }

    private static void DrawSky(int width, int height)
    {
        var (top, horizon, bottom) = RenderSettings.SkyColors();
        // The horizon row: a height of 1080 gives 669 rows above it and 411 below.
        var mid = (int)(height * 0.62f);

        // The two gradients cover every pixel: only depth needs clearing under them.
        if (!TryClearDepth())
        {
            ClearBackground(ToRl(horizon));
        }

        DrawRectangleGradientV(0, 0, width, mid, ToRl(top), ToRl(horizon));
        DrawRectangleGradientV(0, mid, width, height - mid, ToRl(horizon), ToRl(bottom));
        // Flushed while the depth test is off, so the gradients write no depth that could hide
        // meshes.
        Rlgl.DrawRenderBatchActive();
    }

    private void SetFrameUniforms()
    {
        var lights = RenderRegistry.Lights;
        var dir = Vector3.Normalize(new Vector3(0.45f, -0.75f, 0.5f));
        var lightColor = new Vector3(1f, 0.97f, 0.92f);
        if (lights.Count > 0)
        {
            // Only the first registered light counts; the defaults above serve a scene without
            // one.
            var l = lights[0];
            dir = l.transform.forward;
            lightColor = new Vector3(l.color.r, l.color.g, l.color.b) * l.intensity;
        }

        var (top, horizon, _) = RenderSettings.SkyColors();
        var sky = Color.Lerp(top, horizon, 0.5f);
        var ambient = RenderSettings.ambientLight;
        var fog = RenderSettings.fogColor;
        SetUniform(_loc.LightDirection, dir);
        SetUniform(_loc.LightColor, lightColor);
        SetUniform(_loc.Ambient, new Vector3(ambient.r, ambient.g, ambient.b));
        SetUniform(_loc.Sky, new Vector3(sky.r, sky.g, sky.b));
        SetUniform(_loc.ViewPosition, _camPos);
        SetUniform(_loc.FogColor, new Vector3(fog.r, fog.g, fog.b));
        SetUniform(_loc.FogRange, new Vector2(RenderSettings.fogStartDistance, RenderSettings.fogEndDistance));
        SetUniform(_loc.FogEnabled, RenderSettings.fog ? 1f : 0f);
    }
}
