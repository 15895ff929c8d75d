/*
 * Holds one depth-only framebuffer for reuse: Ensure must succeed before the handles or AsTexture
 * mean anything, and it rebuilds only when the requested size changes, so calling it again with
 * the same size costs nothing.
 */
using Raylib_cs;

namespace Quorvale.Engine.Rendering.Backend;

/// <summary>The sun's depth map: a framebuffer with only a depth texture, square.</summary>
internal sealed class ShadowMap : IDisposable
{
    public uint Framebuffer { get; private set; }

    public uint DepthTexture { get; private set; }

    public int Size { get; private set; }

    /// <summary>Makes sure a map of this size exists; false when the driver refuses it.</summary>
    public bool Ensure(int size)
    {
        if (Framebuffer != 0 && Size == size)
        {
            return true;
        }
        // Frees any map of another size first, since overwriting the handles would leak it; on a
        // first call it does nothing.
        Dispose();
        Framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(Framebuffer))
        {
            // Zeroes the handles and Size, so the next Ensure tries again instead of returning the
            // refused map.
            Dispose();
            return false;
        }
        Size = size;
        return true;
    }

    /// <summary>
    /// Wraps the current handle without owning it; a later resize or Dispose leaves the copy stale.
    /// </summary>
    public Texture2D AsTexture() => new() { Id = DepthTexture, Width = Size, Height = Size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    public void Dispose()
    {
        if (Framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(Framebuffer);
            Framebuffer = 0;
        }
        if (DepthTexture != 0)
        {
            Rlgl.UnloadTexture(DepthTexture);
            DepthTexture = 0;
        }
        Size = 0;
    }
}
