using ImGuiNET;
using Platform.Debugging;
using Raylib_cs;

namespace Platform.Raylib.Ui;

/// <summary>
/// Draws the debug console's Dear ImGui frame over everything else: its font atlas as a texture uploaded once, each
/// draw command's triangles through raylib's batch and its clip rectangle as a scissor region. Nothing is drawn,
/// and nothing is read, while the console is closed.
/// </summary>
internal static unsafe class ConsoleRenderer
{
    private static Raylib_cs.Texture2D _font;

    /// <summary>Inside the host's BeginDrawing/EndDrawing, after the interface.</summary>
    public static void Draw()
    {
        if (!DebugConsole.HasFrame)
        {
            return;
        }

        EnsureFont();
        var data = ImGui.GetDrawData();
        if (data.NativePtr == null || data.CmdListsCount == 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        var origin = data.DisplayPos;
        for (var n = 0; n < data.CmdListsCount; n++)
        {
            var list = data.CmdLists[n];
            var vertices = (ImDrawVert*)list.VtxBuffer.Data;
            var indices = (ushort*)list.IdxBuffer.Data;
            for (var c = 0; c < list.CmdBuffer.Size; c++)
            {
                var command = list.CmdBuffer[c];
                if (command.UserCallback != IntPtr.Zero || command.ElemCount == 0)
                {
                    continue;
                }

                var clip = command.ClipRect;
                var x = (int)(clip.X - origin.X);
                var y = (int)(clip.Y - origin.Y);
                var width = (int)(clip.Z - origin.X) - x;
                var height = (int)(clip.W - origin.Y) - y;
                if (width <= 0 || height <= 0)
                {
                    continue;
                }

                Raylib_cs.Raylib.BeginScissorMode(x, y, width, height);
                DrawTriangles(vertices + command.VtxOffset, indices + command.IdxOffset, command.ElemCount, (uint)command.GetTexID());
                Raylib_cs.Raylib.EndScissorMode();
            }
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    public static void Unload()
    {
        if (_font.Id == 0)
        {
            return;
        }

        Raylib_cs.Raylib.UnloadTexture(_font);
        _font = default;
        DebugConsole.SetFontTexture(IntPtr.Zero);
    }

    private static void DrawTriangles(ImDrawVert* vertices, ushort* indices, uint count, uint texture)
    {
        // Triangles go out as quads with the last corner repeated, as the interface's do: the batch never switches modes.
        Rlgl.SetTexture(texture);
        Rlgl.Begin((int)DrawMode.Quads);
        for (var i = 0; i + 2 < count; i += 3)
        {
            Emit(vertices[indices[i]]);
            Emit(vertices[indices[i + 1]]);
            Emit(vertices[indices[i + 2]]);
            Emit(vertices[indices[i + 2]]);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Emit(in ImDrawVert v)
    {
        var col = v.col;
        Rlgl.Color4ub((byte)col, (byte)(col >> 8), (byte)(col >> 16), (byte)(col >> 24));
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.pos.X, v.pos.Y);
    }

    private static void EnsureFont()
    {
        if (_font.Id != 0 && DebugConsole.FontTexture == (IntPtr)_font.Id)
        {
            return;
        }

        DebugConsole.GetFontPixels(out var pixels, out var width, out var height);
        var image = new Image
        {
            Data = (void*)pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        _font = Raylib_cs.Raylib.LoadTextureFromImage(image);
        Raylib_cs.Raylib.SetTextureFilter(_font, TextureFilter.Bilinear);
        DebugConsole.SetFontTexture((IntPtr)_font.Id);
    }
}
