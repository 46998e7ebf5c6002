using Raylib_cs;

namespace Platform.Raylib;

internal sealed unsafe partial class SceneRenderer
{
    private static void ClearDepth() => DepthClear.Run();

    /// <summary>Clears only the depth buffer where that can be done alone; false where it cannot (nothing was cleared).</summary>
    private static bool TryClearDepth() => DepthClear.Run();

    /// <summary>Clears only the depth buffer (rlgl clears colour with it), through the GL library raylib loaded.</summary>
    private static class DepthClear
    {
        private const uint DepthBufferBit = 0x00000100;
        private static delegate* unmanaged<uint, void> _glClear;
        private static bool _looked;

        public static bool Run()
        {
            if (!_looked)
            {
                _looked = true;
                _glClear = Find();
            }

            if (_glClear == null)
            {
                return false;
            }

            Rlgl.DrawRenderBatchActive();
            _glClear(DepthBufferBit);
            return true;
        }

        private static delegate* unmanaged<uint, void> Find() => (delegate* unmanaged<uint, void>)GlLibrary.Find("glClear");
    }
}
